using Jitter2.Collision.Shapes;

namespace PowerRace.Platform.Physics;

/// <summary>One triangle of a static, non-convex mesh collider.</summary>
internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    public ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
