using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PowerRace.Platform.Physics;

/// <summary>Conversions between the engine's System.Numerics types and Jitter's; both use column vectors and Hamilton quaternions.</summary>
internal static class JitterMath
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Puts a body at a pose with one pass over its shapes and the tree: Jitter's position and orientation setters
    /// each move the shapes, so the position goes in unannounced and the orientation's setter moves them for both.
    /// </summary>
    public static void Place(RigidBody body, Vector3 position, Quaternion rotation)
    {
        body.Data.Position = position.ToJitter();
        body.Orientation = rotation.ToJitter();
    }

    public static JMatrix ToMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJitter());

    /// <summary>Keeps every scale component away from zero: a flattened shape can stall collision detection.</summary>
    public static Vector3 SafeScale(Vector3 s)
    {
        const float min = 1e-4f;
        return new Vector3(Clamp(s.X), Clamp(s.Y), Clamp(s.Z));

        static float Clamp(float v) => float.IsFinite(v) ? (MathF.Abs(v) < min ? (v < 0 ? -min : min) : v) : 1f;
    }

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
