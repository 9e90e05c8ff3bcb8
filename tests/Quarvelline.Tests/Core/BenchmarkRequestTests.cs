/*
 * Checks how a benchmark run is requested, through a flag file in the data folder or a command
 * line argument. Parse turns the file's text into a Request; the request is held in static state
 * until ConsumeLaunch takes it. The constructor and Dispose therefore reset that state and the
 * arguments around each test.
 */
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Graphics;
using Quarvelline.Tests.Core;

namespace Quarvelline.Tests.Core;

public sealed class BenchmarkRequestTests : IDisposable
{
    private readonly TempDataFolder data = new();

    public BenchmarkRequestTests()
    {
        BenchmarkFlyover.ResetRequest();
        // Replaces the test runner's own arguments, so that only what a test sets can request a
        // run.
        Application.SetCommandLineArgs(new[] { "game" });
    }

    public void Dispose()
    {
        BenchmarkFlyover.ResetRequest();
        Application.SetCommandLineArgs(Environment.GetCommandLineArgs());
        data.Dispose();
    }

    /// <summary>
    /// Tokens may come in any order and case. A frame rate below 30 is dropped to 0, the last of
    /// two presets wins, and "Custom" sets neither preset nor map.
    /// </summary>
    [Theory]
    [InlineData("45 low testing", GraphicsPreset.Low, 45, "testing", false)]
    [InlineData("29 high", GraphicsPreset.High, 0, null, false)]
    [InlineData("30 high", GraphicsPreset.High, 30, null, false)]
    [InlineData("Custom memory", null, 0, null, true)]
    [InlineData("MEMORY Testing", null, 0, "testing", true)]
    [InlineData("+60 medium ULTRA", GraphicsPreset.Ultra, 60, null, false)]
    [InlineData("", null, 0, null, false)]
    public void Flag_file_tokens(string text, GraphicsPreset? preset, int fps, string? map, bool memory)
        => Assert.Equal(new BenchmarkFlyover.Request(preset, fps, map, memory), BenchmarkFlyover.Parse(text));

    [Fact]
    public void A_flag_file_requests_one_run_and_is_deleted()
    {
        File.WriteAllText(data.File(BenchmarkFlyover.FlagFile), "45 low testing");
        // This first query reads and deletes the file; the values checked after it come from
        // memory.
        Assert.True(BenchmarkFlyover.TryGetRequestedPreset(out var preset));
        Assert.Equal(GraphicsPreset.Low, preset);
        Assert.Equal(45, BenchmarkFlyover.RequestedFps);
        Assert.False(File.Exists(data.File(BenchmarkFlyover.FlagFile)));
        Assert.True(BenchmarkFlyover.ConsumeLaunch(out var mapId, out var mem));
        Assert.Equal(("testing", false), (mapId, mem));
        // The launch is handed out once, so a second call cannot start another run.
        Assert.False(BenchmarkFlyover.ConsumeLaunch(out _, out _));
    }

    [Theory]
    [InlineData("-benchmark", true)]
    [InlineData("-Benchmark", false)]
    public void The_argument_is_case_sensitive(string arg, bool requested)
    {
        Application.SetCommandLineArgs(new[] { "game", arg });
        Assert.Equal(requested, BenchmarkFlyover.IsRequested);
        // The argument names no preset, so this returns false and hands back Medium even when a
        // run is requested.
        Assert.False(BenchmarkFlyover.TryGetRequestedPreset(out var preset));
        Assert.Equal(GraphicsPreset.Medium, preset);
        Assert.False(BenchmarkFlyover.IsMemoryRun);
    }

    /// <summary>
    /// Opening a fifo for reading waits until something writes to it. The query runs on another
    /// thread so that the timeout can end the test if that happens.
    /// </summary>
    [Fact]
    public async Task A_fifo_named_like_the_flag_requests_nothing_and_does_not_block()
    {
        var flag = data.File(BenchmarkFlyover.FlagFile);
        Quarvelline.TestSupport.StorageFolder.MakeFifoAt(flag);
        // Times out (and fails) when reading the flag blocks.
        Assert.False(await Task.Run(() => BenchmarkFlyover.IsRequested).WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Contains("is not a regular file", Assert.Single(data.Sink.Messages(Quarvelline.Engine.Logging.LogLevel.Warning)));
    }
}
