/*
 * Runs the benchmark flyover on a GameHost and checks its path sampling, the course of a run from
 * warm-up to quit, and the conditions that keep it off. Create makes the component, and its
 * start-up work runs in the first RunFrame, so a test can still change fields, flag files or
 * arguments in between. The command line, fixed step, flyover request and performance totals are
 * static; the constructor sets them and Dispose puts them back.
 */
using System.Numerics;
using Quarvelline.CameraSystem;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Logging;
using Quarvelline.Tests.Core;

namespace Quarvelline.Tests.Benchmark;

public sealed class BenchmarkFlyoverTests : IDisposable
{
    /// <summary>
    /// Equal to the fixed step set in the constructor, so one RunFrame stands for one physics step
    /// and frames can be counted as steps.
    /// </summary>
    private const double Frame = 1 / 120.0;
    private readonly TempDataFolder data = new();
    private readonly GameHost host = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the step from before the
    /// test changed it.
    /// </summary>
    private readonly float fixedStep = Time.FixedDeltaTime;

    public BenchmarkFlyoverTests()
    {
        Time.FixedDeltaTime = 1f / 120f;
        BenchmarkFlyover.ResetRequest();
        Application.SetCommandLineArgs(new[] { "game", BenchmarkFlyover.Argument });
        PerfProbe.ResetTotals();
    }

    public void Dispose()
    {
        // The host goes first, so its components are gone before the static values they read are
        // changed back.
        host.Dispose();
        Time.FixedDeltaTime = fixedStep;
        BenchmarkFlyover.ResetRequest();
        Application.SetCommandLineArgs(Environment.GetCommandLineArgs());
        PerfProbe.ResetTotals();
        data.Dispose();
    }

    /// <summary>
    /// Four corners at a height of 10 m; the path closes by itself, so its length is four times the
    /// side.
    /// </summary>
    private static Vector3[] Square(float side) =>
        new[] { new Vector3(0, 10, 0), new Vector3(side, 10, 0), new Vector3(side, 10, side), new Vector3(0, 10, side) };

    /// <summary>
    /// Accepts a null drone, because building the path needs nothing but waypoints and one case
    /// checks that a run without a drone stays off.
    /// </summary>
    private static BenchmarkFlyover Flyover(DroneController? drone, params Vector3[] waypoints)
    {
        var flyover = BenchmarkFlyover.Create(drone!, waypoints);
        flyover.drone = drone;
        return flyover;
    }

    private static DroneController Drone(bool withCamera)
    {
        var go = new GameObject("Drone");
        var drone = go.AddComponent<DroneController>();
        if (withCamera)
        {
            var cam = new GameObject("Fpv", go.Transform).AddComponent<FpvCamera>();
            // Differs from the default tilt of 25 degrees, so a test can tell which of the two was
            // used.
            cam.uptilt = 40f;
        }
        return drone;
    }

    /// <summary>
    /// Filtering by prefix keeps other info messages from upsetting the checks on single and last
    /// lines.
    /// </summary>
    private IEnumerable<string> Bench() => data.Sink.Messages(LogLevel.Info).Where(m => m.StartsWith("[Bench]"));

    [Theory]
    [InlineData(0.4f, 2)]
    [InlineData(10.2f, 11)]
    [InlineData(3f, 3)]
    public void Each_segment_gets_about_one_sample_a_metre_and_at_least_two(float side, int perSegment)
    {
        var flyover = Flyover(null, Square(side));
        flyover.BuildSamples();
        // A side is rounded up to whole metres, with a minimum of 2: 10.2 m gives 11 samples, 0.4
        // m gives 2. The extra one closes the loop, so a side of 10.2 m makes 4 × 11 + 1 = 45.
        Assert.Equal(4 * perSegment + 1, flyover.Samples.Count);
        Assert.Equal(flyover.Samples.Count, flyover.Distances.Count);
        Assert.Equal(0f, flyover.Distances[0]);
    }

    [Fact]
    public void A_triangle_passes_every_waypoint_and_closes_on_the_first()
    {
        var points = new[] { new Vector3(0, 5, 0), new Vector3(20, 5, 0), new Vector3(10, 8, 15) };
        var flyover = Flyover(null, points);
        flyover.BuildSamples();
        var s = flyover.Samples;
        // Segments of 20, 18.3 and 18.3 m: 20, 19 and 19 samples.
        Assert.Equal(20 + 19 + 19 + 1, s.Count);
        Assert.Equal(points[0], s[0]);
        // A waypoint is the first sample of its segment, so the second sits at index 20 and the
        // third at 20 + 19 = 39.
        Assert.Equal(points[1], s[20]);
        Assert.True(Vector3.Distance(points[2], s[39]) < 1e-4f);
        Assert.Equal(points[0], s[^1]);
        // Looking up a point by distance relies on this order.
        for (var i = 1; i < s.Count; i++) Assert.True(flyover.Distances[i] >= flyover.Distances[i - 1]);

        // Looking points up forward and back again gives points on the path between its samples.
        var total = flyover.TotalLength;
        Assert.Equal(points[1], flyover.PointAt(flyover.Distances[20]));
        Assert.Equal(points[0], flyover.PointAt(total));
        Assert.Equal(points[0], flyover.PointAt(0f));
        // A distance before the start is held at the start instead of wrapping back round the
        // loop.
        Assert.Equal(points[0], flyover.PointAt(-5f));
        Assert.Equal(points[1], flyover.PointAt(flyover.Distances[20]));
    }

    [Fact]
    public void A_run_holds_the_drone_through_the_warmup_flies_one_loop_and_quits()
    {
        var drone = Drone(withCamera: true);
        var router = new GameObject("InputRouter").AddComponent<InputRouter>();
        var sticks = new GameObject("TouchControls").AddComponent<TouchControls>();
        var flyover = Flyover(drone, Square(50f));
        host.RunFrame(Frame);

        Assert.True(flyover.Running);
        Assert.False(router.Enabled);
        Assert.False(sticks.Visible);
        Assert.True(drone.Body.IsKinematic);
        var total = flyover.TotalLength;
        Assert.Equal($"[Bench] start: {total:0} m at 16 m/s", Assert.Single(Bench()));

        // Warm-up: held at the start, facing along the path with the nose down by the camera's uptilt.
        for (var i = 0; i < 120 * 3 - 2; i++) host.RunFrame(Frame);
        Assert.Equal(0f, flyover.Travelled);
        Assert.True(Vector3.Distance(new Vector3(0, 10, 0), drone.Body.Position) < 0.01f);
        var forward = Vector3.Transform(Vector3.UnitZ, drone.Body.Rotation);
        // A pitch of 40 degrees down gives Y = -sin 40° ≈ -0.64, leaving cos 40° ≈ 0.77 along X
        // for the heading check.
        Assert.Equal(-MathF.Sin(40f * MathF.PI / 180f), forward.Y, 2);
        Assert.True(forward.X > 0.5f, "faces along the first side");
        // Warm-up frames must stay out of the totals, or they would skew the average.
        Assert.Equal(0, PerfProbe.TotalFrames);

        var steps = 0;
        // The limit of 12000 steps ends a run that would otherwise hang; 200 m at 16 m/s takes
        // about 1500.
        while (flyover.Running && steps < 120 * 100)
        {
            host.RunFrame(Frame);
            steps++;
        }
        Assert.False(flyover.Running);
        // The run ends on the first step at or past the full length, so it can overshoot by one
        // step at most: 16 / 120 ≈ 0.13 m.
        Assert.InRange(flyover.Travelled, total, total + 16f / 120f);
        Assert.InRange(steps, (int)(total / 16f * 120f) - 2, (int)(total / 16f * 120f) + 3);
        // No frame time was recorded here, so the summary must print zeros and not the result of
        // dividing by 0 s.
        Assert.Equal("[Bench] done: avg 0.0 fps over 0 s, worst 5 s window 0.0 fps", Bench().Last());
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Without_a_camera_the_nose_is_down_by_the_default_tilt()
    {
        var drone = Drone(withCamera: false);
        var flyover = Flyover(drone, Square(30f));
        flyover.quitWhenDone = false;
        host.RunFrame(Frame);
        host.RunFrame(Frame);
        var forward = Vector3.Transform(Vector3.UnitZ, drone.Body.Rotation);
        Assert.Equal(-MathF.Sin(25f * MathF.PI / 180f), forward.Y, 2);
        Assert.False(Application.QuitRequested);
    }

    /// <summary>
    /// Each case spoils one condition and leaves the others met. A flyover that stays off must also
    /// leave no trace: input stays enabled, the body stays under physics and nothing is logged.
    /// </summary>
    [Theory]
    [InlineData("no request")]
    [InlineData("memory run")]
    [InlineData("two waypoints")]
    [InlineData("no drone")]
    public void Stays_off_unless_a_flyover_can_run(string why)
    {
        if (why == "no request") Application.SetCommandLineArgs(new[] { "game" });
        // The command line still asks for a flyover here, so this shows that a memory request in
        // the flag file wins.
        if (why == "memory run") File.WriteAllText(data.File(BenchmarkFlyover.FlagFile), "memory");
        var drone = Drone(withCamera: true);
        var router = new GameObject("InputRouter").AddComponent<InputRouter>();
        var points = why == "two waypoints" ? Square(20f)[..2] : Square(20f);
        var flyover = Flyover(why == "no drone" ? null : drone, points);
        host.RunFrame(Frame);

        Assert.False(flyover.Enabled);
        Assert.False(flyover.Running);
        Assert.True(router.Enabled);
        Assert.False(drone.Body.IsKinematic);
        Assert.Empty(Bench());
    }

    [Fact]
    public void A_speed_that_is_not_positive_flies_at_the_default()
    {
        var flyover = Flyover(Drone(withCamera: false), Square(20f));
        // NaN > 0 is false, so a test for a positive speed turns away NaN and -3 alike.
        flyover.speed = float.NaN;
        Assert.Equal(16f, flyover.Speed);
        flyover.speed = -3f;
        Assert.Equal(16f, flyover.Speed);
        flyover.speed = 30f;
        Assert.Equal(30f, flyover.Speed);
    }
}
