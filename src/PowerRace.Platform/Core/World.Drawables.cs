using PowerRace.Platform.Effects;
using PowerRace.Platform.Rendering;

namespace PowerRace.Platform;

public sealed partial class World
{
    // Every mesh renderer, line and particle effect, so drawing need not look through all objects each frame.
    private readonly List<Component> _drawables = [];
    private bool _drawablesOutOfOrder;

    private static readonly Comparison<Component> ObjectThenComponent = CompareDrawables;

    /// <summary>
    /// The mesh renderers, lines and particle effects of the world's objects, in the order a walk over the objects
    /// and then each one's components meets them; destroyed ones possibly among them until the next clean-up.
    /// </summary>
    internal List<Component> Drawables
    {
        get
        {
            // Only a component added to an object made before the last one's puts the list out of order.
            if (_drawablesOutOfOrder)
            {
                _drawables.Sort(ObjectThenComponent);
                _drawablesOutOfOrder = false;
            }

            return _drawables;
        }
    }

    private static bool IsDrawable(Component c) => c is MeshRenderer or LineRenderer or ParticleEffect;

    private static int CompareDrawables(Component a, Component b)
    {
        var byObject = a.GameObject._registration.CompareTo(b.GameObject._registration);
        return byObject != 0 ? byObject : a._registration.CompareTo(b._registration);
    }

    private void AddDrawable(Component c)
    {
        if (!IsDrawable(c))
        {
            return;
        }

        if (_drawables.Count > 0 && CompareDrawables(_drawables[^1], c) > 0)
        {
            _drawablesOutOfOrder = true;
        }

        _drawables.Add(c);
    }

    private void RemoveDrawable(Component c)
    {
        if (IsDrawable(c))
        {
            _drawables.Remove(c);
        }
    }
}
