using System.Globalization;
using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Core;

/// <summary>
/// Development builds: logs the frame rate, the slowest frame, the 95th-percentile frame time and the draw counters
/// every few seconds. It keeps running totals for the benchmark flyover and the HUD, in every build during a
/// benchmark run.
/// </summary>
public sealed class PerfProbe : Component
{
    public const int MaxSamples = 1024;

    /// <summary>Report period, unscaled seconds.</summary>
    public float interval = 5f;

    private readonly float[] frameTimes = new float[MaxSamples];
    private readonly float[] sorted = new float[MaxSamples];
    private int count;
    private float windowTime;
    // Totals cleared since this window began: the window starts afresh, so no report mixes frames from before.
    private static int resets;
    private int windowResets = resets;

    public static int TotalFrames { get; private set; }
    public static float TotalTime { get; private set; }
    public static float WorstWindowFps { get; private set; } = float.MaxValue;
    public static long LastBatches { get; private set; }
    public static long LastTriangles { get; private set; }

    public static void ResetTotals()
    {
        TotalFrames = 0;
        TotalTime = 0f;
        WorstWindowFps = float.MaxValue;
        resets++;
        DrawBreakdown.ResetRun();
    }

    public static string Summary => string.Format(CultureInfo.InvariantCulture,
        "avg {0:0.0} fps over {1:0} s, worst 5 s window {2:0.0} fps",
        TotalTime > 0 ? TotalFrames / TotalTime : 0f, TotalTime, WorstWindowFps == float.MaxValue ? 0f : WorstWindowFps);

    /// <summary>Development builds count and log; elsewhere the probe only counts for a benchmark run.</summary>
    internal static bool Active { get; set; } = Application.IsDevelopmentBuild;

    // A benchmark run measures in every build: its summary is made of these totals.
    private static bool Counts => Active || BenchmarkFlyover.IsRequested;

    protected override void OnEnable()
    {
        if (!Counts) Enabled = false;
    }

    protected override void OnUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        if (windowResets != resets)
        {
            windowResets = resets;
            count = 0;
            windowTime = 0f;
        }
        LastBatches = RenderStats.Batches;
        LastTriangles = RenderStats.Triangles;
        if (count < MaxSamples) frameTimes[count++] = dt;
        windowTime += dt;
        TotalFrames++;
        TotalTime += dt;
        if (windowTime >= interval) Report();
    }

    private void Report()
    {
        var n = count;
        var fps = windowTime > 0 ? n / windowTime : 0f;
        WorstWindowFps = MathF.Min(WorstWindowFps, fps);
        count = 0;
        windowTime = 0f;
        // The log line is a development diagnostic; a benchmark run in another build keeps only the totals.
        if (!Active) return;
        var slowest = 0f;
        for (var i = 0; i < n; i++) slowest = MathF.Max(slowest, frameTimes[i]);
        Array.Copy(frameTimes, sorted, n);
        Array.Sort(sorted, 0, n);
        var index = Math.Clamp((int)MathF.Ceiling(n * 0.95f) - 1, 0, Math.Max(0, n - 1));
        var p95 = n > 0 ? sorted[index] : 0f;
        var cam = Camera.Main;
        var pos = cam is not null ? cam.Transform.Position : Vector3.Zero;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[Perf] fps {0:0.0} min {1:0.0} p95 {2:0.0} ms | batches {3} setpass {4} tris {5:0.0}k | pos {6:0} {7:0} {8:0}",
            fps, 1f / MathF.Max(slowest, 0.0001f), p95 * 1000f, RenderStats.Batches, RenderStats.SetPassCalls,
            RenderStats.Triangles / 1000f, pos.X, pos.Y, pos.Z));
    }
}
