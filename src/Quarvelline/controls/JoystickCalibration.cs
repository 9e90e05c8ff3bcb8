/*
 * Identifies axes by their position in a float array, so callers must pass values in one fixed
 * order. Begin stores the resting values and clears earlier choices; TryDetect then claims, for
 * one function per call, the free axis that moved furthest from rest. TrackRange widens the range
 * seen on each axis, and BuildBinding combines choice, range and direction into an AxisBinding.
 */
namespace Quarvelline.Controls;

/// <summary>
/// Axis detection for the set-up wizard: which candidate axis the pilot moves for each stick function, in
/// which direction, and the range each axis covers.
/// </summary>
public sealed class JoystickCalibration
{
    public const int Throttle = 0, Yaw = 1, Pitch = 2, Roll = 3;
    public const float DetectThreshold = 0.4f;

    private readonly int[] chosen = { -1, -1, -1, -1 };
    private readonly bool[] inverted = new bool[4];
    private float[] baseline = Array.Empty<float>();
    private float[] min = Array.Empty<float>();
    private float[] max = Array.Empty<float>();

    public void Begin(float[] baselineValues)
    {
        baseline = (float[])baselineValues.Clone();
        min = (float[])baselineValues.Clone();
        max = (float[])baselineValues.Clone();
        Array.Fill(chosen, -1);
        Array.Fill(inverted, false);
    }

    /// <summary>
    /// Claimed axes are skipped, including one this same function claimed before, so a repeated
    /// call moves the function to another axis.
    /// </summary>
    public bool TryDetect(int function, float[] values)
    {
        if ((uint)function >= 4u) return false;
        var best = -1;
        // An axis must move by more than 0.4, and on a tie the lower index wins; a NaN move fails
        // the comparison.
        var bestMove = DetectThreshold;
        var n = Math.Min(values.Length, baseline.Length);
        for (var i = 0; i < n; i++)
        {
            if (IsChosen(i)) continue;
            var move = MathF.Abs(values[i] - baseline[i]);
            if (move > bestMove) { best = i; bestMove = move; }
        }
        if (best < 0) return false;
        chosen[function] = best;
        // A rest of 0 and a value of -0.6 marks the axis inverted.
        inverted[function] = values[best] < baseline[best];
        TrackRange(values);
        return true;
    }

    private bool IsChosen(int axis)
    {
        foreach (var c in chosen) if (c == axis) return true;
        return false;
    }

    public void TrackRange(float[] values)
    {
        var n = Math.Min(values.Length, min.Length);
        for (var i = 0; i < n; i++)
        {
            if (float.IsNaN(values[i])) continue;
            if (values[i] < min[i]) min[i] = values[i];
            if (values[i] > max[i]) max[i] = values[i];
        }
    }

    public int AxisFor(int function) => (uint)function < 4u ? chosen[function] : -1;

    public bool IsInverted(int function) => (uint)function < 4u && inverted[function];

    /// <summary>The binding of a detected function; an unset binding when the function was not detected.</summary>
    public AxisBinding BuildBinding(int function, string controlPath)
    {
        // Throttle's centre is the middle of its range, so -1..1 gives 0; the other functions keep
        // the resting value.
        var axis = AxisFor(function);
        if (axis < 0 || axis >= baseline.Length) return new AxisBinding();
        return new AxisBinding
        {
            Control = controlPath ?? "",
            Min = min[axis],
            Max = max[axis],
            Center = function == Throttle ? (min[axis] + max[axis]) * 0.5f : baseline[axis],
            Invert = inverted[function],
        };
    }
}
