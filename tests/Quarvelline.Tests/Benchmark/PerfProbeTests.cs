/*
 * Drives PerfProbe with frames of chosen length and checks its "[Perf]" log line and its static
 * Summary. The constructor registers a memory sink and clears the totals and draw counters, since
 * these are process-wide; Dispose undoes the set-up. Run covers the tests that expect one logged
 * window, while the others build the probe themselves because they need Active off or a reset
 * midway.
 */
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Logging;

namespace Quarvelline.Tests.Benchmark;

public sealed class PerfProbeTests : IDisposable
{
    private readonly GameHost host = new();
    private readonly MemoryLogSink sink = new();

    public PerfProbeTests()
    {
        Log.AddSink(sink);
        PerfProbe.ResetTotals();
        // Draw counters are process-wide; tests that drew before leave theirs behind.
        Quarvelline.Engine.Rendering.RenderStats.Batches = 0;
        Quarvelline.Engine.Rendering.RenderStats.SetPassCalls = 0;
        Quarvelline.Engine.Rendering.RenderStats.Triangles = 0;
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        // Active is static, so the value a test forced would otherwise carry over into later
        // tests.
        PerfProbe.Active = Application.IsDevelopmentBuild;
        PerfProbe.ResetTotals();
        host.Dispose();
    }

    /// <summary>
    /// Active must be set before the component is added. Assert.Single also proves that the frames
    /// close exactly one 5 s window: a second "[Perf]" line would fail the test.
    /// </summary>
    private string Run(IEnumerable<double> frames)
    {
        PerfProbe.Active = true;
        new GameObject("probe").AddComponent<PerfProbe>();
        foreach (var f in frames) host.RunFrame(f);
        return Assert.Single(sink.Messages(LogLevel.Info), m => m.StartsWith("[Perf]"));
    }

    [Fact]
    public void Steady_sixty_frames_a_second()
    {
        // 5 s at 60 fps is 300 frames; 301 get past the end of one window without nearing a
        // second.
        var line = Run(Enumerable.Repeat(1 / 60.0, 301));
        Assert.StartsWith("[Perf] fps 60.0 min 60.0 p95 16.7 ms | batches 0 setpass 0 tris 0.0k | pos 0 0 0", line);
        Assert.Equal("avg 60.0 fps over 5 s, worst 5 s window 60.0 fps", PerfProbe.Summary);
    }

    [Fact]
    public void One_slow_frame_shows_in_min_but_not_in_the_percentile()
    {
        // The first 5 s hold about 295 frames, one of them 0.1 s long. Min becomes 1 / 0.1 = 10
        // fps, but one frame in 295 is far less than the slowest 5 %, so p95 stays at 16.7 ms.
        var line = Run(Enumerable.Repeat(1 / 60.0, 100).Append(0.1).Concat(Enumerable.Repeat(1 / 60.0, 300)));
        Assert.Contains("min 10.0 p95 16.7 ms", line);
    }

    [Fact]
    public void Frames_beyond_the_buffer_do_not_count()
    {
        var line = Run(Enumerable.Repeat(1 / 300.0, 1600));
        Assert.StartsWith("[Perf] fps 204.8", line); // 1024 of the 1500 frames of the 5 s window
    }

    [Fact]
    public void Outside_development_builds_nothing_is_counted()
    {
        PerfProbe.Active = false;
        // LastBatches is static and may hold an earlier test's value, so the test checks that it
        // stays unchanged, not that it is zero.
        var batches = PerfProbe.LastBatches;
        Quarvelline.Engine.Rendering.RenderStats.Batches = 12;
        var probe = new GameObject("probe").AddComponent<PerfProbe>();
        for (var i = 0; i < 400; i++) host.RunFrame(1 / 60.0);
        Assert.False(probe.Enabled);
        Assert.Equal("avg 0.0 fps over 0 s, worst 5 s window 0.0 fps", PerfProbe.Summary);
        Assert.Equal(batches, PerfProbe.LastBatches);
    }

    [Fact]
    public void Outside_development_builds_a_benchmark_run_counts_without_logging()
    {
        PerfProbe.Active = false;
        BenchmarkFlyover.ResetRequest();
        Application.SetCommandLineArgs(new[] { "game", BenchmarkFlyover.Argument });
        try
        {
            var probe = new GameObject("probe").AddComponent<PerfProbe>();
            for (var i = 0; i < 301; i++) host.RunFrame(1 / 60.0);
            Assert.True(probe.Enabled);
            Assert.Equal("avg 60.0 fps over 5 s, worst 5 s window 60.0 fps", PerfProbe.Summary);
            Assert.DoesNotContain(sink.Messages(LogLevel.Info), m => m.StartsWith("[Perf]"));
        }
        finally
        {
            // The request and the arguments are process-wide too; the finally block restores them
            // even when an assertion fails.
            BenchmarkFlyover.ResetRequest();
            Application.SetCommandLineArgs(Environment.GetCommandLineArgs());
        }
    }

    [Fact]
    public void Clearing_the_totals_starts_a_fresh_window()
    {
        PerfProbe.Active = true;
        new GameObject("probe").AddComponent<PerfProbe>();
        // A load hitch, then the totals are cleared (a benchmark's warm-up ends); the hitch must not reach the report.
        host.RunFrame(1 / 60.0);
        host.RunFrame(0.25);
        host.RunFrame(1 / 60.0);
        // If the 0.25 s frame survived this call, min would read 1 / 0.25 = 4 fps.
        PerfProbe.ResetTotals();
        for (var i = 0; i < 301; i++) host.RunFrame(1 / 60.0);
        var line = Assert.Single(sink.Messages(LogLevel.Info), m => m.StartsWith("[Perf]"));
        Assert.StartsWith("[Perf] fps 60.0 min 60.0", line);
        Assert.Equal("avg 60.0 fps over 5 s, worst 5 s window 60.0 fps", PerfProbe.Summary);
    }
}
