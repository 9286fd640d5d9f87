using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PowerRace.Platform.Rendering;

namespace PowerRace.Platform.Physics;

/// <summary>
/// The shape an object collides with. It joins the <see cref="Rigidbody"/> on its own object, else the nearest
/// one in its parents (as part of a compound body, at its offset), else it is static: a fixed body that still
/// follows its transform when something moves it. The object's scale applies to the shape's size.
/// Contacts and trigger entries and exits reach every component of the object (and of the rigid body's object),
/// enabled or not, so a handler can enable a behaviour in response.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    [NonSerialized] internal readonly List<RigidBodyShape> _shapes = [];
    [NonSerialized] internal RigidBody? _body;
    [NonSerialized] internal ColliderShape? _parkedShape;
    [NonSerialized] internal Vector3 _parkedScale;
    [NonSerialized] internal bool _parkedOnBody;
    [NonSerialized] internal RigidBody? _parkedStatic;
    [NonSerialized] internal Rigidbody? _attached;
    [NonSerialized] internal bool _ownsBody;
    [NonSerialized] internal bool _registered;
    [NonSerialized] internal bool _needsBuild;
    [NonSerialized] internal int _physicsId;
    [NonSerialized] internal List<Collider>? _ignoring;
    [NonSerialized] internal int _queryStamp;
    [NonSerialized] internal int _syncedVersion;
    [NonSerialized] internal int _syncIndex;
    [NonSerialized] internal Component? _nextRider;

    // Counts placements of the shapes in their body made in place, which remembered overlap tests must not outlive.
    [NonSerialized] internal int _placement;
    [NonSerialized] internal Vector3 _placedScale;
    [NonSerialized] internal Vector3 _placedPosition;
    [NonSerialized] internal Quaternion _placedRotation = Quaternion.Identity;

    private protected Collider()
    {
    }

    /// <summary>A trigger collides with nothing; it reports what enters and leaves it instead.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            if (ShapeDependsOnTrigger)
            {
                _isTrigger = value;
                ShapeChanged();
                return;
            }

            var physics = _registered ? World.Physics : null;
            physics?.BeforePairRuleChange(this);
            _isTrigger = value;
            physics?.AfterPairRuleChange(this);
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (_registered)
            {
                return _attached;
            }

            return GameObject is null ? null : PhysicsWorld.FindBodyOwner(this, requireBody: false);
        }
    }

    /// <summary>The world-space box around the collider as its transforms stand now; empty while it is disabled.</summary>
    public Bounds Bounds
    {
        get
        {
            if (!_registered || _body is null || _shapes.Count == 0)
            {
                return default;
            }

            World.Physics.SyncTransforms();
            var box = JBoundingBox.SmallBox;
            var first = true;
            foreach (var shape in _shapes)
            {
                shape.UpdateWorldBoundingBox();
                var b = shape.WorldBoundingBox;
                box = first ? b : JBoundingBox.CreateMerged(box, b);
                first = false;
            }

            return Bounds.FromMinMax(box.Min.ToNumerics(), box.Max.ToNumerics());
        }
    }

    /// <summary>Whether the shape must be rebuilt (not just re-placed) when the object's scale changes.</summary>
    internal virtual bool CoreDependsOnScale => false;

    private protected virtual bool ShapeDependsOnTrigger => false;

    /// <summary>True when something the shape was built from has changed behind the collider's back.</summary>
    internal virtual bool IsOutdated => false;

    protected internal sealed override void OnEnable() => World.Physics.AddCollider(this);

    protected internal sealed override void OnDisable() => World.Physics.RemoveCollider(this, park: true);

    protected internal sealed override void OnDestroy() => World.Physics.RemoveCollider(this);

    /// <summary>The unplaced core shape, in the object's space with <paramref name="scale"/> baked in where it must be; null for nothing to collide with.</summary>
    internal abstract RigidBodyShape? CreateCore(Vector3 scale, bool onBody);

    /// <summary>Where the core sits in the object's own space, with the object's scale applied.</summary>
    internal abstract void PlaceCore(Vector3 scale, out Vector3 offset, out JMatrix linear);

    /// <summary>Static, non-convex colliders: triangles in the object's space, scale baked in. False to use the core instead.</summary>
    internal virtual bool CreateTriangles(Vector3 scale, List<RigidBodyShape> into) => false;

    private protected static Vector3 Finite(Vector3 value, string what) =>
        JitterMath.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{what} must be finite.");

    private protected static float Length(float value, string what) =>
        value >= 0f && !float.IsInfinity(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{what} must be finite and not negative.");

    /// <summary>Rebuilds the shape after a change to what it is made of.</summary>
    private protected void ShapeChanged()
    {
        // A shape parked while disabled no longer fits.
        _parkedShape = null;
        if (_registered)
        {
            World.Physics.RebuildCollider(this);
        }
    }
}
