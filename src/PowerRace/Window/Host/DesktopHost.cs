using System.Numerics;
using PowerRace.Desktop.Window.Rendering;
using Raylib_cs;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.UI;

namespace PowerRace.Desktop.Window.Host;

/// <summary>
/// Runs a world in the window at the real time of each drawn frame: feeds the mouse (a left click is a
/// tap), keys (1–5 are the power buttons) and gamepads (<see cref="PadMap"/>) to the world's input, pauses on
/// Esc with the pause screen's Resume, Title and Quit, toggles the sound (M) and full screen (F11) and remembers
/// both, tells the UI the window's size, and draws each frame inside the world's frame. While a form holds the
/// keyboard, typed characters go to it and Esc is the form's, not the pause.
/// </summary>
internal sealed class DesktopHost : IGameHost
{
    /// <summary>A frame longer than this (a stall, a dragged window) counts as this long, so the game slows instead of jumping.</summary>
    public const float MaxFrameTime = 0.1f;

    private static readonly KeyboardKey[] MappedKeys =
    [
        KeyboardKey.One, KeyboardKey.Two, KeyboardKey.Three, KeyboardKey.Four, KeyboardKey.Five,
        KeyboardKey.Kp1, KeyboardKey.Kp2, KeyboardKey.Kp3, KeyboardKey.Kp4, KeyboardKey.Kp5,
        KeyboardKey.Space, KeyboardKey.Enter, KeyboardKey.KpEnter,
        KeyboardKey.C, KeyboardKey.V, KeyboardKey.P, KeyboardKey.R, KeyboardKey.N, KeyboardKey.S,
        KeyboardKey.Backspace, KeyboardKey.Tab,
    ];

    private const string FooterSoundOn = "M  sound on     F11  full screen";
    private const string FooterSoundOff = "M  sound off     F11  full screen";

    private readonly List<Key> _releaseNextFrame = [];
    private readonly PadReader _pads = new(new RaylibPads());
    private readonly RaylibRenderer _renderer;
    private readonly DesktopPreferences? _preferences;
    private readonly Action<World> _render;
    private float _timeScaleBeforePause = 1f;
    private Exception? _lastRenderError;
    private int _renderErrors;

    public DesktopHost(World world, RaylibRenderer renderer, DesktopPreferences? preferences = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(renderer);
        World = world;
        _renderer = renderer;
        _preferences = preferences;
        _render = Render;
    }

    /// <summary>Quit was chosen on the pause screen.</summary>
    public bool QuitRequested { get; private set; }

    public World World { get; }

    public bool Paused { get; private set; }

    /// <summary>Runs inside the frame's drawing, after the world and before the frame is shown (screenshots).</summary>
    public Action<World>? AfterDraw { get; set; }

    /// <summary>Seconds the last frame's drawing took, from BeginDrawing to just before EndDrawing.</summary>
    public double LastDrawSeconds { get; private set; }

    /// <summary>Managed bytes the last frame's drawing allocated.</summary>
    public long LastDrawAllocatedBytes { get; private set; }

    public Vector2 ScreenSize { get; private set; }

    /// <summary>Esc: game time stops (time scale 0) or resumes at the scale it had.</summary>
    public void TogglePause()
    {
        var clock = World.Time;
        if (Paused)
        {
            clock.TimeScale = _timeScaleBeforePause;
            Paused = false;
        }
        else
        {
            _timeScaleBeforePause = clock.TimeScale;
            clock.TimeScale = 0f;
            Paused = true;
        }
    }

    /// <summary>Hands the window's input since the last frame to the world; the frame that follows sees it.</summary>
    public void FeedInput()
    {
        var input = World.Input;
        var pointer = Raylib.GetMousePosition();
        input.SetPointerPosition(pointer);
        foreach (var key in _releaseNextFrame)
        {
            input.QueueKeyUp(key);
        }

        _releaseNextFrame.Clear();

        // Raylib queues every key press, even one released again before this frame (which its per-frame
        // key states miss); such a key is let go on the next frame.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var pressed = (KeyboardKey)code;
            if (pressed == KeyboardKey.Escape && input.KeyboardCaptured && !Paused)
            {
                input.QueueKeyDown(Key.Escape);
                _releaseNextFrame.Add(Key.Escape);
            }
            else if (pressed == KeyboardKey.Escape)
            {
                TogglePause();
            }
            else if (!input.KeyboardCaptured && WindowKey(pressed))
            {
                // Handled by the window itself; while a form holds the keyboard, M is a letter of a name.
            }
            else if (!Paused && GameKey(pressed) is { } game)
            {
                input.QueueKeyDown(game);
                if (!Raylib.IsKeyDown(pressed))
                {
                    _releaseNextFrame.Add(game);
                }
            }
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (input.KeyboardCaptured && !Paused && c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                foreach (var unit in char.ConvertFromUtf32(c))
                {
                    input.QueueTypedChar(unit);
                }
            }
        }

        // Releases go through even while paused, so nothing stays held down.
        foreach (var key in MappedKeys)
        {
            if (Raylib.IsKeyReleased(key) && GameKey(key) is { } game)
            {
                input.QueueKeyUp(game);
            }
        }

        // Any pad, plugged in before or during the game; Start pauses as Esc does.
        if (_pads.Poll(input, Paused))
        {
            TogglePause();
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            input.QueuePrimaryRelease();
        }

        // Raylib compares button states between frames, so a press released again before the next frame
        // (only synthetic clicks are that quick) is not seen; real clicks and touchpad taps last longer.
        if (!Paused && Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.QueuePrimaryPress(pointer);
        }
        else if (Paused && Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            Choose(PauseMenu.HitTest(pointer, ScreenSize));
        }
    }

    /// <summary>M mutes, F11 goes full screen, and on the pause screen T and Q choose Title and Quit; false for other keys.</summary>
    private bool WindowKey(KeyboardKey key)
    {
        switch (key)
        {
            case KeyboardKey.M:
                World.Sound.Muted = !World.Sound.Muted;
                _preferences?.Muted = World.Sound.Muted;
                return true;
            case KeyboardKey.F11:
                ToggleFullscreen();
                return true;
            case KeyboardKey.T when Paused:
                Choose(1);
                return true;
            case KeyboardKey.Q when Paused:
                Choose(2);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Full screen without a mode change (a borderless window over the monitor), or back; remembered.</summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Fullscreen = !Fullscreen;
        _preferences?.Fullscreen = Fullscreen;
    }

    public bool Fullscreen { get; set; }

    /// <summary>A pause-screen choice: 0 Resume, 1 Title (the level is left and plays again from the title), 2 Quit.</summary>
    private void Choose(int choice)
    {
        switch (choice)
        {
            case 0:
                TogglePause();
                break;
            case 1:
                TogglePause();
                PauseActions.BackToTitle(World);
                break;
            case 2:
                QuitRequested = true;
                break;
        }
    }

    /// <summary>The game's key for a window key: 1–5 (and the keypad's) are the power buttons; null for keys the game ignores.</summary>
    internal static Key? GameKey(KeyboardKey key) => key switch
    {
        KeyboardKey.One or KeyboardKey.Kp1 => Key.Alpha1,
        KeyboardKey.Two or KeyboardKey.Kp2 => Key.Alpha2,
        KeyboardKey.Three or KeyboardKey.Kp3 => Key.Alpha3,
        KeyboardKey.Four or KeyboardKey.Kp4 => Key.Alpha4,
        KeyboardKey.Five or KeyboardKey.Kp5 => Key.Alpha5,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.C => Key.C,
        KeyboardKey.V => Key.V,
        KeyboardKey.P => Key.P,
        KeyboardKey.R => Key.R,
        KeyboardKey.N => Key.N,
        KeyboardKey.S => Key.S,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Tab => Key.Tab,
        _ => null,
    };

    /// <summary>The window's size to the UI layout, before the frame lays out and hit-tests.</summary>
    public void UpdateScreenSize()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (width <= 0 || height <= 0)
        {
            return;
        }

        ScreenSize = new Vector2(width, height);
        if (World.GetSystem<UiSystem>() is { } ui)
        {
            ui.ScreenSize = ScreenSize;
        }
    }

    /// <summary>One frame of <paramref name="deltaTime"/> real seconds (capped), drawn in the window.</summary>
    public void RunFrame(float deltaTime)
    {
        var dt = float.IsFinite(deltaTime) ? Math.Clamp(deltaTime, 0f, MaxFrameTime) : 0f;
        World.RunFrame(dt, _render);
    }

    private void Render(World world)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        try
        {
            _renderer.Render(world, ScreenSize);
            if (Paused)
            {
                PauseMenuDrawer.Draw(_renderer.Ui, ScreenSize, Raylib.GetMousePosition(), World.Sound.Muted ? FooterSoundOff : FooterSoundOn);
            }

            AfterDraw?.Invoke(world);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ReportRenderError(world, e);
        }
        finally
        {
            LastDrawSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
            LastDrawAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            Raylib.EndDrawing();
        }
    }

    private void ReportRenderError(World world, Exception e)
    {
        // The same failure every frame would flood the log: report it once, then every 600th time.
        _renderErrors++;
        var repeat = _lastRenderError is { } last && last.GetType() == e.GetType() && last.Message == e.Message;
        _lastRenderError = e;
        if (!repeat || _renderErrors % 600 == 0)
        {
            world.Debug.LogException(e, repeat ? $"renderer (failed {_renderErrors} times)" : "renderer");
        }
    }
}
