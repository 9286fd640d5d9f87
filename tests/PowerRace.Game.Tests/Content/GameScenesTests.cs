/*
 * Runs the registered scenes in a GameTestWorld over a temporary data folder and compares the live
 * objects with what they should have been built from. Level scenes are checked against a second
 * load of the same level file, so the expected numbers come from the data and not from the test.
 * Tests that load a scene by index run one frame before they read it. The last two tests cover
 * what outlives the start scene and what happens when registration gets the wrong number of
 * levels.
 */
using System.Numerics;
using com.brackenmoor.SDK;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.LevelFlow;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.UI;

namespace PowerRace.Game.Tests.Content;

/// <summary>The four scenes: what the start scene holds, and each level scene laid out from its data.</summary>
public class GameScenesTests
{
    [Fact]
    public void Register_adds_the_start_scene_the_three_level_scenes_and_the_smash_run_by_name()
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path);

        Assert.Equal(5, t.World.Scenes.SceneCount);
        // Select is lazy: the scenes load one after another only while Assert.Equal walks the
        // names, and a second walk would load them all again.
        var names = Enumerable.Range(0, 5).Select(i =>
        {
            t.World.Scenes.LoadScene(i);
            t.Host.RunFrame();
            return t.World.Scenes.ActiveSceneName;
        });
        Assert.Equal(["Start", "Downtown", "Canyon", "Harbour", "Smash Run"], names);
    }

    [Fact]
    public void The_start_scene_holds_the_game_state_with_its_label_the_managers_a_camera_and_the_prompt()
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path).LaunchStartScene();

        var game = t.Game;
        Assert.NotNull(game.levelText);
        Assert.True(game.levelText.Transform.IsChildOf(game.Transform));
        Assert.NotNull(game.GetComponent<Canvas>());
        Assert.True(game.GameObject.SurvivesSceneLoads);
        Assert.NotNull(t.Analytics);
        Assert.NotNull(t.Find<StartScripts>());
        Assert.True(t.Events.IsInitialized);
        Assert.NotNull(Camera.FindMain(t.World));
        Assert.Contains(t.FindAll<Text>(), text => text.Content == StartSceneBuilder.TapToPlayText && text.GetComponent<UiRect>() is not null);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_level_scene_lays_out_its_data(int scene)
    {
        using var folder = new TempFolder();
        var data = LevelFiles.Load(scene);
        using var t = new GameTestWorld(folder.Path).LaunchStartScene();
        // The same number picks the level file and the scene, because the start scene takes index
        // 0 and the levels follow from 1.
        t.World.Scenes.LoadScene(scene);
        t.Host.RunFrame();

        var layout = t.Find<LevelLayout>()!;
        // The scene holds its own loaded data, so the two are matched by file name and name
        // instead of by reference.
        Assert.Equal((data.FileName, data.Name), (layout.data!.FileName, layout.data.Name));
        Assert.Equal(new Vector3(data.Player.X, 0.02f, 0f), layout.playerStart!.Position);
        Assert.Equal(new Vector3(data.Rival.Hero.X, 0.02f, 0f), layout.rivalStart!.Position);
        Assert.Equal(data.FinishZ, layout.finishLine!.Position.Z);
        // Compares sequences, so the layout must list its obstacles in the order of the data, not
        // just at the same places.
        Assert.Equal(data.Obstacles.Select(o => new Vector3(o.X, 0f, o.Z)), layout.obstacles.Select(p => p.Position));
        Assert.All(layout.obstacles, p => Assert.NotNull(p.GetComponentInChildren<MeshRenderer>()));
        // With no water in the data the left side is null, which then demands that the layout has
        // no water plane either. The sand line works the same way.
        Assert.Equal(data.Water?.Z, layout.waterPlane?.Position.Z);
        Assert.Equal(data.Sand?.Z, layout.sandPlane?.Position.Z);

        // Comparing the counts first keeps the loop's index valid and catches platforms laid out
        // beyond those in the data.
        Assert.Equal(data.Platforms.Count, layout.platforms.Count);
        for (var i = 0; i < data.Platforms.Count; i++)
        {
            var area = layout.platforms[i];
            var volume = area.GetComponent<BoxCollider>()!;
            Assert.Equal(LevelSceneBuilder.PlatformTag, area.GameObject.Tag);
            Assert.True(volume.IsTrigger);
            Assert.Equal(new Vector3(data.Platforms[i].X, 0f, data.Platforms[i].Z), area.Position);
            Assert.Equal(new Vector3(data.Platforms[i].Width, 2f, data.Platforms[i].Length), volume.Size);
        }

        Assert.NotNull(LevelManager.Find(t.World));
        Assert.Same(layout.uiManager, t.Find<UIManager>());
        Assert.Same(layout.raceCamera, Camera.FindMain(t.World));
        Assert.Equal(data.Colors.Sky, layout.raceCamera!.BackgroundColor);
        Assert.Same(layout.raceCamera, layout.cameraRig!.TargetCamera);
    }

    [Fact]
    public void The_level_scenes_look_different()
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path).LaunchStartScene();
        var looks = new List<(Vector4 Sky, Vector4 Ground)>();
        for (var scene = 1; scene <= 3; scene++)
        {
            t.World.Scenes.LoadScene(scene);
            t.Host.RunFrame();
            var ground = t.World.Objects.Single(o => o.Name == "Ground").GetComponent<MeshRenderer>()!;
            looks.Add((Camera.FindMain(t.World)!.BackgroundColor, ground.SharedMaterial!.Color));
        }

        // Sky and ground are counted separately, so each must differ between all three levels;
        // counting the pairs would let two levels share a sky.
        Assert.Equal(3, looks.Select(l => l.Sky).Distinct().Count());
        Assert.Equal(3, looks.Select(l => l.Ground).Distinct().Count());
    }

    [Fact]
    public void Leaving_the_start_scene_keeps_only_the_persistent_managers()
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path).LaunchStartScene();
        t.TapToPlay();

        // Only root objects are listed, and the comparison below also fixes their order in
        // World.Objects.
        var survivors = t.World.Objects.Where(o => o.Transform.Parent is null && o.SurvivesSceneLoads).Select(o => o.Name);
        Assert.Equal(["GameManager", "FacebookAnalyticsManager", "FacebookManager", "AdjustSDKManager"], survivors);
        // Counts every instance, so a second manager would be noticed even if it weren't marked to
        // survive scene loads.
        Assert.Single(t.FindAll<GameManager>());
        Assert.Single(t.FindAll<FacebookAnalyticsManager>());
        Assert.Single(t.FindAll<FacebookManager>());
        Assert.Single(t.FindAll<PowerRace.Game.Services.AdjustSDKManager>());
    }

    [Fact]
    public void Registering_with_other_than_three_levels_is_refused()
    {
        using var folder = new TempFolder();
        using var world = new World(new WorldOptions { DataFolder = folder.Path });
        var one = new[] { LevelFiles.Load(1) };
        Assert.Throws<ArgumentException>(() => GameScenes.Register(world, one));
        // The refusal has to come before anything is registered, leaving the world without a
        // half-filled scene list.
        Assert.Equal(0, world.Scenes.SceneCount);
    }
}
