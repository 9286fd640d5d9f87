using System.Numerics;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Platform;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// Dresses a laid-out level scene once its racers stand: spectators on the crowd places and on two stands
/// past the finish line, shadows under the breakable obstacles, the scenery
/// strips of the scene's style beside the track and the weather over the camera. None of it is physical
/// or draws on the race's random numbers, so a seeded race runs exactly as it would without it.
/// </summary>
internal static class SceneDressing
{
    /// <summary>Where the finish stands are: this far to each side of the track's middle, this far past the line.</summary>
    public const float FinishStandX = 7.5f;
    public const float FinishStandBeyond = 9f;

    public static void Build(World world, LevelLayout layout, int sceneIndex)
    {
        var data = layout.data!;
        var look = SceneLook.For(sceneIndex);
        var finish = layout.finishLine!;
        Transform?[] racers = [layout.player?.Transform, layout.rival?.Transform];

        var crowds = new CrowdBuilder(SceneContent.Of(world), look.Stand, look.Banner);
        var widest = 0f;
        for (var i = 0; i < data.Obstacles.Count && i < layout.obstacles.Count; i++)
        {
            var o = data.Obstacles[i];
            if (o.Kind == ObstacleKind.Crowd)
            {
                crowds.Build(layout.obstacles[i], finish, racers);
                widest = MathF.Max(widest, MathF.Abs(o.X));
            }
        }

        // A stand on each side just past the line, in the view the camera swings to at the finish.
        foreach (var x in (ReadOnlySpan<float>)[-FinishStandX, FinishStandX])
        {
            var stand = world.CreateObject(x < 0f ? "FinishStandLeft" : "FinishStandRight");
            stand.Transform.Position = new Vector3(x, 0f, finish.Position.Z + FinishStandBeyond);
            crowds.Build(stand.Transform, finish, racers);
            widest = MathF.Max(widest, FinishStandX);
        }

        var camera = layout.raceCamera!.Transform;
        var inner = MathF.Max(SceneryBuilder.MinInner, widest + SceneryBuilder.CrowdRoom);
        SceneryBuilder.Build(world, look.Style, inner, camera.Position.Z, SceneContent.Of(world));
        WeatherBuilder.Build(world, camera, look.Scatter, look.Fall, look.StartWithFall);
        ObstacleShadows.Build(layout, data.Colors.Track);
    }
}
