namespace Quarvelline.Engine;

/// <summary>
/// The game clocks. Scaled time stops while <see cref="TimeScale"/> is 0; unscaled time never stops.
/// Inside a fixed step <see cref="Time"/> and <see cref="DeltaTime"/> read the fixed clock.
/// </summary>
public static class Time
{
    internal static double time, unscaledTime, fixedTime, realtimeSinceStartup;
    internal static float deltaTime, unscaledDeltaTime;
    internal static bool inFixedStep;

    /// <summary>Scaled seconds since the game started (the fixed clock inside a fixed step).</summary>
    public static float TimeSeconds => (float)(inFixedStep ? fixedTime : time);

    /// <summary>Same as <see cref="TimeSeconds"/>, in double precision.</summary>
    public static double TimeAsDouble => inFixedStep ? fixedTime : time;

    public static float DeltaTime => inFixedStep ? FixedDeltaTime * (TimeScale > 0 ? 1f : 0f) : deltaTime;
    public static float UnscaledTime => (float)unscaledTime;
    public static float UnscaledDeltaTime => unscaledDeltaTime;
    public static float FixedTime => (float)fixedTime;
    public static bool InFixedStep => inFixedStep;

    /// <summary>Seconds since the host started, read from the host's clock.</summary>
    public static double RealtimeSinceStartup => realtimeSinceStartup;

    public static float TimeScale { get; set; } = 1f;
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Upper bound of game time advanced in one frame.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static int FrameCount { get; internal set; }

    internal static void Reset()
    {
        time = unscaledTime = fixedTime = realtimeSinceStartup = 0;
        deltaTime = unscaledDeltaTime = 0;
        inFixedStep = false;
        TimeScale = 1f;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        FrameCount = 0;
    }
}
