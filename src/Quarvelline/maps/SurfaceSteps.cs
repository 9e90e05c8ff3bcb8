namespace Quarvelline.Maps;

/// <summary>
/// When a moving water surface takes its next step: slow swells read as smooth at 30 steps a second, and each step
/// uploads the whole surface again, so it is not moved on every drawn frame.
/// </summary>
internal struct SurfaceSteps
{
    public const float Seconds = 1f / 30f;
    private float last;

    public SurfaceSteps() => last = float.NegativeInfinity;

    /// <summary>Whether a step is due at <paramref name="now"/> (a clock that went back counts as due).</summary>
    public bool Due(float now)
    {
        if (now >= last && now - last < Seconds) return false;
        last = now;
        return true;
    }
}
