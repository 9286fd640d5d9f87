using System.Numerics;

namespace PowerRace.Platform.UI;

/// <summary>
/// The UI's part of the frame. Before the components' <c>Update</c>, the frame's press is tested against
/// the UI: the topmost graphic that takes taps under the pointer wins (later canvases by sort order, then
/// later in the hierarchy, children over parents); if it belongs to a button, the press is the UI's
/// (<see cref="InputState.PressTakenByUi"/>) and an interactable button runs its click.
/// The host sets <see cref="ScreenSize"/> to the window's size in pixels.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private Vector2 _screenSize = new(1280f, 720f);

    // Walk state, reused so a walk allocates nothing.
    private Vector2 _probe;
    private UiElement? _hit;
    private List<UiDrawItem>? _drawList;

    public UiSystem(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    public Vector2 ScreenSize
    {
        get => _screenSize;
        set => _screenSize = value.X > 0f && value.Y > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A screen has a positive width and height.");
    }

    /// <summary>The world's UI system, added to it the first time it is asked for. Call it while setting the world up.</summary>
    public static UiSystem Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetSystem<UiSystem>() is { } existing)
        {
            return existing;
        }

        var system = new UiSystem(world);
        world.AddSystem(system);
        return system;
    }

    public void BeforeUpdate(World world)
    {
        var input = _world.Input;
        if (!input.PrimaryPressedThisFrame || input.PressTakenByUi)
        {
            return;
        }

        var hit = Raycast(input.PointerPosition);
        if (hit is null || FindButton(hit) is not { } button)
        {
            return;
        }

        input.PressTakenByUi = true;
        button.Press();
    }

    /// <summary>Presses a button by reference (keys, automatic players); false when it takes no press now.</summary>
    public bool PressButton(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.Press();
    }

    /// <summary>The topmost active graphic that takes taps at <paramref name="screenPoint"/>, or null.</summary>
    public UiElement? Raycast(Vector2 screenPoint)
    {
        _probe = screenPoint;
        _hit = null;
        _drawList = null;
        WalkCanvases();
        var hit = _hit;
        _hit = null;
        return hit;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every visible UI part, back to front.</summary>
    public void CollectDrawList(List<UiDrawItem> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        _drawList = results;
        _probe = new Vector2(float.NaN);
        _hit = null;
        WalkCanvases();
        _drawList = null;
    }

    /// <summary>The button a tap on <paramref name="element"/> goes to: the nearest active, enabled button on it or above it.</summary>
    private static Button? FindButton(UiElement element)
    {
        for (var t = element.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is { IsActiveAndEnabled: true } button)
            {
                return button;
            }
        }

        return null;
    }

    private void WalkCanvases()
    {
        FindRootCanvases();
        foreach (var canvas in _canvases)
        {
            var frame = UiFrame.Root(_screenSize, canvas.GetScaleFactor(_screenSize));
            Visit(canvas.GameObject, frame);
        }

        _canvases.Clear();
    }

    /// <summary>Active root canvases (nested ones are part of their parent's walk), by sort order, then creation.</summary>
    private void FindRootCanvases()
    {
        _canvases.Clear();
        var all = _world.Canvases;
        for (var i = 0; i < all.Count; i++)
        {
            // An object's first live canvas is the one that counts, as GetComponent would find it.
            var canvas = all[i];
            var go = canvas.GameObject;
            if (canvas._destroyed || !go.ActiveInHierarchy || go.IsDestroyed || !canvas.IsActiveAndEnabled || go.GetComponent<Canvas>() != canvas ||
                (go.Transform.Parent?.GameObject.GetComponentInParent<Canvas>(includeInactive: true) is not null))
            {
                continue;
            }

            // Insertion keeps equal sort orders in the order their objects were made.
            var at = _canvases.Count;
            while (at > 0 && (_canvases[at - 1].SortOrder > canvas.SortOrder ||
                (_canvases[at - 1].SortOrder == canvas.SortOrder && _canvases[at - 1].GameObject._registration > go._registration)))
            {
                at--;
            }

            _canvases.Insert(at, canvas);
        }
    }

    private void Visit(GameObject go, UiFrame frame)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiElement { IsActiveAndEnabled: true } element)
            {
                continue;
            }

            if (_drawList is not null)
            {
                _drawList.Add(new UiDrawItem(element, frame.ScreenRect, frame.Scale));
            }
            else if (element.RaycastTarget && frame.ScreenRect.Contains(_probe))
            {
                // Later in the walk is drawn later, so on top: the last hit wins.
                _hit = element;
            }
        }

        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GameObject.ActiveInHierarchy)
            {
                Visit(child.GameObject, frame.Child(child.GameObject.GetComponent<UiRect>(), child.LocalScale));
            }
        }
    }
}
