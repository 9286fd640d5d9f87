using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using PowerRace.Platform.Rendering;

namespace PowerRace.Platform.Physics;

/// <summary>
/// A collider made from a <see cref="Rendering.Mesh"/>. Convex: the hull of the mesh's points (a flat mesh gets a thin
/// box instead). Not convex: the mesh's own triangles, for static colliders only; on a rigid body, and as a
/// trigger, the hull is used, since bodies and triggers need a volume. Replacing or editing the mesh rebuilds it.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private bool _convex;

    [NonSerialized] private int _builtVersion;
    [NonSerialized] private Mesh? _builtMesh;
    [NonSerialized] private bool _warnedNotConvex;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            ShapeChanged();
        }
    }

    public bool Convex
    {
        get => _convex;
        set
        {
            if (_convex != value)
            {
                _convex = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>A collider added without a mesh takes the mesh its object draws, as a freshly cut piece needs.</summary>
    protected internal override void Awake() => _mesh ??= GetComponent<MeshFilter>()?.DrawMesh;

    /// <summary>Whether the last build found the mesh flat and used a thin box for it.</summary>
    [field: NonSerialized]
    internal bool UsesThinBox { get; private set; }

    internal override bool CoreDependsOnScale => true;

    internal override bool IsOutdated => !ReferenceEquals(_mesh, _builtMesh) || (_mesh is not null && _mesh.Version != _builtVersion);

    private protected override bool ShapeDependsOnTrigger => !_convex;

    internal override RigidBodyShape? CreateCore(Vector3 scale, bool onBody)
    {
        Remember();
        UsesThinBox = false;
        if (_mesh is null || _mesh.Vertices.Length == 0)
        {
            return null;
        }

        if (!_convex && onBody && !_warnedNotConvex)
        {
            _warnedNotConvex = true;
            Debug.LogWarning($"Mesh collider on '{Name}' is not convex but moves with a rigid body; its convex hull is used.", this);
        }

        var shape = ConvexPoints.Create(_mesh.Vertices, scale, out var thin);
        UsesThinBox = thin;
        return shape;
    }

    internal override void PlaceCore(Vector3 scale, out Vector3 offset, out JMatrix linear)
    {
        offset = Vector3.Zero;
        linear = JMatrix.Identity;
    }

    internal override bool CreateTriangles(Vector3 scale, List<RigidBodyShape> into)
    {
        Remember();
        UsesThinBox = false;
        if (_convex || IsTrigger || _mesh is null || _mesh.Vertices.Length == 0)
        {
            return false;
        }

        var source = _mesh.Vertices;
        var vertices = new JVector[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            vertices[i] = (source[i] * scale).ToJitter();
        }

        TriangleMesh triangles;
        try
        {
            triangles = new TriangleMesh(vertices, _mesh.Triangles, ignoreDegenerated: true);
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }

        var count = triangles.Indices.Length;
        for (var i = 0; i < count; i++)
        {
            into.Add(new ColliderTriangleShape(this, triangles, i));
        }

        return count > 0;
    }

    private void Remember()
    {
        _builtMesh = _mesh;
        _builtVersion = _mesh?.Version ?? 0;
    }
}
