/*
 * Stateless vector and scalar helpers for per-frame movement. Near-zero lengths and empty ranges
 * are caught before dividing. SmoothDamp limits its step through ClampLength and keeps its state
 * in the caller's velocity, which must be passed back on each call.
 */
using System.Numerics;

namespace Quarvelline.Engine.Maths;

public static class VectorMath
{
    /// <summary>The vector with its component along the plane's normal removed.</summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
    {
        var sq = planeNormal.LengthSquared();
        if (sq < 1e-12f) return vector;
        // Dividing by the squared length lets the normal have any length: (1,3,0) against (0,2,0)
        // gives 6 / 4 = 1.5 and leaves (1,0,0).
        return vector - planeNormal * (Vector3.Dot(vector, planeNormal) / sq);
    }

    public static Vector3 ClampLength(Vector3 vector, float maxLength)
    {
        var sq = vector.LengthSquared();
        if (sq <= maxLength * maxLength || sq == 0) return vector;
        return vector * (maxLength / MathF.Sqrt(sq));
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        var len = d.Length();
        // Returning the target itself makes arrival exact and avoids dividing by a zero length.
        if (len <= maxDelta || len < 1e-9f) return target;
        return current + d / len * maxDelta;
    }

    /// <summary>
    /// Critically damped spring toward <paramref name="target"/>: reaches it in about <paramref name="smoothTime"/>
    /// without overshoot; <paramref name="velocity"/> carries the spring's state between calls.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        if (deltaTime <= 0) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // Approximates e^-x by a polynomial, so the decay stays between 0 and 1 even for long
        // frames.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTarget = target;
        var maxChange = maxSpeed * smoothTime;
        change = ClampLength(change, maxChange);
        // Moves the working target to match the shortened distance; the overshoot test below still
        // needs the real one.
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Never pass the goal.
        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0)
        {
            output = originalTarget;
            // Output equals the target here, so the stored velocity becomes zero and the next call
            // starts at rest.
            velocity = (output - originalTarget) / deltaTime;
        }
        return output;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>
    /// Reversed ranges work too: from 10 to 0, the value 4 gives -6 / -10 = 0.6.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Math.Clamp((value - a) / (b - a), 0f, 1f);
}
