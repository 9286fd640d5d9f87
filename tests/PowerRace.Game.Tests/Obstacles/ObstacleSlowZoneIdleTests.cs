/*
 * Drives one theory through five changes made to an obstacle whose slow zone has stopped taking
 * frame steps. Each case builds a wall or a two-figure gang under a movable place, runs three
 * frames until the zone reports itself paused, makes its change and runs one more frame. A move
 * must carry the volume along by the same distance and leave the zone standing, while the other
 * changes must end it. A last frame checks that the zone has paused again.
 */
using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;

namespace PowerRace.Game.Tests.Obstacles;

/// <summary>
/// A standing obstacle's slow zone sits out the frame steps until something it watches changes, and then reacts on the
/// very next step, as it did when it looked every frame.
/// </summary>
public sealed class ObstacleSlowZoneIdleTests
{
    public enum Change
    {
        ObstacleMoved,
        PlaceMoved,
        LayerLeft,
        FiguresDown,
        SinkingBegun,
    }

    [Theory]
    [InlineData(Change.ObstacleMoved)]
    [InlineData(Change.PlaceMoved)]
    [InlineData(Change.LayerLeft)]
    [InlineData(Change.FiguresDown)]
    [InlineData(Change.SinkingBegun)]
    public void An_idle_zone_wakes_for_the_change_it_watches_and_answers_it_within_the_frame(Change change)
    {
        using var w = new ObstacleWorld();
        var place = w.World.CreateObject("Place", new Vector3(1f, 0f, 20f));
        GameObject obstacle;
        Ragdoll[] figures = [];
        if (change == Change.FiguresDown)
        {
            obstacle = w.World.CreateObject("Gang", place.Transform);
            obstacle.Layer = 9;
            var characters = new CharacterPrefabs();
            figures = [.. Enumerable.Range(0, 2).Select(i =>
                characters.GangMember(w.World, new Vector3(i, 0f, 20f), Quaternion.Identity, obstacle.Transform, i).GetComponent<Ragdoll>()!)];
        }
        else
        {
            obstacle = new BreakablePrefabs().Wall(place.Transform, 9).GameObject;
        }

        var zone = obstacle.AddComponent<ObstacleSlowZone>();
        Down? sink = null;
        // The component is attached before the idle check, so the zone has to pause even while a
        // sinking is still to come.
        if (change == Change.SinkingBegun)
        {
            sink = obstacle.AddComponent<Down>();
        }

        w.Host.RunFrames(3);
        Assert.True(zone.FrameStepsPaused);
        var volume = zone.Zone!;
        // Read before the change, as the baseline the moved volume is compared with.
        var centre = volume.Transform.Position;

        switch (change)
        {
            case Change.ObstacleMoved:
                obstacle.Transform.Position += new Vector3(0f, 0f, 2f);
                break;
            case Change.PlaceMoved:
                place.Transform.Position += new Vector3(-1f, 0f, 0f);
                break;
            case Change.LayerLeft:
                obstacle.Layer = 0;
                break;
            case Change.FiguresDown:
                foreach (var figure in figures)
                {
                    figure.TurnRagdollOn(Vector3.UnitZ);
                }

                break;
            case Change.SinkingBegun:
                // The sinking begins in a routine after the frame's Update: the zone answers in that frame's LateUpdate.
                Assert.True(w.Host.RunUntil(() => sink!.IsSinking, 120));
                // Checked before the shared frame below runs, so the zone must have answered in
                // the very frame in which the sinking began.
                Assert.False(zone.Standing);
                break;
        }

        w.Host.RunFrame();
        switch (change)
        {
            case Change.ObstacleMoved:
                Assert.Equal(centre.Z + 2f, volume.Transform.Position.Z, 4);
                Assert.True(zone.Standing);
                break;
            case Change.PlaceMoved:
                Assert.Equal(centre.X - 1f, volume.Transform.Position.X, 4);
                Assert.True(zone.Standing);
                break;
            // Leaving the layer, felling both figures and sinking all end the zone. The volume is
            // read through the reference taken earlier, not through the zone again.
            default:
                Assert.False(zone.Standing);
                Assert.False(volume.ActiveSelf);
                break;
        }

        w.Host.RunFrame();
        Assert.True(zone.FrameStepsPaused);
    }
}
