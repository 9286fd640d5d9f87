using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using PowerRace.Game.Autoplay;
using PowerRace.Game.LevelFlow;
using PowerRace.Game.SmashHero;
using PowerRace.Platform;
using PowerRace.Platform.UI;
using F = PowerRace.Desktop.Replay.RecordingFormat;

namespace PowerRace.Desktop.Replay;

/// <summary>
/// Writes a recording of a world as it plays (<see cref="RecordingFormat"/>), window or headless: it hears the
/// world's input at the frame's start (<see cref="IInputRecorder"/>), and the host calls <see cref="AfterFrame"/>
/// after every frame and <see cref="LevelEnded"/> for each level line. The file is flushed at least once a
/// second of wall time and at each level's end, so a crash keeps what was played up to then. Once warmed up, a
/// frame's recording allocates nothing: presses, keys and typing are spelled into buffers it keeps.
/// </summary>
internal sealed class Recorder : IInputRecorder, IDisposable
{
    private const long DefaultFlushMilliseconds = 1000;

    private readonly World _world;
    private readonly ulong _seed;
    private readonly GameMode _mode;
    private readonly FileStream _file;
    private readonly Utf8JsonWriter _json;
    private readonly List<Key> _keys = [];
    private readonly List<Key> _keysUp = [];
    private readonly List<char> _typed = [];

    // The frame's presses: each button's place and where its path ends in _text, which holds the paths, then the typing.
    private readonly List<(int Button, int PathEnd)> _presses = [];
    private char[] _text = new char[256];
    private int _pathsEnd;

    // Reads the stored best for the header without a second warning about a bad one.
    private readonly Debug _quiet = new();
    private UiSystem? _ui;
    private long _frame;
    private long _lastFlush = Environment.TickCount64;
    private bool _disposed;

    // The frame under way, as it started.
    private float _frameTime;
    private Vector2? _tap;
    private bool _release;
    private uint _pad;
    private Vector2 _screen;
    private Vector2? _screenChange;
    private float _timeScale = 1f;
    private float? _timeScaleChange;

    // Input-free frames of one frame time not yet written.
    private long _runFirst;
    private long _runCount;
    private float _runFrameTime;

    /// <summary>Starts recording <paramref name="world"/>, which has run no frame yet, to <paramref name="path"/> (replaced).</summary>
    /// <param name="mode">What the automatic player plays, which says what the lines of ended levels are.</param>
    /// <exception cref="IOException">The file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be created.</exception>
    public Recorder(World world, string path, ulong seed, GameMode mode = GameMode.Race)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (world.Time.FrameCount != 0)
        {
            throw new InvalidOperationException("A recording starts before the world's first frame.");
        }

        _world = world;
        _seed = seed;
        _mode = mode;
        Path = System.IO.Path.GetFullPath(path);
        _file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        // Names and versions stay readable ("1.0.0+abc", not "\u002B").
        _json = new Utf8JsonWriter(_file, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        world.Input.Recorder = this;
    }

    public string Path { get; }

    /// <summary>Frames recorded so far.</summary>
    public long Frames => _frame;

    /// <summary>Wall-clock milliseconds between flushes of the file at the longest.</summary>
    internal long FlushMilliseconds { get; init; } = DefaultFlushMilliseconds;

    public void FrameStarted(InputState input)
    {
        _ui ??= _world.GetSystem<UiSystem>();
        _frameTime = _world.Time.UnscaledDeltaTime;
        _tap = input.PrimaryPressedThisFrame ? input.PointerPosition : null;
        _release = input.PrimaryReleasedSinceLastFrame;
        input.CopyKeysDown(_keys);
        input.CopyKeysReleased(_keysUp);
        input.CopyTyped(_typed);
        _pad = 0;
        foreach (var (button, _) in PadMap.Entries)
        {
            if (input.GetPadButtonDown(button))
            {
                _pad |= 1u << (int)button;
            }
        }

        var screen = _ui?.ScreenSize ?? Vector2.Zero;
        _screenChange = _frame > 0 && screen != _screen ? screen : null;
        _screen = screen;

        // The host's pause changes the time scale between frames; the game itself leaves it alone.
        var scale = _world.Time.TimeScale;
        _timeScaleChange = scale != _timeScale ? scale : null;
        _timeScale = scale;
        _presses.Clear();
        _pathsEnd = 0;
    }

    public void ButtonPressed(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);

        // Spelled now, as the world stands at the press; written with the frame.
        var length = ButtonPaths.PathLength(button);
        Reserve(_pathsEnd + length);
        _pathsEnd += ButtonPaths.CopyPath(button, _text.AsSpan(_pathsEnd));
        _presses.Add((ButtonPaths.IndexOf(_world, button), _pathsEnd));
    }

    /// <summary>The frame just run goes into the file (its state hash too on every 60th).</summary>
    public void AfterFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _frame++;
        if (_frame == 1)
        {
            WriteHeader();
        }

        if (HasInput())
        {
            WriteRun();
            WriteFrame();
        }
        else if (_runCount > 0 && _runFrameTime.Equals(_frameTime))
        {
            _runCount++;
        }
        else
        {
            WriteRun();
            (_runFirst, _runCount, _runFrameTime) = (_frame, 1, _frameTime);
        }

        if (_frame % F.HashEvery == 0)
        {
            WriteRun();
            _json.WriteStartObject();
            _json.WriteNumber(F.Frame, _frame);
            // Formatted on the stack: a recorded race writes no garbage for its hash lines.
            Span<char> hash = stackalloc char[16];
            RaceStateHash.Of(_world).TryFormat(hash, out _, "x16", System.Globalization.CultureInfo.InvariantCulture);
            _json.WriteString(F.Hash, hash);
            EndLine();
        }

        if (Environment.TickCount64 - _lastFlush >= FlushMilliseconds)
        {
            Flush();
        }
    }

    /// <summary>The level line of a level that ended in the frame just run.</summary>
    public void LevelEnded(string levelLine)
    {
        ArgumentNullException.ThrowIfNull(levelLine);
        ObjectDisposedException.ThrowIf(_disposed, this);
        WriteRun();
        _json.WriteStartObject();
        _json.WriteNumber(F.Frame, _frame);
        _json.WritePropertyName(F.Level);
        _json.WriteRawValue(levelLine);
        EndLine();
        Flush();
    }

    /// <summary>Writes what is left and the end record, so a reader knows the game closed normally.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_world.Input.Recorder == this)
        {
            _world.Input.Recorder = null;
        }

        try
        {
            if (_frame > 0)
            {
                WriteRun();
                _json.WriteStartObject();
                _json.WriteNumber(F.End, _frame);
                EndLine();
            }

            _json.Flush();
            _file.Flush(flushToDisk: true);
        }
        finally
        {
            _json.Dispose();
            _file.Dispose();
        }
    }

    private bool HasInput() =>
        _tap is not null || _release || _keys.Count > 0 || _keysUp.Count > 0 || _typed.Count > 0 || _pad != 0 || _presses.Count > 0 ||
        _screenChange is not null || _timeScaleChange is not null;

    private void WriteHeader()
    {
        // The game state has read the store by now: the level it will play next is what play depends on.
        var stored = GameManager.Find(_world) is { } game ? game.currentLevel + 1 : (int?)null;
        _json.WriteStartObject();
        _json.WriteString(F.Recording, F.Kind);
        _json.WriteNumber(F.Format, F.Version);
        _json.WriteString(F.Game, F.GameVersion);
        _json.WriteNumber(F.Seed, _seed);
        WritePair(F.Screen, _screen);
        if (_mode == GameMode.Smash)
        {
            _json.WriteString(F.Mode, F.SmashMode);
        }

        if (stored is { } level)
        {
            _json.WriteNumber(F.StoredLevel, level);
        }
        else
        {
            _json.WriteNull(F.StoredLevel);
        }

        // The smash run's panel and its line say whether a run beat the stored best. A stored value that is no
        // time counts as none, in the game and so in the replay (its warning is the game's to give).
        if (SmashBestTime.Read(_world.Settings, _quiet) is { } best)
        {
            _json.WriteNumber(F.SmashBest, best);
        }

        ProfileStandIn.Of(_world)?.WriteTo(_json, F.Profile);

        // The level lines name the automatic player's policy; a replay, which has no automatic player, names it from here.
        if (_world.GetSystem<AutoPlayer>() is { } player)
        {
            _json.WriteString(F.Policy, AutoplayPolicies.Name(player.Policy));
        }

        EndLine();
    }

    private void WriteFrame()
    {
        _json.WriteStartObject();
        _json.WriteNumber(F.Frame, _frame);
        _json.WriteNumber(F.FrameTime, _frameTime);
        if (_tap is { } tap)
        {
            WritePair(F.Tap, tap);
        }

        if (_release)
        {
            _json.WriteBoolean(F.Release, true);
        }

        WriteKeys(F.Keys, _keys);
        WriteKeys(F.KeysUp, _keysUp);
        if (_typed.Count > 0)
        {
            // A stand-in is no longer than what it stands for; written after the frame's button paths.
            Reserve(_pathsEnd + _typed.Count);
            var masked = _text.AsSpan(_pathsEnd);
            _json.WriteString(F.Typed, masked[..TypedMask.Mask(CollectionsMarshal.AsSpan(_typed), masked)]);
        }

        if (_pad != 0)
        {
            _json.WriteStartArray(F.Pad);
            foreach (var (button, _) in PadMap.Entries)
            {
                if ((_pad & (1u << (int)button)) != 0)
                {
                    _json.WriteStringValue(F.NameOf(button));
                }
            }

            _json.WriteEndArray();
        }

        if (_presses.Count > 0)
        {
            _json.WriteStartArray(F.Ui);
            var from = 0;
            foreach (var (button, pathEnd) in _presses)
            {
                _json.WriteStartObject();
                _json.WriteNumber(F.Button, button);
                _json.WriteString(F.Name, _text.AsSpan(from, pathEnd - from));
                _json.WriteEndObject();
                from = pathEnd;
            }

            _json.WriteEndArray();
        }

        if (_screenChange is { } screen)
        {
            WritePair(F.Screen, screen);
        }

        if (_timeScaleChange is { } scale)
        {
            _json.WriteNumber(F.TimeScale, scale);
        }

        EndLine();
    }

    private void WriteRun()
    {
        if (_runCount == 0)
        {
            return;
        }

        _json.WriteStartObject();
        _json.WriteNumber(F.Frame, _runFirst);
        _json.WriteNumber(F.FrameTime, _runFrameTime);
        if (_runCount > 1)
        {
            _json.WriteNumber(F.Count, _runCount);
        }

        EndLine();
        _runCount = 0;
    }

    private void WriteKeys(JsonEncodedText name, List<Key> keys)
    {
        if (keys.Count == 0)
        {
            return;
        }

        _json.WriteStartArray(name);
        foreach (var key in keys)
        {
            _json.WriteStringValue(F.NameOf(key));
        }

        _json.WriteEndArray();
    }

    /// <summary>Grows the text buffer to hold <paramref name="length"/> characters (rarely: only a frame with more than ever before).</summary>
    private void Reserve(int length)
    {
        if (length > _text.Length)
        {
            Array.Resize(ref _text, Math.Max(length, _text.Length * 2));
        }
    }

    private void WritePair(JsonEncodedText name, Vector2 value)
    {
        _json.WriteStartArray(name);
        _json.WriteNumberValue(value.X);
        _json.WriteNumberValue(value.Y);
        _json.WriteEndArray();
    }

    private void EndLine()
    {
        _json.WriteEndObject();
        _json.Flush();
        _json.Reset();
        _file.WriteByte((byte)'\n');
    }

    private void Flush()
    {
        WriteRun();
        _file.Flush();
        _lastFlush = Environment.TickCount64;
    }
}
