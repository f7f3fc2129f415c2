using System.Numerics;

namespace Deskrunner.Platform.Core;

/// <summary>Rotation helpers in the engine's convention (right-handed, +Y up, forward -Z, degrees).</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The rotation whose forward axis (-Z) points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, -f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward parallel to up: pick any perpendicular right axis.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, -f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(-f, r);
        // Columns of the rotation are the local axes in world space: X = r, Y = u, Z = -f.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            -f.X, -f.Y, -f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Rotation from Euler degrees: yaw about Y, then pitch about X, then roll about Z.</summary>
    public static Quaternion FromEulerDegrees(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    /// <summary>Euler degrees (pitch X, yaw Y, roll Z), each within 0 to 360, of a rotation.</summary>
    public static Vector3 ToEulerDegrees(Quaternion rotation)
    {
        // Inverse of q = Qy * Qx * Qz. With R the rotation matrix (column vectors): sin(pitch) = -R12,
        // cos(pitch) = |(R10, R11)|, roll = atan2(R10, R11), yaw = atan2(R02, R22). Taking the pitch from both its
        // sine and its cosine, in double precision, keeps all three angles exact close to the poles, where an
        // arcsine (and float rounding of R11) loses them.
        double x = rotation.X, y = rotation.Y, z = rotation.Z, w = rotation.W;
        var n = Math.Sqrt(x * x + y * y + z * z + w * w);
        if (n < 1e-12) return Vector3.Zero;
        x /= n;
        y /= n;
        z /= n;
        w /= n;
        var sinPitch = 2 * (w * x - y * z);
        var r10 = 2 * (x * y + w * z);
        var r11 = 1 - 2 * (x * x + z * z);
        var cosPitch = Math.Sqrt(r10 * r10 + r11 * r11);
        double pitch, yaw, roll;
        if (cosPitch < 1e-6)
        {
            // Looking straight up or down: yaw and roll turn about the same axis; put it all in the yaw.
            pitch = Math.CopySign(Math.PI / 2, sinPitch);
            yaw = Math.Atan2(-2 * (x * z - w * y), 1 - 2 * (y * y + z * z));
            roll = 0;
        }
        else
        {
            pitch = Math.Atan2(sinPitch, cosPitch);
            yaw = Math.Atan2(2 * (x * z + w * y), 1 - 2 * (x * x + y * y));
            roll = Math.Atan2(r10, r11);
        }
        return new Vector3(Wrap360(pitch * (180 / Math.PI)), Wrap360(yaw * (180 / Math.PI)), Wrap360(roll * (180 / Math.PI)));
    }

    /// <summary>Spherical interpolation, with <paramref name="t"/> clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f));

    private static float Wrap360(double deg)
    {
        deg %= 360;
        if (deg < 0) deg += 360;
        var f = (float)deg;
        return f >= 360f ? 0f : f;
    }
}
