/*
 * Tests the game session as a state machine: free flight, or a time trial that goes through
 * countdown, waiting for the start gate, running and finished. A SessionRig supplies the session,
 * drone, track and starts, and records passes, results and events in the order they are raised.
 * Tests move the drone along z with FlyZ, whose path the session checks for gate crossings, and
 * let time pass with Wait. The first gate stands at z 5 and the next ones follow 5 m apart, so the
 * z ranges in the calls tell which gates are crossed.
 */
using System.Numerics;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Physics;
using Quarvelline.Engine.Rendering;
using Quarvelline.Gameplay;

namespace Quarvelline.Tests.Gameplay;

public sealed class GameSessionTests
{
    /// <summary>
    /// The comparison is written so that a NaN distance fails too, since NaN is not less than the
    /// tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Nothing is requested before the rig is built, so the session must pick free flight and the
    /// first start point by itself.
    /// </summary>
    [Fact]
    public void Without_a_launch_request_the_session_flies_free_from_the_first_start()
    {
        using var rig = new SessionRig();
        Assert.Equal(SessionMode.FreeFlight, rig.Session.Mode);
        Assert.Equal(RaceState.None, rig.Session.State);
        Assert.Same(rig.Start, rig.Session.FreeFlightStart);
        Assert.Equal(new[] { rig.Start }, rig.Session.StartPoints);
        Assert.Equal(new[] { rig.Track }, rig.Session.Tracks);
        AssertNear(rig.Start.Transform.Position, rig.Drone.SpawnPosition);
        Assert.Null(rig.Session.NextGateObject);
        Assert.Equal(0f, rig.Session.Elapsed);
    }

    [Fact]
    public void A_time_trial_counts_down_locked_at_the_start_with_the_first_gates_lit()
    {
        using var rig = new SessionRig(gateCount: 5);
        // A spawn far away from the start shows that StartTimeTrial moves the drone there itself
        // and does not just reuse the current spawn.
        rig.Drone.SetSpawn(new Vector3(50f, 5f, 50f), Quaternion.Identity);
        rig.Session.StartTimeTrial(rig.Track);

        Assert.Equal(RaceState.Countdown, rig.Session.State);
        Assert.Equal(3f, rig.Session.CountdownRemaining);
        Assert.True(rig.Drone.Locked);
        AssertNear(rig.Start.Transform.Position, rig.Drone.Body.Position);
        Assert.Equal(new[] { GateState.Next, GateState.Upcoming, GateState.Idle, GateState.Idle, GateState.Idle },
            rig.Track.Gates.Select(g => g!.State));
        Assert.Same(rig.Gate(0), rig.Session.NextGateObject);

        // No gate counts during the countdown.
        rig.FlyZ(0f, 7f);
        // The flight to z 7 went through the opening of gate 0 at z 5.
        Assert.Empty(rig.Passes);

        rig.Wait(3f);
        Assert.Equal(RaceState.WaitingForStart, rig.Session.State);
        Assert.False(rig.Drone.Locked);
        Assert.Equal(0f, rig.Session.CountdownRemaining);
        // Skip(1) drops the one state event that was raised before the trial began.
        Assert.Equal(new[] { "state Countdown", "state WaitingForStart" }, rig.Events.Where(e => e.StartsWith("state")).Skip(1));
    }

    /// <summary>
    /// The countdown runs on scaled time: five seconds of waiting at time scale 0 leave all three
    /// seconds on it.
    /// </summary>
    [Fact]
    public void The_countdown_stands_still_while_paused()
    {
        using var rig = new SessionRig();
        rig.Session.StartTimeTrial(rig.Track);
        Time.TimeScale = 0f;
        try { rig.Wait(5f); }
        finally { Time.TimeScale = 1f; }
        Assert.Equal(RaceState.Countdown, rig.Session.State);
        Assert.Equal(3f, rig.Session.CountdownRemaining);
    }

    /// <summary>
    /// Zero, negative, NaN and infinite lengths all mean no countdown. An infinite one taken
    /// literally would keep the drone locked for good.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Without_a_countdown_the_trial_waits_for_the_start_gate_unlocked(float seconds)
    {
        using var rig = new SessionRig(tune: s => s.countdownSeconds = seconds);
        rig.Session.StartTimeTrial(rig.Track);
        Assert.Equal(RaceState.WaitingForStart, rig.Session.State);
        Assert.False(rig.Drone.Locked);
        Assert.Equal(0f, rig.Session.CountdownRemaining);
    }

    [Fact]
    public void A_whole_run_splits_finishes_and_stores_the_record_with_its_ghost()
    {
        using var rig = new SessionRig(gateCount: 4, tune: s => s.countdownSeconds = 0f);
        rig.Session.StartTimeTrial(rig.Track);
        // Drops the events of the start, so that the lists below begin with the first gate.
        rig.Events.Clear();

        rig.FlyZ(0f, 6f);
        Assert.Equal(RaceState.Running, rig.Session.State);
        Assert.Equal(new[] { "gate 0", "state Running" }, rig.Events);
        // Gate 0 starts the clock, so its split is 0, and without a stored best there is no delta.
        Assert.Equal((0, 0f, (float?)null), (rig.Passes[0].Gate, rig.Passes[0].Split, rig.Passes[0].Delta));
        // The respawn point is 2 m beyond the gate, facing along it, with the hold from now on.
        AssertNear(new Vector3(0f, 1f, 7f), rig.Drone.SpawnPosition);
        Assert.True(rig.Drone.HoldAfterRespawn);
        Assert.Equal(new[] { GateState.Passed, GateState.Next, GateState.Upcoming, GateState.Idle }, rig.Track.Gates.Select(g => g!.State));

        // Goes on one step of 0.25 m after z 6, where the last flight ended, so the path has no
        // gap or repeated point that would change the time.
        rig.FlyZ(6.25f, 21f);
        // The order matters to listeners: the last gate is reported first, then the new state,
        // then the result.
        Assert.Equal(new[] { "gate 0", "state Running", "gate 1", "gate 2", "gate 3", "state Finished", "finished" }, rig.Events);
        var last = rig.Passes[^1];
        Assert.True(last.TimerFinished);
        // The pass of the last gate is raised before the state changes, so a listener sees Running
        // and has to look at TimerFinished to know that the run is over.
        Assert.Equal(RaceState.Running, last.State);
        Assert.All(rig.Passes.Skip(1), p => Assert.Null(p.Delta));

        // 15 m at 0.25 m a step between gate 0 and the last gate: 60 steps.
        var result = Assert.Single(rig.Results);
        Assert.Equal(60f / 120f, result.Total, 3);
        Assert.True(result.NewRecord);
        Assert.Null(result.PreviousBest);
        Assert.Equal(0, result.Penalties);
        Assert.Same(rig.Track, result.Track);

        Assert.Equal(RaceState.Finished, rig.Session.State);
        // Finishing clears the track and puts the spawn back at the start, so a later crash does
        // not bring the drone back beyond a gate.
        Assert.All(rig.Track.Gates, g => Assert.Equal(GateState.Idle, g!.State));
        Assert.False(rig.Drone.HoldAfterRespawn);
        AssertNear(rig.Start.Transform.Position, rig.Drone.SpawnPosition);
        Assert.Null(rig.Session.NextGateObject);
        Assert.Equal(result.Total, rig.Session.Elapsed);

        Assert.NotNull(rig.Session.Best);
        // Four gates give three splits, because the start gate has none of its own.
        Assert.Equal(3, rig.Session.Best!.Splits.Length);
        Assert.True(File.Exists(rig.Data.File("records.json")));
        var ghost = RecordsStore.LoadGhost("line")!;
        // Half a second at no less than 0.05 s between samples leaves room for about ten of them.
        Assert.True(ghost.Samples.Count > 5);
        Assert.Equal(0f, ghost.Samples[0].T);
        // The 1e-4 allows for rounding in the difference of two float times.
        for (var i = 1; i < ghost.Samples.Count; i++)
            Assert.True(ghost.Samples[i].T - ghost.Samples[i - 1].T >= 0.05f - 1e-4f);

        // The drone flies on where it is.
        rig.FlyZ(21.25f, 25f);
        Assert.Equal(RaceState.Finished, rig.Session.State);
    }

    [Fact]
    public void The_next_run_races_the_ghost_and_compares_splits_with_the_best()
    {
        using var rig = new SessionRig(gateCount: 3, tune: s => s.countdownSeconds = 0f);
        rig.Session.StartTimeTrial(rig.Track);
        rig.FlyWholeTrack();
        // The first run has nothing to beat, so it becomes the best time and the source of the
        // ghost for the second run.
        var best = rig.Results[0].Total;
        var ghost = rig.Session.GhostObject!;
        Assert.False(ghost.ActiveSelf);

        rig.Session.RestartRun();
        // Only the passes are cleared. Results keeps both runs, which is why the second one is
        // read at index 1 below.
        rig.Passes.Clear();
        rig.FlyZ(0f, 6f);
        Assert.True(ghost.ActiveSelf);
        // The ghost is where the best run was at the same race time: the same path, so about here.
        Assert.True(MathF.Abs(ghost.Transform.Position.Z - rig.Drone.Body.Position.Z) < 0.6f);

        // A slower run: a second's pause behind the second gate.
        rig.Wait(1f);
        Assert.False(ghost.ActiveSelf); // beyond the ghost's last sample
        // The file's text is kept to show that a slower run leaves the stored records alone.
        var recordsBefore = File.ReadAllText(rig.Data.File("records.json"));
        rig.FlyZ(6.25f, 16f);

        // Delta is this run's split minus the best one, so slower is positive. The pause of one
        // second took place at z 6, after the clock had started and before gate 1 at z 10.
        Assert.True(rig.Passes[1].Delta > 0.9f);
        var result = rig.Results[1];
        Assert.False(result.NewRecord);
        Assert.Equal(best, result.PreviousBest);
        Assert.Equal(recordsBefore, File.ReadAllText(rig.Data.File("records.json")));
        Assert.False(ghost.ActiveSelf);
    }

    /// <summary>
    /// Follows crashes through the states of a run: free before the start gate, then a penalty, a
    /// respawn beyond the last gate passed, and a hold that ends with a command. The clock runs on
    /// through all of this.
    /// </summary>
    [Fact]
    public void A_crash_in_the_run_costs_the_penalty_and_brings_the_drone_back_beyond_the_last_gate()
    {
        using var rig = new SessionRig(gateCount: 3, tune: s => s.countdownSeconds = 0f);
        rig.Session.StartTimeTrial(rig.Track);

        // A crash before the start gate costs nothing.
        rig.Drone.Crash();
        Assert.DoesNotContain("penalty", rig.Events);
        // The drone comes back by itself within 1.6 s.
        rig.Wait(1.6f);
        Assert.False(rig.Drone.IsCrashed);
        Assert.False(rig.Drone.IsHolding);
        // The wider tolerance is needed because the drone is not held here and can move in the
        // time left after its respawn.
        AssertNear(rig.Start.Transform.Position, rig.Drone.Body.Position, 0.2f);

        rig.FlyZ(0f, 6f);
        rig.Drone.Crash();
        Assert.Contains("penalty", rig.Events);
        Assert.Equal(1, rig.Session.Timer!.Penalties);

        // While crashed no gate counts, even flown through.
        rig.FlyZ(6.25f, 11f);
        Assert.Single(rig.Passes);

        // The flight above already used part of the respawn delay, so 1.5 s is enough here.
        rig.Wait(1.5f);
        Assert.False(rig.Drone.IsCrashed);
        Assert.True(rig.Drone.IsHolding);
        AssertNear(new Vector3(0f, 1f, 7f), rig.Drone.Body.Position);
        // Holding: no gate counts either.
        rig.FlyZ(7f, 11f);
        // This flight went through gate 1 at z 10, so without the hold rule there would be a
        // second pass.
        Assert.Single(rig.Passes);

        // A command with a non-zero value releases the hold at the next frame; from then on gates
        // count again.
        rig.Drone.SetCommand(new Quarvelline.Drone.DroneCommand(0.5f, 0f, 0f, 0f));
        rig.Frame();
        Assert.False(rig.Drone.IsHolding);
        rig.FlyZ(7f, 16f);
        var result = Assert.Single(rig.Results);
        Assert.Equal(1, result.Penalties);
        // The total holds the 3 s penalty and the 1.5 s spent waiting for the respawn.
        Assert.True(result.Total > 3f + 1.5f, $"{result.Total}");
        // The split of the last gate already includes the penalty, so it equals the total.
        Assert.Equal(result.Total, rig.Passes[^1].Split);
    }

    [Fact]
    public void Gates_count_only_in_order_and_from_the_back()
    {
        using var rig = new SessionRig(gateCount: 3, tune: s => s.countdownSeconds = 0f);
        rig.Session.StartTimeTrial(rig.Track);
        // Around gate 0 and then through gate 1: nothing counts.
        rig.FlyZ(0f, 12f, x: 3f);
        rig.FlyZ(12f, 8f, x: 0f);
        rig.FlyZ(8f, 12f, x: 0f);
        Assert.Empty(rig.Passes);
        // Through gate 0 backwards: nothing.
        rig.FlyZ(6f, 4f);
        Assert.Empty(rig.Passes);
        // The same stretch flown forwards counts, so the misses above did not block the gate.
        rig.FlyZ(4f, 6f);
        Assert.Single(rig.Passes);
    }

    /// <summary>
    /// A straight line from z 4 to the spawn at z 6 would cross gate 0 from the back. The session
    /// must not take the jump of a respawn for flown path, or the clock would start by itself.
    /// </summary>
    [Fact]
    public void A_respawn_never_counts_as_a_gate_crossing()
    {
        using var rig = new SessionRig(gateCount: 3, tune: s => s.countdownSeconds = 0f);
        rig.Session.StartTimeTrial(rig.Track);
        rig.Place(new Vector3(0f, 1f, 4f));
        // From behind gate 0 to a spawn pose in front of it.
        rig.Drone.SetSpawn(new Vector3(0f, 1f, 6f), Quaternion.Identity);
        rig.Drone.Respawn();
        rig.Frame();
        Assert.Empty(rig.Passes);
        Assert.Equal(RaceState.WaitingForStart, rig.Session.State);
    }

    /// <summary>
    /// One action has two meanings: in free flight it only puts the drone back at its start, in a
    /// trial it starts the whole run again, even after the finish.
    /// </summary>
    [Fact]
    public void The_respawn_action_restarts_a_trial_and_only_respawns_in_free_flight()
    {
        using var rig = new SessionRig(gateCount: 3, tune: s => s.countdownSeconds = 0f);
        rig.Session.StartFreeFlight(rig.OtherStart);
        rig.Place(new Vector3(1f, 2f, 3f));
        rig.Router.Respawn();
        Assert.Equal(SessionMode.FreeFlight, rig.Session.Mode);
        AssertNear(rig.OtherStart.Transform.Position, rig.Drone.Body.Position);

        rig.Session.StartTimeTrial(rig.Track);
        rig.FlyWholeTrack();
        Assert.Equal(RaceState.Finished, rig.Session.State);
        // Raised from 0 so that the restart can be seen as a countdown; it also shows that the
        // value is read at every start of a run.
        rig.Session.countdownSeconds = 3f;
        rig.Router.Respawn();
        Assert.Equal(RaceState.Countdown, rig.Session.State);
        Assert.Same(rig.Track, rig.Session.CurrentTrack);
        Assert.True(rig.Drone.Locked);

        // Free flight without a start keeps the previous one.
        rig.Session.StartFreeFlight(null);
        Assert.Same(rig.OtherStart, rig.Session.FreeFlightStart);
        Assert.False(rig.Drone.Locked);
        Assert.Null(rig.Session.CurrentTrack);
        Assert.Null(rig.Session.Timer);
    }

    /// <summary>
    /// A trial needs one gate to start the clock and another to stop it. One gate or a null track
    /// leaves the session in free flight, without an exception.
    /// </summary>
    [Fact]
    public void A_track_of_fewer_than_two_gates_cannot_be_started()
    {
        using var rig = new SessionRig(gateCount: 1);
        rig.Session.StartTimeTrial(rig.Track);
        rig.Session.StartTimeTrial(null);
        Assert.Equal(SessionMode.FreeFlight, rig.Session.Mode);
        Assert.Null(rig.Session.CurrentTrack);
    }

    [Fact]
    public void A_track_with_a_missing_gate_is_refused_with_one_warning()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            using var rig = new SessionRig(gateCount: 3);
            GameObject.Destroy(rig.Track.Gates[1]!.GameObject);
            // Lets the frame end, so that the destroyed gate is really gone before the track is
            // started.
            rig.Frame();
            rig.Session.StartTimeTrial(rig.Track);
            // The second attempt is refused as well but must not repeat the warning.
            rig.Session.StartTimeTrial(rig.Track);
            Assert.Equal(SessionMode.FreeFlight, rig.Session.Mode);
            Assert.Null(rig.Session.CurrentTrack);
            Assert.False(rig.Drone.Locked);
            Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("«line»"));
        }
        finally
        {
            // The log is shared by the whole process, so the sink is removed even when an
            // assertion fails.
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// Covers a known track, an unknown one, a valid start index, one out of range, and the
    /// tutorial. Requests that cannot be met fall back to free flight at the first start.
    /// </summary>
    [Theory]
    [InlineData("trial line", SessionMode.TimeTrial, "Start")]
    [InlineData("trial nowhere", SessionMode.FreeFlight, "Start")]
    [InlineData("free 0", SessionMode.FreeFlight, "Start")]
    [InlineData("free 7", SessionMode.FreeFlight, "Start")]
    [InlineData("tutorial", SessionMode.FreeFlight, "Start")]
    public void The_first_frame_takes_the_launch_request(string request, SessionMode mode, string start)
    {
        var parts = request.Split(' ');
        // The request has to be made before the rig is built, because the session takes it in the
        // first frame, which has already run when the constructor returns.
        switch (parts[0])
        {
            case "trial": GameLaunch.RequestTimeTrial(parts[1]); break;
            case "free": GameLaunch.RequestFreeFlight(int.Parse(parts[1])); break;
            default: GameLaunch.RequestTutorial(); break;
        }
        using var rig = new SessionRig(tune: s => s.tutorialPanel = typeof(TutorialProbe));
        Assert.Equal(mode, rig.Session.Mode);
        // The request is used up, so a later session does not start with it again.
        Assert.False(GameLaunch.HasRequest);
        if (mode == SessionMode.FreeFlight) Assert.Equal(start, rig.Session.FreeFlightStart!.GameObject.Name);
        // The panel component is added to the session's object for the tutorial request and for no
        // other.
        Assert.Equal(request == "tutorial", rig.Session.GetComponent<TutorialProbe>() is not null);
    }

    [Fact]
    public void The_ghost_is_a_hidden_enlarged_copy_of_the_visual_without_colliders()
    {
        using var rig = new SessionRig();
        var ghost = rig.Session.GhostObject!;
        Assert.Equal("Ghost", ghost.Name);
        Assert.Null(ghost.Transform.Parent);
        Assert.False(ghost.ActiveSelf);
        Assert.Equal(new Vector3(1.6f), ghost.Transform.LocalScale);
        // The ghost is inactive, so inactive objects must be included. Otherwise the search for
        // colliders below could come back empty without proving anything.
        var renderers = ghost.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Same(rig.GhostMaterial, r.SharedMaterial));
        Assert.All(renderers, r => Assert.False(r.CastShadows));
        Assert.Empty(ghost.GetComponentsInChildren<Collider>(includeInactive: true));
        // The drone's own visual is untouched.
        Assert.All(rig.Drone.Transform.Find("Visual")!.GameObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.NotSame(rig.GhostMaterial, r.SharedMaterial));
    }

    /// <summary>
    /// An empty component that stands for the tutorial panel: the session gets only its type, and
    /// finding an instance shows that it was created.
    /// </summary>
    private sealed class TutorialProbe : Component
    {
    }
}
