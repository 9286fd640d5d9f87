using System.Numerics;

namespace PowerRace.Platform;

/// <summary>
/// Placement of an object: local position, rotation and scale relative to its parent, and the world
/// placement that follows from them. Axes: x right, y up, z forward.
/// The world placement is cached: a change to the local values (or the parent) marks this transform and
/// everything below it stale and counts up <see cref="Version"/>, so reading a pose that did not move is O(1)
/// and the physics sync can pass over what did not move.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private bool _stale = true;
    private int _version = 1;

    // A component with paused frame steps to resume when this transform moves or its object changes layer.
    internal Component? _changeWatcher;

    // Bodies and colliders riding on this transform, and whether the physics world already heard of its move.
    internal int _physicsUsers;
    internal bool _physicsQueued;

    public Transform? Parent { get; private set; }

    /// <summary>The topmost ancestor, or this transform when it has no parent.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public int ChildCount => _children.Count;

    public IReadOnlyList<Transform> Children => _children;

    internal List<Transform> ChildList => _children;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Counts up whenever the world placement may have changed (this transform's local values, an ancestor's,
    /// or its parent). Unchanged since a reading means the world pose is the same as it was then.
    /// </summary>
    public int Version => _version;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => SetLocalPosition(value);
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => SetLocalRotation(Quaternion.Normalize(value));
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value != _localScale)
            {
                _localScale = value;
                MarkStale();
            }
        }
    }

    public Vector3 Position
    {
        get
        {
            GetWorld(out var position, out _, out _);
            return position;
        }

        set => SetLocalPosition(Parent is null ? value : Parent.InverseTransformPoint(value));
    }

    public Quaternion Rotation
    {
        get
        {
            if (_stale)
            {
                Refresh();
            }

            return _worldRotation;
        }

        set
        {
            var q = Quaternion.Normalize(value);
            SetLocalRotation(Parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * q));
        }
    }

    /// <summary>The product of the scales down the chain (exact for unrotated or uniformly scaled parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_stale)
            {
                Refresh();
            }

            return _worldScale;
        }
    }

    /// <summary>World rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 EulerAngles
    {
        get => Rotation.ToEulerDegrees();
        set => Rotation = EulerMath.FromEulerDegrees(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => _localRotation.ToEulerDegrees();
        set => SetLocalRotation(EulerMath.FromEulerDegrees(value));
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 localPoint)
    {
        GetWorld(out var position, out var rotation, out var scale);
        return position + Vector3.Transform(localPoint * scale, rotation);
    }

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        GetWorld(out var position, out var rotation, out var scale);
        return Vector3.Transform(worldPoint - position, Quaternion.Inverse(rotation)) / SafeScale(scale);
    }

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>The local-to-world matrix (row-vector convention: <c>world = local * M</c>).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            GetWorld(out var position, out var rotation, out var scale);
            return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        }
    }

    /// <summary>World position, rotation and scale at once, from the cache (recomputed down the chain only after a change).</summary>
    public void GetWorld(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        if (_stale)
        {
            Refresh();
        }

        position = _worldPosition;
        rotation = _worldRotation;
        scale = _worldScale;
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Turns the forward axis toward <paramref name="worldTarget"/>, keeping up as close to <paramref name="worldUp"/> as it can.</summary>
    public void LookAt(Vector3 worldTarget, Vector3? worldUp = null)
    {
        var forward = worldTarget - Position;
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = EulerMath.LookRotation(forward, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        LookAt(target.Position, worldUp);
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world placement is kept;
    /// without it the local values are kept, so the object moves with its new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
            }
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        MarkStale(force: true);

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            LocalScale = parent is null ? scale : scale / SafeScale(parent.LossyScale);
        }

        GameObject.World.RefreshActivity(GameObject);
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    public Transform? Find(string childName)
    {
        foreach (var child in _children)
        {
            if (child.GameObject.Name == childName)
            {
                return child;
            }
        }

        return null;
    }

    internal void DetachFromParentOnDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
        MarkStale(force: true);
    }

    /// <summary>Sets a local rotation that is already of unit length (as <see cref="LocalRotation"/> would leave it), without normalising it again.</summary>
    internal void SetNormalizedLocalRotation(in Quaternion value) => SetLocalRotation(value);

    private void SetLocalPosition(Vector3 value)
    {
        if (value != _localPosition)
        {
            _localPosition = value;
            MarkStale();
        }
    }

    private void SetLocalRotation(Quaternion value)
    {
        if (value != _localRotation)
        {
            _localRotation = value;
            MarkStale();
        }
    }

    /// <summary>
    /// Marks this transform and its descendants stale. A stale transform's descendants are all stale already
    /// (a transform is refreshed only after its parent), so the walk stops at the first stale one.
    /// </summary>
    private void MarkStale(bool force = false)
    {
        if (_stale && !force)
        {
            return;
        }

        _stale = true;
        _version++;
        GameObject?.World.CountPoseChange();
        WakeWatcher();
        if (_physicsUsers > 0 && !_physicsQueued)
        {
            _physicsQueued = true;
            GameObject!.World.Physics.NoteMoved(this);
        }

        var children = _children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkStale();
        }
    }

    /// <summary>Resumes the component that waits on a change of this transform, once.</summary>
    internal void WakeWatcher()
    {
        if (_changeWatcher is { } watcher)
        {
            _changeWatcher = null;
            watcher.ResumeFrameSteps();
        }
    }

    /// <summary>Composes the world pose from the parent's, the same way (and in the same float order) every time.</summary>
    private void Refresh()
    {
        var parent = Parent;
        if (parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            parent.GetWorld(out var parentPosition, out var parentRotation, out var parentScale);
            _worldPosition = parentPosition + Vector3.Transform(_localPosition * parentScale, parentRotation);
            _worldRotation = parentRotation * _localRotation;
            _worldScale = parentScale * _localScale;
        }

        _stale = false;
    }

    private static Vector3 SafeScale(Vector3 s) => new(
        MathF.Abs(s.X) < 1e-9f ? 1e-9f : s.X,
        MathF.Abs(s.Y) < 1e-9f ? 1e-9f : s.Y,
        MathF.Abs(s.Z) < 1e-9f ? 1e-9f : s.Z);
}
