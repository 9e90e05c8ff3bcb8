using System.Numerics;

namespace Quarvelline.Engine.Maths;

/// <summary>
/// Quaternion helpers in the world convention: left-handed, y up, z forward. A positive angle about y turns
/// forward toward right; Euler angles are degrees applied about the fixed axes z, then x, then y.
/// Products read right to left: (a * b) applies b first.
/// </summary>
public static class Rotation3
{
    public const float Deg2Rad = 0.017453292f;
    public const float Rad2Deg = 57.29578f;

    /// <summary>Rotation from Euler angles in degrees: z first, then x, then y (fixed axes).</summary>
    public static Quaternion Euler(float x, float y, float z)
        => Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees (each in 0..360) that <see cref="Euler(float,float,float)"/> turns back into q.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Columns of the rotation for R = Ry * Rx * Rz.
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) > 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            // In gimbal lock only y + z (or y - z) is defined; put it all in y, read from the up axis.
            var up = Vector3.Transform(Vector3.UnitY, q);
            y = sinX > 0 ? MathF.Atan2(up.X, up.Z) : MathF.Atan2(-up.X, -up.Z);
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    /// <summary>Rotation of <paramref name="degrees"/> about <paramref name="axis"/>.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var len = axis.Length();
        if (len < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / len, degrees * Deg2Rad);
    }

    /// <summary>Angle in degrees (0..360) and unit axis of a rotation. The identity gives 0 about x.</summary>
    public static void ToAngleAxis(Quaternion q, out float degrees, out Vector3 axis)
    {
        q = Quaternion.Normalize(q);
        var w = Math.Clamp(q.W, -1f, 1f);
        degrees = 2f * MathF.Acos(w) * Rad2Deg;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        axis = s < 1e-6f ? Vector3.UnitX : new Vector3(q.X, q.Y, q.Z) / s;
    }

    /// <summary>Rotation whose forward (z) axis points along <paramref name="forward"/> and whose up leans toward <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward is parallel to up: pick any right axis perpendicular to it.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
            r = Vector3.Cross(f, r);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Rows are the images of x, y and z (row-vector convention).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Spherical interpolation along the shorter arc; t is clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
        => Quaternion.Normalize(Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f)));

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }

    private static float Wrap360(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0) d += 360f;
        return d >= 360f ? 0f : d;
    }
}
