namespace Quarvelline.Controls;

/// <summary>
/// The two curves every analogue input goes through, dead zone first, then expo. Both are safe for any
/// input: a NaN value reads as centred, and a dead zone or expo from a hand-edited settings file can neither
/// kill an axis (dead zone kept below 1) nor reverse it (expo kept within 0..1).
/// </summary>
public static class StickCurves
{
    /// <summary>Largest dead zone the curve accepts; a larger one would leave no travel at all.</summary>
    public const float MaxDeadzone = 0.95f;

    /// <summary>|v| ≤ d gives 0; otherwise (|v| − d) / (1 − d), capped at 1, with the sign of v.</summary>
    public static float Deadzone(float value, float deadzone)
    {
        if (float.IsNaN(value)) return 0f;
        var d = SafeDeadzone(deadzone);
        var a = MathF.Abs(value);
        if (a <= d) return 0f;
        var r = MathF.Min((a - d) / (1f - d), 1f);
        return value >= 0f ? r : -r;
    }

    /// <summary>(1 − e)·v + e·v³.</summary>
    public static float Expo(float value, float expo)
    {
        if (float.IsNaN(value)) return 0f;
        var e = Clamp(expo, 0f, 1f, 0f);
        return (1f - e) * value + e * value * value * value;
    }

    internal static float SafeDeadzone(float deadzone) => Clamp(deadzone, 0f, MaxDeadzone, 0f);

    /// <summary>Clamps, reading NaN as <paramref name="fallback"/>.</summary>
    internal static float Clamp(float v, float min, float max, float fallback) =>
        float.IsNaN(v) ? fallback : v < min ? min : v > max ? max : v;
}
