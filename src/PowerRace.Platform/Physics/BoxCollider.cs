/*
 * Splits a box into a core shape built from its size alone and a placement carrying its centre and
 * the object's scale, so a new scale only re-places it.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PowerRace.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = Finite(value, "A collider centre");
            ShapeChanged();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Finite(value, "A box size");
            ShapeChanged();
        }
    }

    /// <summary>
    /// Ignores the scale, which PlaceCore applies; using it here too would scale the box twice.
    /// </summary>
    internal override RigidBodyShape CreateCore(Vector3 scale, bool onBody) =>
        new BoxShape(JitterMath.SafeScale(Vector3.Abs(_size)).ToJitter());

    internal override void PlaceCore(Vector3 scale, out Vector3 offset, out JMatrix linear)
    {
        // The offset keeps the scale's sign, the extents don't: centre x 1 at scale -2 gives
        // offset -2, stretch 2.
        offset = _center * scale;
        var s = Vector3.Abs(scale);
        linear = JMatrix.CreateScale(s.X, s.Y, s.Z);
    }
}
