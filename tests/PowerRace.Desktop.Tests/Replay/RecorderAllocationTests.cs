using System.Numerics;
using PowerRace.Desktop.Replay;
using PowerRace.Game.Autoplay;
using PowerRace.Game.Content.Scenes;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.UI;

namespace PowerRace.Desktop.Tests.Replay;

/// <summary>The recorder runs in every frame of a recorded race, so once warmed up its share of a frame allocates nothing.</summary>
[Collection(AllocationCollection.Name)]
public sealed class RecorderAllocationTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Recording_a_warmed_up_racing_frame_with_every_kind_of_input_allocates_nothing()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        GameScenes.Register(world);
        var host = new HeadlessHost(world);
        world.AddSystem(new AutoPlayer());
        var file = _folder.File("race.jsonl");
        using var recorder = new Recorder(world, file, seed: 1) { FlushMilliseconds = 0 };
        world.Scenes.LoadScene(GameScenes.StartSceneIndex);
        for (var i = 0; i < 240; i++)
        {
            host.RunFrame();
            recorder.AfterFrame();
        }

        Assert.Equal(1, world.Scenes.ActiveSceneIndex);
        var power = PowerButton(world);

        // The last racing frame starts with one of each: the measured frames below are recorded with all of it.
        var input = world.Input;
        input.QueueKeyDown(Key.Alpha3);
        input.QueueKeyUp(Key.Alpha2);
        input.QueuePadButtonDown(PadButton.DpadLeft);
        input.QueuePadButtonDown(PadButton.RightShoulder);
        input.QueuePrimaryRelease();
        input.QueuePrimaryPress(new Vector2(320f, 200f));
        input.QueueTypedChar('a');
        input.QueueTypedChar(' ');
        input.QueueTypedChar('\uD83D');
        input.QueueTypedChar('\uDE00');
        host.RunFrame();
        recorder.AfterFrame();
        var ui = world.GetSystem<UiSystem>()!;
        var frames = recorder.Frames;

        // The game's own frame (which slices and plays pooled effects) is left out: these are the recorder's
        // hooks of 120 racing frames, each with input, a press, a resize and a change of time scale, a state hash
        // every 60th and a flush every time.
        var allocated = AllocationProbe.QuietestWindow(() =>
        {
            for (var i = 0; i < 120; i++)
            {
                ui.ScreenSize = i % 2 == 0 ? new Vector2(1280f, 720f) : new Vector2(1600f, 900f);
                world.Time.TimeScale = i % 2 == 0 ? 1f : 0.5f;
                recorder.FrameStarted(input);
                recorder.ButtonPressed(power);
                recorder.ButtonPressed(power);
                recorder.AfterFrame();
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(frames + (120 * (AllocationProbe.DefaultWindows + 1)), recorder.Frames);
        var last = System.Text.Json.JsonDocument.Parse(File.ReadLines(file).Last(l => l.Contains("\"dt\":", StringComparison.Ordinal))).RootElement;
        Assert.Equal(("[\"Alpha3\"]", "[\"Alpha2\"]", "[\"DpadLeft\",\"RightShoulder\"]"), (last.GetProperty("keys").GetRawText(), last.GetProperty("keysUp").GetRawText(), last.GetProperty("pad").GetRawText()));
        Assert.Equal(("[320,200]", true, "* " + TypedMask.Pair), (last.GetProperty("tap").GetRawText(), last.GetProperty("release").GetBoolean(), last.GetProperty("typed").GetString()));
        Assert.Equal([ButtonPaths.PathOf(power), ButtonPaths.PathOf(power)], last.GetProperty("ui").EnumerateArray().Select(p => p.GetProperty("name").GetString()));
        Assert.Equal(("[1600,900]", 0.5f), (last.GetProperty("screen").GetRawText(), last.GetProperty("timeScale").GetSingle()));
    }

    private static Button PowerButton(World world)
    {
        for (var i = 0; ButtonPaths.At(world, i) is { } button; i++)
        {
            if (ButtonPaths.PathOf(button).StartsWith("RaceHud/ButtonHolder/", StringComparison.Ordinal))
            {
                return button;
            }
        }

        throw new InvalidOperationException("The race shows no power buttons.");
    }
}
