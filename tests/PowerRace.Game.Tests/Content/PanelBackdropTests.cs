/*
 * Shows the failed panel in a race scene, runs its scale tween for part or all of a second, then
 * compares screen rectangles and alpha. The backdrop is a child of the growing panel, yet it must
 * keep the full screen size while the card scales with the panel.
 */
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Tests.Heroes;
using PowerRace.Platform.Tweens;
using PowerRace.Platform.UI;

namespace PowerRace.Game.Tests.Content;

/// <summary>An end-of-level panel grows inside a backdrop that covers the whole screen from the first frame and fades in.</summary>
public class PanelBackdropTests
{
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void While_the_panel_grows_its_backdrop_covers_the_screen_and_fades_with_the_growth(float seconds)
    {
        using var s = new RaceScene();
        var panel = s.Layout.failedPanel!;
        var backdrop = panel.GetComponentsInChildren<PanelBackdrop>(includeInactive: true).Single();
        var card = panel.Transform.Find("Card")!;

        panel.SetActive(true);
        panel.Transform.TweenScale(System.Numerics.Vector3.One, 1f);
        s.Host.RunSeconds(seconds);

        var screen = s.Host.ScreenSize;
        var cover = backdrop.GetComponent<UiRect>()!.GetScreenRect(screen);
        Assert.Equal((0f, 0f, screen.X, screen.Y), (cover.X, cover.Y, cover.Width, cover.Height), new ApproxRect());
        // The expected values come from the live scale, not from the seconds run, so they hold
        // whatever easing the tween uses: at scale 0.5 the card must be about 310 wide.
        var grown = panel.Transform.LocalScale.X;
        Assert.Equal(backdrop.fullAlpha * grown, backdrop.image!.Color.W, 0.02f);
        Assert.Equal(620f * grown, card.GetComponent<UiRect>()!.GetScreenRect(screen).Width, 1f);
    }

    private sealed class ApproxRect : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            Math.Abs(a.Item1 - b.Item1) < 0.5f && Math.Abs(a.Item2 - b.Item2) < 0.5f && Math.Abs(a.Item3 - b.Item3) < 0.5f && Math.Abs(a.Item4 - b.Item4) < 0.5f;

        /// <summary>
        /// Values equal within a tolerance cannot be given matching hashes in general, so one
        /// constant keeps the rule that equal values share a hash.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }
}
