/*
 * Splits a sphere into an unscaled shape built around the origin by CreateCore and a separate
 * offset and scale from PlaceCore.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PowerRace.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; it stays round, scaled by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = Finite(value, "A collider centre");
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = Length(value, "A sphere radius");
            ShapeChanged();
        }
    }

    /// <summary>
    /// Leaves scale out because PlaceCore hands it over; the floor keeps a zero radius from making
    /// an empty shape.
    /// </summary>
    internal override RigidBodyShape CreateCore(Vector3 scale, bool onBody) => new SphereShape(MathF.Max(_radius, 1e-4f));

    internal override void PlaceCore(Vector3 scale, out Vector3 offset, out JMatrix linear)
    {
        offset = _center * scale;
        // Scale (1, 3, 2) gives s = 3, so radius 0.5 acts as 1.5.
        var s = JitterMath.MaxAbs(scale);
        linear = JMatrix.CreateScale(s, s, s);
    }
}
