using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PowerRace.Platform.Physics;

/// <summary>
/// A capsule around <see cref="Center"/>: <see cref="Height"/> from end to end (never less than the diameter),
/// along the local <see cref="Direction"/> axis. The length scales with that axis, the radius with the larger
/// of the other two, so the ends stay round.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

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
            _radius = Length(value, "A capsule radius");
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = Length(value, "A capsule height");
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule runs along X, Y or Z.");
            }

            _direction = value;
            ShapeChanged();
        }
    }

    internal override bool CoreDependsOnScale => true;

    internal override RigidBodyShape CreateCore(Vector3 scale, bool onBody)
    {
        var s = Vector3.Abs(scale);
        var (axial, radial) = _direction switch
        {
            CapsuleDirection.X => (s.X, MathF.Max(s.Y, s.Z)),
            CapsuleDirection.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        var radius = MathF.Max(_radius * radial, 1e-4f);
        var length = MathF.Max((_height * axial) - (2f * radius), 0f);
        return new CapsuleShape(radius, length);
    }

    internal override void PlaceCore(Vector3 scale, out Vector3 offset, out JMatrix linear)
    {
        offset = _center * scale;

        // Jitter's capsule runs along its local y axis.
        linear = _direction switch
        {
            CapsuleDirection.X => JMatrix.CreateRotationZ(-MathF.PI / 2f),
            CapsuleDirection.Z => JMatrix.CreateRotationX(MathF.PI / 2f),
            _ => JMatrix.Identity,
        };
    }
}
