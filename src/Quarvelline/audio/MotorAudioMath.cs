/*
 * Holds stateless formulas that turn stick commands into motor thrust and pitch, and positions and
 * velocities into gain, pan and Doppler shift. DroneAudio calls them each frame; Doppler and Pan
 * return a neutral value when the points are too close or the result is NaN.
 */
using System.Numerics;

namespace Quarvelline.Audio;

/// <summary>The pure sums behind the drone's motor sound.</summary>
public static class MotorAudioMath
{
    public const float SpeedOfSound = 343f;

    // Signs of pitch, roll and yaw in each motor's thrust: 0 and 1 are the front pair, 0 and 2 the right-hand pair.
    private static readonly sbyte[,] Signs =
    {
        { -1, -1, 1 },
        { -1, 1, -1 },
        { 1, -1, -1 },
        { 1, 1, 1 },
    };

    public static float MotorThrust(int motor, float collective, float pitch, float roll, float yaw)
    {
        var mix = Signs[motor, 0] * pitch + Signs[motor, 1] * roll + Signs[motor, 2] * yaw;
        // The floor of 0.3 lets the sticks be heard at zero throttle. Full pitch at collective 0.5
        // gives motor 2 0.56 and motor 0 0.44.
        return Clamp01(collective + MathF.Max(collective, 0.3f) * 0.12f * mix);
    }

    /// <summary>
    /// Thrust goes with the square of rotor speed, hence the root: 0.25 between 95 and 480 Hz gives
    /// 287.5 Hz.
    /// </summary>
    public static float MotorFrequency(float thrust, float idleHz, float maxHz) =>
        idleHz + (maxHz - idleHz) * MathF.Min(1f, MathF.Sqrt(Clamp01(thrust)));

    public static float Doppler(Vector3 source, Vector3 sourceVelocity, Vector3 listener, Vector3 listenerVelocity, float scale)
    {
        var offset = listener - source;
        var d = offset.Length();
        if (!(d >= 0.5f)) return 1f;
        var n = offset / d;
        // With n pointing from source to listener, a source closing at 20 m/s at scale 2.5 gives
        // 343 / 293, about 1.17. The floor of 1 stops a scaled speed near that of sound from
        // dividing by zero or flipping the sign.
        var result = (SpeedOfSound - Vector3.Dot(listenerVelocity, n) * scale) /
                     MathF.Max(1f, SpeedOfSound - Vector3.Dot(sourceVelocity, n) * scale);
        return float.IsNaN(result) ? 1f : Math.Clamp(result, 0.7f, 1.4f);
    }

    /// <summary>
    /// The reference must be above 0, or a distance of 0 gives NaN.
    /// </summary>
    public static float DistanceGain(float distance, float reference) => reference / MathF.Max(distance, reference);

    public static float Pan(Vector3 listenerRight, Vector3 listener, Vector3 source, float width)
    {
        var v = source - listener;
        var sq = v.LengthSquared();
        if (!(sq >= 0.25f)) return 0f;
        var result = Vector3.Dot(listenerRight, v / MathF.Sqrt(sq)) * width;
        return float.IsNaN(result) ? 0f : Math.Clamp(result, -1f, 1f);
    }

    /// <summary>
    /// NaN fails the first comparison and becomes 0.
    /// </summary>
    internal static float Clamp01(float x) => x > 0f ? (x < 1f ? x : 1f) : 0f;
}
