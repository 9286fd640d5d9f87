using System.Numerics;

namespace PowerRace.Platform;

/// <summary>
/// Euler angles in degrees, applied z first, then x, then y — the order of
/// <see cref="Quaternion.CreateFromYawPitchRoll"/> with yaw = y, pitch = x, roll = z.
/// </summary>
public static class EulerMath
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEulerDegrees(Vector3 degrees) =>
        YawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    /// <summary>
    /// <see cref="Quaternion.CreateFromYawPitchRoll"/> bit for bit. That one takes its sines and cosines from
    /// the runtime's vector sine and cosine in precompiled form, which runs several times slower than the same
    /// code compiled for this processor; the variable-width vector's is compiled here, and with the half angles
    /// in the same lanes (the others zero, which steer none of its range checks) it gives the same bits.
    /// Without vector hardware that would fall back to other code, so the library's own is used.
    /// </summary>
    public static Quaternion YawPitchRoll(float yaw, float pitch, float roll)
    {
        if (!Vector.IsHardwareAccelerated)
        {
            return Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
        }

        var half = Vector<float>.Zero.WithElement(0, roll * 0.5f).WithElement(1, pitch * 0.5f).WithElement(2, yaw * 0.5f);
        var (sin, cos) = Vector.SinCos(half);
        float sr = sin[0], cr = cos[0], sp = sin[1], cp = cos[1], sy = sin[2], cy = cos[2];
        Quaternion q;
        q.X = (cy * sp * cr) + (sy * cp * sr);
        q.Y = (sy * cp * cr) - (cy * sp * sr);
        q.Z = (cy * cp * sr) - (sy * sp * cr);
        q.W = (cy * cp * cr) + (sy * sp * sr);
        return q;
    }

    public static Quaternion FromEulerDegrees(float x, float y, float z) => FromEulerDegrees(new Vector3(x, y, z));

    /// <summary>Angles in 0..360, the inverse of <see cref="FromEulerDegrees(Vector3)"/>.</summary>
    public static Vector3 ToEulerDegrees(this Quaternion q)
    {
        q = Quaternion.Normalize(q);

        // Rotation matrix terms for R = Ry * Rx * Rz (applied to column vectors).
        var sinX = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            // Gimbal lock: put all of the remaining turn into y.
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
            z = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        }

        return new Vector3(Wrap(x * Rad2Deg), Wrap(y * Rad2Deg), Wrap(z * Rad2Deg));
    }

    /// <summary>The rotation that turns +z to <paramref name="forward"/> with +y as near <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // Looking straight along up: any right axis will do, pick a stable one.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0)
        {
            d += 360f;
        }

        return d >= 359.9995f ? 0f : d;
    }
}
