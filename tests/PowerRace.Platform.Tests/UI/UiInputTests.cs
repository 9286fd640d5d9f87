/*
 * Follows taps from the host through a frame to the UI system, which looks for the topmost graphic
 * under the point and clicks its button. UiFixture supplies the world, a 1280×720 screen by
 * default and one canvas, and its buttons write their names to a journal when clicked. The tests
 * read that journal together with PressTakenByUi, which tells whether a button took the press. The
 * last test checks the draw list, where the same hierarchy appears as screen rectangles from back
 * to front.
 */
using System.Numerics;
using PowerRace.Platform.UI;

namespace PowerRace.Platform.Tests.UI;

public class UiInputTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    [Fact]
    public void A_tap_on_a_button_clicks_it_and_is_taken_by_the_ui_while_a_tap_beside_it_is_not()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        // Anchored to the bottom-left corner, the button is centred on (100, 720 - 100) = (100,
        // 620) and spans x 40 to 160, so x 300 misses it.
        ui.Button("rock", ui.Canvas.GameObject, new Vector2(0, 1), new Vector2(100, -100), new Vector2(120, 120), journal);

        ui.Tap(100, 620);
        Assert.Equal(["rock"], journal);
        Assert.True(ui.T.World.Input.PressTakenByUi);

        ui.Tap(300, 620);
        Assert.Equal(["rock"], journal);
        Assert.False(ui.T.World.Input.PressTakenByUi);
    }

    [Fact]
    public void A_button_that_is_not_interactable_takes_no_tap_nor_press_and_shows_its_disabled_tint()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var button = ui.Button("laser", ui.Canvas.GameObject, Centre, Vector2.Zero, new Vector2(100, 100), journal);
        var graphic = (Image)button.TargetGraphic!;

        button.Interactable = false;
        ui.Tap(640, 360);

        Assert.Empty(journal);
        Assert.True(ui.T.World.Input.PressTakenByUi); // the tap still lands on the button, not the world behind it
        // PressButton goes straight to the button without a screen point, and it must respect
        // Interactable just as a tap does.
        Assert.False(ui.Ui.PressButton(button));
        Assert.Equal(button.DisabledTint, graphic.Tint);
        Assert.Equal(graphic.Color * button.DisabledTint, graphic.DrawColor);

        button.Interactable = true;
        ui.Tap(640, 360);
        Assert.True(ui.Ui.PressButton(button));
        // One entry comes from the tap and one from PressButton; nothing was added while the
        // button was disabled.
        Assert.Equal(["laser", "laser"], journal);
        Assert.Equal(Vector4.One, graphic.Tint);
    }

    [Theory]
    [InlineData(1f, 690f, true)] // unscaled the button reaches x 690
    [InlineData(0.5f, 690f, false)] // halved about the panel's pivot it only reaches 665
    [InlineData(0.5f, 660f, true)]
    [InlineData(0f, 640f, false)] // a panel at scale 0 (before it grows) takes nothing
    public void Taps_follow_a_panels_scale_about_its_pivot(float scale, float x, bool hit)
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var panel = ui.Image("panel", ui.Canvas.GameObject, Centre, Vector2.Zero, new Vector2(400, 300));
        // Takes the panel out of hit testing, so the button is the only graphic that can catch the
        // tap.
        panel.RaycastTarget = false;
        ui.Button("next", panel.GameObject, Centre, Vector2.Zero, new Vector2(100, 60), journal);

        panel.Transform.LocalScale = new Vector3(scale, scale, 1);
        ui.Tap(x, 360);

        Assert.Equal(hit, journal.Count == 1);
    }

    [Fact]
    public void The_topmost_graphic_wins_later_siblings_children_and_higher_canvases_lie_on_top()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var root = ui.Canvas.GameObject;
        // In screen x, first spans 540 to 740, second 590 to 790 and child 720 to 760. The child
        // is anchored to the centre of second (690), not of the canvas, so its own centre is 740.
        ui.Button("first", root, Centre, Vector2.Zero, new Vector2(200, 200), journal);
        var second = ui.Button("second", root, Centre, new Vector2(50, 0), new Vector2(200, 200), journal);
        ui.Button("child", second.GameObject, Centre, new Vector2(50, 0), new Vector2(40, 40), journal);

        ui.Tap(560, 360); // only under first
        ui.Tap(640, 360); // first and second overlap: second was added later
        ui.Tap(740, 360); // the child button sits on its parent

        Assert.Equal(["first", "second", "child"], journal);

        // A later canvas with a higher sort order covers the first one; a plain image blocks what is below it.
        var overlay = ui.NewCanvas("overlay");
        overlay.SortOrder = 1;
        ui.Image("curtain", overlay.GameObject, Centre, Vector2.Zero, new Vector2(100, 100));
        ui.Canvas.SortOrder = 0;
        ui.Tap(640, 360);
        Assert.Equal(3, journal.Count);
        Assert.False(ui.T.World.Input.PressTakenByUi, "a plain image is not a button");

        // Below the first canvas the curtain no longer blocks the point, and second wins again as
        // it did before the overlay existed.
        overlay.SortOrder = -1;
        ui.Tap(640, 360);
        Assert.Equal("second", journal[^1]);
    }

    [Fact]
    public void Hidden_disabled_and_see_through_parts_let_taps_fall_to_what_lies_below()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var root = ui.Canvas.GameObject;
        // The only button that should react. It is added first, so whatever follows lies on top of
        // it and would take the tap if it still counted.
        ui.Button("below", root, Centre, Vector2.Zero, new Vector2(200, 200), journal);
        var hidden = ui.Button("hidden", root, Centre, Vector2.Zero, new Vector2(200, 200), journal);
        hidden.GameObject.SetActive(false);
        var disabled = ui.Button("disabled graphic", root, Centre, Vector2.Zero, new Vector2(200, 200), journal);
        ((Image)disabled.TargetGraphic!).Enabled = false;
        var label = ui.T.Create("label", root);
        label.AddComponent<UiRect>().Stretch();
        // The stretched text covers the whole canvas with its default settings, so the tap gets
        // through only if text does not catch it.
        label.AddComponent<Text>().Content = "LEVEL: 4";

        ui.Tap(640, 360);

        Assert.Equal(["below"], journal);
        Assert.Same(ui.T.World.Objects.Single(o => o.Name == "below").GetComponent<Image>(), ui.Ui.Raycast(new Vector2(640, 360)));
    }

    [Fact]
    public void The_draw_list_runs_back_to_front_with_screen_rects_and_scales()
    {
        using var ui = new UiFixture(new Vector2(2560, 1440));
        var panel = ui.Image("panel", ui.Canvas.GameObject, Centre, Vector2.Zero, new Vector2(400, 300));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var label = ui.T.Create("label", panel.GameObject);
        label.AddComponent<UiRect>().Stretch();
        label.AddComponent<Text>().Content = "LEVEL FAILED";
        var items = new List<UiDrawItem>();

        ui.Ui.CollectDrawList(items);

        Assert.Equal(["panel", "label"], items.Select(i => i.Element.Name));
        // The canvas scale is 2 here, so the panel is 400 × 2 × 0.5 = 400 wide and 300 high,
        // centred on (1280, 720). The label stretches over the panel and shares its rectangle.
        Assert.Equal(new ScreenRect(1080, 570, 400, 300), items[0].Rect);
        Assert.Equal(items[0].Rect, items[1].Rect);
        // The item's scale combines canvas and parent: 2 × 0.5 = 1.
        Assert.Equal(new Vector2(1, 1), items[1].Scale);
    }
}
