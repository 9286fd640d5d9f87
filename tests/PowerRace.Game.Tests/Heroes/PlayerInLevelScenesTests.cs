/*
 * Runs the real level scenes end to end, from the stored level number through the start scene to a
 * race. Launch stores the number, opens the start scene and taps to play; the first two tests then
 * look up the LevelLayout and compare it with the level file or run the race without input. The
 * last test hands a fresh world to AutoplayRun instead, which does the playing itself. Each test
 * ends by requiring an error-free log.
 */
using System.Numerics;
using PowerRace.Game.Autoplay;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.Heroes;
using PowerRace.Game.LevelFlow;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using static PowerRace.Game.Heroes.SuperPowers;

namespace PowerRace.Game.Tests.Heroes;

/// <summary>The three real level scenes: both heroes set up from the level file, wired to each other and the screen, and a race either can win.</summary>
public class PlayerInLevelScenesTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_level_scene_sets_both_heroes_up_from_its_file_and_wires_them_to_the_boss_camera_and_screen(int scene)
    {
        using var folder = new TempFolder();
        var data = LevelFiles.Load(scene);
        // Declared after the folder, so it is disposed first and the world is gone before its
        // folder is.
        using var t = Launch(folder, seed: 1, level: scene);
        var layout = t.Find<LevelLayout>()!;
        var player = layout.player!;
        var rival = layout.rival!;

        // The cast gives both pairs one element type, so the same checks run on the player and the
        // rival.
        foreach (var (hero, setup) in new[] { ((SuperPowers)player, data.Player), (rival, data.Rival.Hero) })
        {
            Assert.Equal(setup.StartPower, hero.currentBody);
            Assert.Equal(FirstPowerLayer + setup.StartPower, hero.GameObject.Layer);
            Assert.Equal((setup.MovementSpeedNormal, setup.MovementSpeedSonic), (hero.movementSpeedNormal, hero.movementSpeedSonic));
            Assert.Equal(setup.X, hero.Transform.Position.X);
            Assert.True(hero.body[setup.StartPower].mesh!.ActiveSelf);
            // Together with the line above: the start power's body shows and no other does.
            Assert.Single(hero.body, b => b.mesh!.ActiveSelf);
            Assert.Same(layout.finishLine, hero is EnemyController e ? e.finishLine : player.finishLine);
        }

        Assert.Equal(data.Rival.PowerId, rival.powerId);
        Assert.Same(rival, player.enemyController);
        Assert.Same(player, rival.player);
        Assert.Same(layout.buttonHolder, player.buttonHolder);
        Assert.Same(layout.buttonHolder, rival.buttonHolder);
        Assert.Same(layout.failedPanel, rival.failedPanel);
        Assert.Same(layout.completePanel, player.completePanel);
        Assert.Same(layout.boss, player.bigBoss);
        // The boss stands 11.5 beyond a point 8 past the finish, so a finish at 100 puts it at
        // 119.5. The flash finisher's dash covers the same 11.5.
        Assert.Equal(new Vector3(0f, 0f, data.FinishZ + 8f + 11.5f), layout.boss!.Transform.Position);
        Assert.Same(layout.cameraRig, player.cv);
        Assert.Same(player.Transform, layout.cameraRig!.Follow);
        Assert.Equal(layout.waterPlane, player.WaterPlane);
        Assert.Equal(layout.sandPlane, player.sandPlane);
        Assert.False(layout.completePanel!.ActiveSelf || layout.failedPanel!.ActiveSelf || layout.finishText!.ActiveSelf);

        // The screen's buttons reach the player's selection operations.
        var other = data.Player.StartPower == (int)StartPower.Rock ? StartPower.Ice : StartPower.Rock;
        Assert.True(layout.powerButtons[(int)other].Press());
        // 0.4 s is the full length of a power change; currentBody is not updated before its end.
        t.Host.RunSeconds(0.4f);
        Assert.Equal((int)other, player.currentBody);
        Assert.Empty(t.Log.At(LogLevel.Error));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_level_is_lost_by_a_player_who_presses_nothing(int scene)
    {
        using var folder = new TempFolder();
        using var t = Launch(folder, seed: 1, level: scene);
        var layout = t.Find<LevelLayout>()!;

        // Stops on either outcome or after 90 s of frames, so the next check can tell a loss from
        // a win, and a race that never ends fails here.
        Assert.True(t.Host.RunUntil(() => layout.failedPanel!.ActiveSelf || layout.player!.gameEnded, 60 * 90));

        Assert.True(layout.failedPanel!.ActiveSelf);
        Assert.Equal([$"Level Start {scene}", $"Level Failed {scene}"], t.EventTexts);
        Assert.Empty(t.Log.At(LogLevel.Error));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_level_is_won_by_the_automatic_players_bursts_and_finisher(int scene)
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path, seed: 1);
        t.World.Settings.SetInt(GameManager.LevelKey, scene);
        // The level number has to be stored before the run starts, as Launch does for the other
        // tests.
        var run = new AutoplayRun(t.World);

        var won = run.Play(3).Wins > 0;

        Assert.True(won, string.Join("; ", run.Levels.Select(r => $"{r.Level}: {r.Winner}")));
        // Losses before the win are accepted, but the first level won must be the scene asked for.
        Assert.Equal(scene, run.Levels.First(r => r.Winner == Winners.Player).Scene);
        Assert.Empty(t.Log.At(LogLevel.Error));
    }

    private static GameTestWorld Launch(TempFolder folder, ulong seed, int level)
    {
        var t = new GameTestWorld(folder.Path, seed);
        // Set before the start scene opens, so that the tap to play leads into this level.
        t.World.Settings.SetInt(GameManager.LevelKey, level);
        t.LaunchStartScene();
        t.TapToPlay();
        return t;
    }
}
