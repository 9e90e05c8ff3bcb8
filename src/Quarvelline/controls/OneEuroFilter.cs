namespace Quarvelline.Controls;

/// <summary>
/// The one-euro filter: a low-pass filter whose cutoff rises with the speed of change, so slow drift is
/// smoothed strongly and quick moves pass with little lag.
/// </summary>
public sealed class OneEuroFilter
{
    private float previous, previousDerivative;
    private bool initialized;

    public OneEuroFilter(float minCutoff, float beta, float derivativeCutoff)
    {
        MinCutoff = minCutoff;
        Beta = beta;
        DerivativeCutoff = derivativeCutoff;
    }

    public float MinCutoff { get; }
    public float Beta { get; }
    public float DerivativeCutoff { get; }

    public float Filter(float value, float deltaTime)
    {
        if (float.IsNaN(value)) return initialized ? previous : 0f;
        if (!initialized)
        {
            previous = value;
            previousDerivative = 0f;
            initialized = true;
            return value;
        }
        if (!(deltaTime > 0f)) return previous;
        var dx = (value - previous) / deltaTime;
        var d = previousDerivative + (dx - previousDerivative) * Alpha(DerivativeCutoff, deltaTime);
        var cutoff = MinCutoff + Beta * MathF.Abs(d);
        var x = previous + (value - previous) * Alpha(cutoff, deltaTime);
        previous = x;
        previousDerivative = d;
        return x;
    }

    public void Reset() => initialized = false;

    public static float Alpha(float cutoff, float deltaTime) => 1f / (1f + (1f / (6.2831855f * cutoff)) / deltaTime);
}
