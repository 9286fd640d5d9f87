/*
 * Covers desktop features around the race: the pause menu's layout and hit test, the way back to
 * the title, stored preferences, synthesised cues and the software renderer check. The scene tests
 * run a real World through HeadlessHost, where taps, keys and scene loads take effect as frames
 * are run, so each action is followed by a few frames before anything is asserted. Tests that
 * store data use a TempFolder of their own, which keeps their settings apart.
 */
using System.Numerics;
using PowerRace.Desktop.Window.Audio;
using PowerRace.Desktop.Window.Host;
using PowerRace.Game.Audio;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.LevelFlow;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Storage;

namespace PowerRace.Desktop.Tests.Window;

/// <summary>The pause screen's layout and choices, the remembered window choices, and the synthesised sounds.</summary>
public sealed class PauseAndSoundTests
{
    [Theory]
    [InlineData(480f, 720f)]
    [InlineData(800f, 600f)]
    [InlineData(1280f, 720f)]
    [InlineData(2560f, 1440f)]
    [InlineData(3000f, 400f)]
    public void The_pause_screen_fits_any_window_and_scales_no_larger_than_the_race_screen(float width, float height)
    {
        var screen = new Vector2(width, height);
        // The geometric mean of the two ratios to 1280 x 720: a 480 x 720 window gives the root of
        // 0.375, about 0.61.
        var hud = MathF.Sqrt(width / 1280f * (height / 720f));

        Assert.True(PauseMenu.ScaleFor(screen) <= hud + 1e-4f);
        var rects = new[] { PauseMenu.TitleRect(screen), PauseMenu.FooterRect(screen), PauseMenu.ButtonRect(0, screen), PauseMenu.ButtonRect(2, screen) };
        Assert.All(rects, r => Assert.True(r.X >= 0f && r.X + r.Width <= width && r.Y >= 0f && r.Y + r.Height <= height, $"{r} inside {screen}"));
        for (var i = 0; i < PauseMenu.Labels.Length; i++)
        {
            // The centre of each button must map back to its own index, so drawing and clicking
            // agree on the layout.
            Assert.Equal(i, PauseMenu.HitTest(PauseMenu.ButtonRect(i, screen).Center, screen));
        }

        Assert.Equal(-1, PauseMenu.HitTest(new Vector2(1f, 1f), screen));
    }

    [Fact]
    public void Title_from_a_level_loads_the_title_and_the_next_tap_plays_the_same_level_again()
    {
        // Declared before the world because using variables are disposed in reverse order: the
        // world is disposed first, then its data folder is deleted.
        using var folder = new TempFolder();
        using var world = new World(new WorldOptions { Seed = 1, DataFolder = folder.Path });
        GameScenes.Register(world);
        var host = new HeadlessHost(world);
        world.Scenes.LoadScene(GameScenes.StartSceneIndex);
        host.RunFrame();
        host.Tap();
        host.RunFrames(3);
        // Scene index and current level are compared as a pair, since going back to the title
        // changes the first and must not disturb which level is played next.
        Assert.Equal((1, 1), (world.Scenes.ActiveSceneIndex, GameManager.Find(world)!.currentLevel));

        PauseActions.BackToTitle(world);
        host.RunFrames(2);
        Assert.Equal(GameScenes.StartSceneIndex, world.Scenes.ActiveSceneIndex);
        host.Tap();
        host.RunFrames(3);

        Assert.Equal((1, 1), (world.Scenes.ActiveSceneIndex, GameManager.Find(world)!.currentLevel));
    }

    [Fact]
    public void Title_from_the_smash_run_leaves_the_level_to_play_as_it_was()
    {
        using var folder = new TempFolder();
        using var world = new World(new WorldOptions { Seed = 1, DataFolder = folder.Path });
        GameScenes.Register(world);
        var host = new HeadlessHost(world);
        // Stored before the title scene loads, so the game starts with level 2 as the one to play.
        world.Settings.SetInt(GameManager.LevelKey, 2);
        world.Scenes.LoadScene(GameScenes.StartSceneIndex);
        host.RunFrame();
        // Taken on the title, before any level starts, as the value the detour must leave alone.
        var before = GameManager.Find(world)!.currentLevel;

        // Into the smash run with S, which starts no level, and back to the title from its pause screen.
        world.Input.QueueKeyDown(Key.S);
        host.RunFrames(3);
        Assert.Equal(PowerRace.Game.SmashHero.SmashRun.SceneIndex, world.Scenes.ActiveSceneIndex);
        PauseActions.BackToTitle(world);
        host.RunFrames(2);
        Assert.Equal(GameScenes.StartSceneIndex, world.Scenes.ActiveSceneIndex);
        Assert.Equal(before, GameManager.Find(world)!.currentLevel);

        // The next tap plays the stored level, not the one before it.
        host.Tap();
        host.RunFrames(3);
        Assert.Equal((2, 2), (world.Scenes.ActiveSceneIndex, GameManager.Find(world)!.currentLevel));
    }

    [Fact]
    public void Mute_and_full_screen_are_remembered_across_launches_and_a_fresh_store_has_both_off()
    {
        using var folder = new TempFolder();
        var fresh = new DesktopPreferences(SettingsStore.InFolder(folder.Path, new Debug()));
        Assert.False(fresh.Muted || fresh.Fullscreen);

        fresh.Muted = true;
        fresh.Fullscreen = true;
        // A second object over the same folder stands for a new launch. Nothing is saved
        // explicitly, so setting a property must itself reach the store.
        var relaunched = new DesktopPreferences(SettingsStore.InFolder(folder.Path, new Debug()));
        Assert.True(relaunched.Muted && relaunched.Fullscreen);

        relaunched.Muted = false;
        Assert.False(new DesktopPreferences(SettingsStore.InFolder(folder.Path, new Debug())).Muted);
    }

    [Fact]
    public void Every_cue_of_the_game_has_a_short_audible_sound_that_never_clips()
    {
        foreach (var cue in SoundCues.All)
        {
            var samples = SoundSynth.Make(cue);
            Assert.True(samples is not null, $"no sound for '{cue}'");
            var seconds = samples!.Length / (double)SoundSynth.SampleRate;
            Assert.InRange(seconds, 0.03, 1.0);
            // Widened to int first, because Math.Abs on a short throws for -32768.
            var peak = samples.Max(s => Math.Abs((int)s));
            // The loudest sample must exceed a tenth of full scale, 3276.
            Assert.True(peak > short.MaxValue / 10, $"'{cue}' is nearly silent: peak {peak}");
            // A few samples at full scale are allowed, as long as they stay below one in a
            // hundred.
            Assert.True(samples.Count(s => Math.Abs((int)s) >= short.MaxValue) < samples.Length / 100, $"'{cue}' clips");
            // Making the cue again must give the same samples, so any noise in it has to be
            // repeatable.
            Assert.Equal(samples, SoundSynth.Make(cue));
        }

        Assert.Null(SoundSynth.Make("no such cue"));
    }

    /// <summary>
    /// The last hardware row also mentions LLVM, so that word alone must not mark a renderer as
    /// software; an unknown name, null, counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("Mesa softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", false)]
    [InlineData(null, false)]
    public void Multisampling_is_left_off_only_under_a_software_rasteriser(string? renderer, bool software) =>
        Assert.Equal(software, GlRenderer.IsSoftware(renderer));
}
