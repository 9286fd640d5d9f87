using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PowerRace.Platform.Physics;

/// <summary>
/// A collider's core shape placed in its body's frame. The placement (offset, rotation and object scale)
/// is updated in place when the collider moves against its body, so moving or scaling costs no new shape.
/// </summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider owner, RigidBodyShape core, in JVector translation, in JMatrix transformation)
        : base(core, translation, transformation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
