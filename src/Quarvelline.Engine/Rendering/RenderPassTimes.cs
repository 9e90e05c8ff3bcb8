using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Quarvelline.Engine.Rendering;

/// <summary>
/// Time spent in each kind of render pass, for benchmarks. While <see cref="Enabled"/>, the renderer waits for the
/// graphics device to finish each pass before timing the next, which makes the figures honest and the frame a
/// little slower; off by default.
/// </summary>
public static class RenderPassTimes
{
    private static readonly long[] ticks = new long[(int)RenderPassKind.Overlay + 1];
    private static readonly int[] runs = new int[ticks.Length];
    private static long presentTicks;
    private static long allocated;

    public static bool Enabled { get; set; }

    /// <summary>Frames timed since the last <see cref="Reset"/>.</summary>
    public static int Frames { get; private set; }

    public static void Reset()
    {
        Array.Clear(ticks);
        Array.Clear(runs);
        presentTicks = 0;
        allocated = 0;
        Frames = 0;
    }

    internal static void Record(RenderPassKind kind, long elapsed)
    {
        ticks[(int)kind] += elapsed;
        runs[(int)kind]++;
    }

    internal static void FrameDone(long allocatedBytes)
    {
        Frames++;
        allocated += allocatedBytes;
    }

    /// <summary>Managed bytes the renderer allocated per frame, on average.</summary>
    public static double AllocatedBytesPerFrame => Frames == 0 ? 0 : allocated / (double)Frames;

    /// <summary>Adds the time the host spent presenting the frame (swapping buffers).</summary>
    public static void RecordPresent(long elapsed) => presentTicks += elapsed;

    /// <summary>Average milliseconds per frame spent in passes of this kind.</summary>
    public static double Milliseconds(RenderPassKind kind) =>
        Frames == 0 ? 0 : ticks[(int)kind] * 1000.0 / Stopwatch.Frequency / Frames;

    public static double PresentMilliseconds => Frames == 0 ? 0 : presentTicks * 1000.0 / Stopwatch.Frequency / Frames;

    /// <summary>"ShadowMap 1.20 ms, Opaque 2.10 ms, ..." for the kinds that ran, then the present and the allocations.</summary>
    public static string Summary()
    {
        var sb = new StringBuilder();
        for (var k = RenderPassKind.ShadowMap; k <= RenderPassKind.Overlay; k++)
        {
            if (runs[(int)k] == 0) continue;
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(k.ToString()).Append(' ').Append(Milliseconds(k).ToString("0.00", CultureInfo.InvariantCulture)).Append(" ms");
        }
        if (sb.Length > 0) sb.Append(", ");
        sb.Append("Present ").Append(PresentMilliseconds.ToString("0.00", CultureInfo.InvariantCulture)).Append(" ms");
        sb.Append(", renderer allocated ").Append(AllocatedBytesPerFrame.ToString("0", CultureInfo.InvariantCulture)).Append(" B per frame");
        sb.Append(" (").Append(Frames.ToString(CultureInfo.InvariantCulture)).Append(" frames)");
        return sb.ToString();
    }
}
