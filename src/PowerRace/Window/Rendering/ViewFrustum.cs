/*
 * Culls by sphere: the constructor turns a camera pose and lens into world-space axes and side
 * slopes once, and Intersects then needs only dot products per object. Of builds it from a Camera,
 * and Depth gives a signed distance along the same forward axis. It is a snapshot, so a camera
 * that moves needs a new one.
 */
using System.Numerics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>What a camera sees, in world space, for skipping what lies outside it (tested with bounding spheres).</summary>
internal readonly struct ViewFrustum
{
    private readonly Vector3 _position;
    private readonly Vector3 _forward;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly float _tanX;
    private readonly float _tanY;
    private readonly float _secX;
    private readonly float _secY;
    private readonly float _near;
    private readonly float _far;

    public ViewFrustum(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        _position = position;
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _up = Vector3.Transform(Vector3.UnitY, rotation);
        // Dividing by 360 halves the angle and turns it to radians: 90 degrees gives tan 45 = 1.
        // The angle is vertical; aspect widens it sideways.
        _tanY = MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        _secX = MathF.Sqrt(1f + (_tanX * _tanX));
        _secY = MathF.Sqrt(1f + (_tanY * _tanY));
        _near = near;
        _far = far;
    }

    public static ViewFrustum Of(Camera camera, float aspect)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var t = camera.Transform;
        return new ViewFrustum(t.Position, t.Rotation, camera.FieldOfView, aspect, camera.Near, camera.Far);
    }

    public Vector3 Position => _position;

    public Vector3 Forward => _forward;

    public Vector3 Right => _right;

    public Vector3 Up => _up;

    /// <summary>Whether any of the sphere may be in view.</summary>
    public bool Intersects(Vector3 centre, float radius)
    {
        var v = centre - _position;
        var z = Vector3.Dot(v, _forward);
        if (z + radius < _near || z - radius > _far)
        {
            return false;
        }

        var x = MathF.Abs(Vector3.Dot(v, _right));
        var y = MathF.Abs(Vector3.Dot(v, _up));
        // A side plane's true distance is (x - z * tan) / sec, so the radius is multiplied by sec
        // instead. With slope 1, z 10 and radius 1, x may reach about 11.41. Spheres just outside
        // a corner can still pass.
        return x - (z * _tanX) <= radius * _secX && y - (z * _tanY) <= radius * _secY;
    }

    /// <summary>Distance along the view direction, for sorting see-through surfaces.</summary>
    public float Depth(Vector3 point) => Vector3.Dot(point - _position, _forward);
}
