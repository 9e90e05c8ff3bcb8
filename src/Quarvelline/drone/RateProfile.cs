using System.Text.Json.Serialization;

namespace Quarvelline.Drone;

/// <summary>A rate curve: degrees per second for a stick value.</summary>
public sealed class RateProfile
{
    /// <summary>Rotation rate around the stick centre, degrees per second per unit of stick.</summary>
    public float CenterSensitivity = 150f;

    /// <summary>Rotation rate at full deflection, degrees per second.</summary>
    public float MaxRate = 500f;

    /// <summary>0..1: higher gives a softer centre and steeper ends.</summary>
    public float Expo = 0.4f;

    public RateProfile() { }

    public RateProfile(float centerSensitivity, float maxRate, float expo)
    {
        CenterSensitivity = centerSensitivity;
        MaxRate = maxRate;
        Expo = expo;
    }

    /// <summary>The rate in degrees per second for a stick value on this curve.</summary>
    public float Evaluate(float stick) => ActualRates(stick, CenterSensitivity, MaxRate, Expo);

    public void CopyFrom(RateProfile other)
    {
        CenterSensitivity = other.CenterSensitivity;
        MaxRate = other.MaxRate;
        Expo = other.Expo;
    }

    /// <summary>C·s + max(0, M − C)·|s|·(E·s⁵ + (1 − E)·s), with s clamped to -1..1.</summary>
    public static float ActualRates(float stick, float centerSensitivity, float maxRate, float expo)
    {
        var s = Math.Clamp(stick, -1f, 1f);
        if (float.IsNaN(s)) return 0f;
        var s5 = s * s * s * s * s;
        return centerSensitivity * s + MathF.Max(0f, maxRate - centerSensitivity) * MathF.Abs(s) * (expo * s5 + (1f - expo) * s);
    }
}
