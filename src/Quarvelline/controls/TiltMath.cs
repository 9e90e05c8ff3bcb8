using System.Numerics;

namespace Quarvelline.Controls;

/// <summary>Geometry of device tilt: the neutral frame from a gravity reading, and the tilt angles against it.</summary>
public static class TiltMath
{
    private const float RadToDeg = 57.29578f;

    public static bool TryCreateFrame(Vector3 gravity, out TiltFrame frame)
    {
        frame = default;
        if (!(gravity.LengthSquared() >= 1e-6f)) return false;
        var down = Vector3.Normalize(gravity);
        var right = new Vector3(1f, 0f, 0f) - down * down.X;
        // The device's x axis within about 5.7 degrees of the vertical gives no usable right axis.
        if (right.LengthSquared() < 0.01f) return false;
        right = Vector3.Normalize(right);
        var forward = new Vector3(
            right.Y * down.Z - right.Z * down.Y,
            right.Z * down.X - right.X * down.Z,
            right.X * down.Y - right.Y * down.X);
        frame = new TiltFrame(right, down, forward);
        return true;
    }

    /// <summary>(pitch, roll) in degrees, -180..180; both 0 at the neutral attitude.</summary>
    public static Vector2 GetTiltAngles(TiltFrame frame, Vector3 gravity)
    {
        if (!(gravity.LengthSquared() >= 1e-6f)) return Vector2.Zero;
        var g = Vector3.Normalize(gravity);
        var down = Vector3.Dot(g, frame.Down);
        return new Vector2(
            MathF.Atan2(Vector3.Dot(g, frame.Forward), down) * RadToDeg,
            MathF.Atan2(Vector3.Dot(g, frame.Right), down) * RadToDeg);
    }
}
