using System.Globalization;
using System.Numerics;
using PowerRace.Desktop.Headless;
using PowerRace.Game.Autoplay;
using PowerRace.Platform;

namespace PowerRace.Desktop.Replay;

/// <summary>
/// Feeds a world a recording, frame by frame, in whatever host steps it: before each frame
/// <see cref="NextFrame"/> queues what the recorded frame started with and gives its frame time; during the
/// frame the <see cref="Hand"/> (a frame system in the automatic player's place) makes the recorded UI presses;
/// after it <see cref="AfterFrame"/> checks the recorded state hashes and level lines. The first difference
/// stops the replay (<see cref="Difference"/>).
/// </summary>
internal sealed class Replayer
{
    private readonly Recording _recording;
    private readonly World _world;
    private readonly EndedLines _levels;
    private readonly Action<Vector2> _setScreen;
    private readonly Queue<string> _produced = new();
    private int _index = -1;
    private RecordedFrame? _current;
    private long _frame;
    private long _lastMatched;

    /// <param name="setScreen">Hands the recorded screen size to the host's UI layout.</param>
    public Replayer(Recording recording, World world, Action<Vector2> setScreen)
    {
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(setScreen);
        if (world.Time.FrameCount != 0)
        {
            throw new InvalidOperationException("A replay starts before the world's first frame.");
        }

        _recording = recording;
        _world = world;
        _setScreen = setScreen;
        Hand = new ReplayHand(this);
        _levels = new EndedLines(world, recording.Header.Mode, recording.Header.Policy);
        setScreen(recording.Header.Screen);
    }

    /// <summary>Add it to the world where the automatic player would be, so its presses land where the player's did.</summary>
    public IFrameSystem Hand { get; }

    /// <summary>Hears each level line the replay produces, as its level ends.</summary>
    public Action<string>? LevelLine { get; init; }

    /// <summary>What differed first, with the frame; null while everything matches.</summary>
    public string? Difference { get; private set; }

    public long FramesPlayed => _frame;

    public int HashesChecked { get; private set; }

    public int LevelsChecked { get; private set; }

    /// <summary>Whether every recorded frame has been played.</summary>
    public bool PlayedOut => _frame == _recording.Frames;

    /// <summary>Queues the next frame's input and returns its frame time; null once the recording is played out or a difference stopped it.</summary>
    public float? NextFrame()
    {
        if (Difference is not null)
        {
            return null;
        }

        if (_current is null || _frame >= _current.Last)
        {
            _index = FindFrame(_index + 1);
            _current = _index < 0 ? null : (RecordedFrame)_recording.Records[_index];
            if (_current is null)
            {
                return null;
            }
        }

        if (_current.Count == 1)
        {
            Queue(_current);
        }

        return _current.FrameTime;
    }

    /// <summary>After a frame ran: the records that follow it are checked against the world.</summary>
    public void AfterFrame()
    {
        _frame++;
        if (_levels.AfterFrame() is { } line)
        {
            _produced.Enqueue(line);
            LevelLine?.Invoke(line);
        }

        if (_current is not null && _frame == _current.Last)
        {
            for (var i = _index + 1; i < _recording.Records.Count && Difference is null && _recording.Records[i] is not RecordedFrame; i++)
            {
                Check(_recording.Records[i]);
            }
        }

        // A level the replay ended where the recording plays on; the file of a crash may have lost its very last line.
        var lostAtCrash = !_recording.Ended && _frame == _recording.Frames;
        if (Difference is null && _produced.TryPeek(out var extra) && !lostAtCrash)
        {
            Differ(string.Create(CultureInfo.InvariantCulture, $"the replay ends a level at frame {_frame} where the recording plays on: {extra}"));
        }
    }

    private void Check(object record)
    {
        switch (record)
        {
            case RecordedHash h when RaceStateHash.Of(_world) != h.Hash:
                Differ(string.Create(CultureInfo.InvariantCulture,
                    $"the world's state first differs from the recording's at frame {_frame} (its hash; it last matched at frame {_lastMatched})"));
                break;
            case RecordedHash:
                _lastMatched = _frame;
                HashesChecked++;
                break;
            case RecordedLevel l:
                if (!_produced.TryDequeue(out var produced))
                {
                    Differ(string.Create(CultureInfo.InvariantCulture, $"the recording ends a level at frame {_frame} and the replay does not: {l.LevelLine}"));
                }
                else if (produced != l.LevelLine)
                {
                    Differ(string.Create(CultureInfo.InvariantCulture, $"the level line of frame {_frame} differs: recorded {l.LevelLine}, replayed {produced}"));
                }
                else
                {
                    LevelsChecked++;
                }

                break;
        }
    }

    private int FindFrame(int from)
    {
        for (var i = from; i < _recording.Records.Count; i++)
        {
            if (_recording.Records[i] is RecordedFrame)
            {
                return i;
            }
        }

        return -1;
    }

    private void Queue(RecordedFrame f)
    {
        var input = _world.Input;
        if (f.Screen is { } screen)
        {
            _setScreen(screen);
        }

        if (f.TimeScale is { } scale)
        {
            _world.Time.TimeScale = scale;
        }

        if (f.Release)
        {
            input.QueuePrimaryRelease();
        }

        foreach (var key in f.KeysUp)
        {
            input.QueueKeyUp(key);
        }

        if (f.Tap is { } tap)
        {
            input.QueuePrimaryPress(tap);
        }

        foreach (var key in f.Keys)
        {
            input.QueueKeyDown(key);
        }

        foreach (var c in f.Typed)
        {
            input.QueueTypedChar(c);
        }

        foreach (var button in f.Pad)
        {
            input.QueuePadButtonDown(button);
        }
    }

    /// <summary>The recorded UI presses of the frame under way, at the point in the frame where the automatic player made them.</summary>
    private void Press()
    {
        if (_current is not { Count: 1 } f || f.First != _frame + 1 || Difference is not null)
        {
            return;
        }

        foreach (var press in f.Presses)
        {
            var button = ButtonPaths.At(_world, press.Button);
            if (button is null || ButtonPaths.PathOf(button) != press.Name)
            {
                Differ(string.Create(CultureInfo.InvariantCulture,
                    $"at frame {_frame + 1} the recorded press on '{press.Name}' finds {(button is null ? "no such button" : $"'{ButtonPaths.PathOf(button)}' in its place")}"));
                return;
            }

            if (!_world.Input.PressButton(button))
            {
                Differ(string.Create(CultureInfo.InvariantCulture, $"at frame {_frame + 1} the button '{press.Name}' does not take the recorded press"));
                return;
            }
        }
    }

    private void Differ(string what) => Difference ??= what;

    private sealed class ReplayHand(Replayer replayer) : IFrameSystem
    {
        public void BeforeUpdate(World world) => replayer.Press();
    }
}
