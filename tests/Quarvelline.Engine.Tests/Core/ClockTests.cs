/*
 * Checks how a host frame turns elapsed time into game time, fixed steps and routine progress.
 * Tests pass exact frame lengths to RunFrame, so no real waiting is involved. StepCounter counts
 * fixed steps, while RoutineRunner logs a word after each kind of wait, so the log shows in which
 * frame a routine resumed.
 */
using System.Collections;
using Quarvelline.Engine;

namespace Quarvelline.Engine.Tests.Core;

public sealed class ClockTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets a fresh host.
    /// </summary>
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class StepCounter : Component
    {
        public int Steps;
        protected override void OnFixedUpdate() => Steps++;
    }

    /// <summary>
    /// The expected count is the capped frame time multiplied by 120, rounded down: 1/15 s gives 8,
    /// 1/60 s gives 2, and 1/240 s is half a step and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.2, 8)]        // capped at 1/15 s
    [InlineData(1 / 15.0, 8)]
    [InlineData(1 / 60.0, 2)]
    [InlineData(1 / 240.0, 0)]  // the accumulator carries the rest
    public void Fixed_steps_per_frame_at_120_hz(double frame, int steps)
    {
        Time.FixedDeltaTime = 1f / 120f;
        Time.MaximumDeltaTime = 1f / 15f;
        var counter = new GameObject("c").AddComponent<StepCounter>();
        host.RunFrame(frame);
        Assert.Equal(steps, counter.Steps);
        Assert.Equal(steps, host.FixedStepsLastFrame);
    }

    [Fact]
    public void A_long_frame_advances_game_time_by_the_cap_and_real_time_fully()
    {
        Time.MaximumDeltaTime = 1f / 15f;
        host.RunFrame(0.2);
        Assert.Equal(1f / 15f, Time.TimeSeconds, 5);
        Assert.Equal(0.2f, Time.UnscaledTime, 5);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_and_fixed_steps()
    {
        Time.FixedDeltaTime = 1f / 120f;
        var counter = new GameObject("c").AddComponent<StepCounter>();
        host.RunFrame(1 / 60.0);
        Time.TimeScale = 0f;
        var before = Time.TimeSeconds;
        for (var i = 0; i < 10; i++) host.RunFrame(1 / 60.0);
        Assert.Equal(before, Time.TimeSeconds);
        // Both steps come from the one frame before the scale became 0. The frame counter still
        // counts all 11 frames.
        Assert.Equal(2, counter.Steps);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.True(Time.UnscaledDeltaTime > 0);
        Assert.Equal(11, Time.FrameCount);
    }

    private sealed class RoutineRunner : Component
    {
        public readonly List<string> Log = new();
        public bool Flag;

        /// <summary>
        /// Passes through each kind of wait in turn; the test depends on the order of these log
        /// entries.
        /// </summary>
        public IEnumerator Body()
        {
            Log.Add("start");
            yield return null;
            Log.Add("frame");
            yield return new WaitSeconds(0.5f);
            Log.Add("scaled");
            yield return new WaitRealSeconds(0.25f);
            Log.Add("real");
            yield return new WaitUntil(() => Flag);
            Log.Add("until");
            // The outer routine goes on only after the nested one has finished.
            yield return Nested();
            Log.Add("done");
        }

        private IEnumerator Nested()
        {
            Log.Add("nested");
            yield return null;
        }
    }

    [Fact]
    public void Routines_resume_once_per_frame_and_honour_their_waits()
    {
        var r = new GameObject("r").AddComponent<RoutineRunner>();
        host.RunFrame(0.1);
        var routine = r.StartRoutine(r.Body());
        // StartRoutine runs the body up to its first yield at once, before any further frame.
        Assert.Equal(new[] { "start" }, r.Log);
        host.RunFrame(0.1);
        Assert.Equal("frame", r.Log[^1]);
        // The half-second wait begins in the frame that logged "frame". Four frames make 0.4 s,
        // too short, and the fifth completes it.
        for (var i = 0; i < 4; i++) host.RunFrame(0.1);
        Assert.DoesNotContain("scaled", r.Log);
        host.RunFrame(0.1);
        Assert.Contains("scaled", r.Log);
        // Scaled time stops, real time goes on.
        Time.TimeScale = 0f;
        // With game time stopped, three frames still add 0.3 s of real time, enough for the 0.25 s
        // wait.
        for (var i = 0; i < 3; i++) host.RunFrame(0.1);
        Assert.Contains("real", r.Log);
        host.RunFrame(0.1);
        Assert.DoesNotContain("until", r.Log);
        r.Flag = true;
        host.RunFrame(0.1);
        // Skips the four earlier entries. Both new ones come from a single frame, so a nested
        // routine starts in the frame that yields it.
        Assert.Equal(new[] { "until", "nested" }, r.Log.Skip(4).ToArray());
        host.RunFrame(0.1);
        Assert.Equal("done", r.Log[^1]);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_routine_can_wait_for_a_scene_load_and_stops_with_its_object()
    {
        host.Scenes.Register("next", _ => new GameObject("n"));
        var keeper = new GameObject("loader");
        // Without this the load would destroy the object, and its routine would stop before
        // logging "loaded".
        GameObject.DontDestroyOnLoad(keeper);
        var r = keeper.AddComponent<RoutineRunner>();
        host.RunFrame(0.1);
        r.StartRoutine(WaitLoad(r));
        for (var i = 0; i < 5; i++) host.RunFrame(0.1);
        Assert.Equal(new[] { "loaded" }, r.Log);

        var victim = new GameObject("v").AddComponent<RoutineRunner>();
        host.RunFrame(0.1);
        victim.StartRoutine(victim.Body());
        GameObject.Destroy(victim.GameObject);
        host.RunFrame(0.1);
        // The victim was waiting for the next frame when it was destroyed, so "frame" must not
        // appear.
        Assert.Equal(new[] { "start" }, victim.Log);
    }

    private IEnumerator WaitLoad(RoutineRunner r)
    {
        // An iterator body runs only once the routine starts, so the current host is looked up
        // then.
        yield return GameHost.Current!.Scenes.LoadSceneAsync("next");
        r.Log.Add("loaded");
    }
}
