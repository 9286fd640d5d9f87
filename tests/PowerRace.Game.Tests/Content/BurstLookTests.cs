/*
 * Runs one race through a speed burst and out of it again, comparing the BurstLook effects and the
 * camera's view with what they were before. Key presses drive the change of power, and each wait
 * has a frame limit so that a burst that never starts or ends fails the test.
 */
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Tests.Heroes;
using PowerRace.Platform;

namespace PowerRace.Game.Tests.Content;

/// <summary>The speed burst is seen: a wider view, streaks and a trail while it runs, all gone again after it.</summary>
public class BurstLookTests
{
    [Fact]
    public void The_burst_widens_the_view_and_shows_trail_and_streaks_then_all_of_it_goes_back()
    {
        using var s = new RaceScene(new RaceSetup { FinishZ = 200f });
        var look = s.World.Objects.Single(o => o.Name == "BurstLook").GetComponent<BurstLook>()!;
        var camera = s.Layout.raceCamera!;
        s.Host.RunFrame();
        // The baseline is read after one frame but before the key press, so it holds the view
        // without any burst.
        var baseFov = camera.FieldOfView;
        Assert.False(look.trail!.GameObject.ActiveSelf);

        s.Host.PressKey(Key.Alpha5);
        Assert.True(s.Host.RunUntil(() => s.Player.flashActivated, 120), "the burst began");
        s.Host.RunSeconds(0.5f);

        Assert.True(look.Strength > 0.9f, $"strength {look.Strength}");
        Assert.True(camera.FieldOfView > baseFov + 10f, $"field of view {camera.FieldOfView} from {baseFov}");
        Assert.True(look.trail.GameObject.ActiveSelf);
        Assert.All(look.streaks, l => Assert.True(l.GameObject.ActiveSelf));
        // Point 0 is the end at the hero and the last point the tail; the race runs towards
        // greater Z, so the tail must have the smaller Z.
        Assert.True(look.trail.GetPosition(0).Z > look.trail.GetPosition(BurstLook.TrailPoints - 1).Z + 0.5f, "the trail stretches behind the hero");

        s.Host.PressKey(Key.Alpha2);
        Assert.True(s.Host.RunUntil(() => !s.Player.flashActivated, 600), "the burst ended");
        s.Host.RunSeconds(1f);

        // Strength must come back to exactly 0 and not merely close to it, while the view is
        // allowed a tolerance of 0.001.
        Assert.Equal(0f, look.Strength);
        Assert.Equal(baseFov, camera.FieldOfView, 1e-3f);
        Assert.False(look.trail.GameObject.ActiveSelf);
        Assert.All(look.streaks, l => Assert.False(l.GameObject.ActiveSelf));
    }
}
