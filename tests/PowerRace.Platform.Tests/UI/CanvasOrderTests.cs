using System.Numerics;
using PowerRace.Platform.UI;

namespace PowerRace.Platform.Tests.UI;

/// <summary>Which canvases the UI walks and in what order, as canvases come, go, nest and switch off.</summary>
public class CanvasOrderTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    [Fact]
    public void Canvases_draw_by_sort_order_then_by_when_their_objects_were_made()
    {
        using var ui = new UiFixture();
        ui.Image("main", ui.Canvas.GameObject, Centre, Vector2.Zero, new Vector2(10, 10));

        // Made before the overlay, given its canvas after it: the object's age decides, not the canvas's.
        var early = ui.T.Create("early");
        var overlay = ui.NewCanvas("overlay");
        ui.Image("over", overlay.GameObject, Centre, Vector2.Zero, new Vector2(10, 10));
        early.AddComponent<Canvas>();
        ui.Image("early-image", early, Centre, Vector2.Zero, new Vector2(10, 10));
        Assert.Equal(["main", "early-image", "over"], Drawn(ui));

        overlay.SortOrder = -1;
        Assert.Equal(["over", "main", "early-image"], Drawn(ui));
    }

    [Fact]
    public void Destroyed_switched_off_and_nested_canvases_are_not_walked_as_roots()
    {
        using var ui = new UiFixture();
        ui.Image("main", ui.Canvas.GameObject, Centre, Vector2.Zero, new Vector2(10, 10));
        var nested = ui.T.Create("nested", ui.Canvas.GameObject);
        nested.AddComponent<Canvas>();
        ui.Image("inner", nested, Centre, Vector2.Zero, new Vector2(10, 10));
        var second = ui.NewCanvas("second");
        ui.Image("second-image", second.GameObject, Centre, Vector2.Zero, new Vector2(10, 10));

        // The nested canvas is drawn once, within its parent's walk.
        Assert.Equal(["main", "inner", "second-image"], Drawn(ui));

        second.Enabled = false;
        Assert.Equal(["main", "inner"], Drawn(ui));

        second.Enabled = true;
        ui.Canvas.GameObject.SetActive(false);
        Assert.Equal(["second-image"], Drawn(ui));

        ui.Canvas.GameObject.SetActive(true);
        ui.T.World.Destroy(second);
        ui.T.Host.RunFrame();
        Assert.Equal(["main", "inner"], Drawn(ui));

        // A second canvas on an object adds nothing: the first one is the object's canvas.
        ui.T.World.Destroy(ui.Canvas.GameObject);
        ui.T.Host.RunFrame();
        var twice = ui.T.Create("twice");
        twice.AddComponent<Canvas>();
        twice.AddComponent<Canvas>();
        ui.Image("once", twice, Centre, Vector2.Zero, new Vector2(10, 10));
        Assert.Equal(["once"], Drawn(ui));
    }

    private static List<string> Drawn(UiFixture ui)
    {
        var items = new List<UiDrawItem>();
        ui.Ui.CollectDrawList(items);
        return [.. items.Select(i => i.Element.GameObject.Name)];
    }
}
