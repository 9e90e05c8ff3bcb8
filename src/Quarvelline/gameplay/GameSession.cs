/*
 * Runs the flying session as a small state machine: free flight, or a time trial that goes from
 * Countdown through WaitingForStart and Running to Finished. StartFreeFlight and StartTimeTrial
 * reset the shared state and place the drone; OnUpdate then counts down, OnFixedUpdate tests the
 * drone's last step against the next gate and records poses, and OnLateUpdate moves the ghost. The
 * timing itself lives in RaceTimer, the crossing test in Gate and the poses in GhostData. Passing
 * the first gate starts the clock, and the pass that completes the splits leads to Finish, which
 * submits the result.
 */
using System.Numerics;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Physics;
using Quarvelline.Engine.Rendering;
using Quarvelline.Maps;

namespace Quarvelline.Gameplay;

/// <summary>
/// What the pilot is doing on the map: free flight from a start point, or a time trial through one track's
/// gates with a countdown, splits, crash penalties, records and a ghost of the best run.
/// </summary>
// After the drone, so the drone's own first-frame respawn never undoes the start the session chose.
[UpdateOrder(10)]
public sealed class GameSession : Component
{
    private const float GateRespawnDistance = 2f;
    private const float GhostScale = 1.6f;
    /// <summary>
    /// Initial room, not a limit: at the default 0.05 s interval 2400 samples cover about 120 s,
    /// and a longer run makes the list grow.
    /// </summary>
    private const int GhostCapacity = 2400;

    public DroneController? drone;
    public InputRouter? router;
    /// <summary>Given to every renderer of the ghost; without it the ghost keeps the drone's materials.</summary>
    public Material? ghostMaterial;
    public float countdownSeconds = 3f;
    public float crashPenalty = 3f;
    public float ghostInterval = 0.05f;
    /// <summary>The component a tutorial launch adds to the session's object; none leaves the tutorial out.</summary>
    public Type? tutorialPanel;
    /// <summary>Adds the tutorial panel to the session's object on a tutorial launch; used before <see cref="tutorialPanel"/>.</summary>
    public Action<GameObject>? addTutorialPanel;
    /// <summary>The drone's look, copied for the ghost; when unset, the drone's child "Visual".</summary>
    public Transform? visual;

    private readonly List<Track> tracks = new();
    private readonly HashSet<Track> refusedTracks = new();
    private readonly List<SpawnPoint> startPoints = new();
    /// <summary>
    /// Start of the segment tested against the next gate. Every jump of the drone must reset it, or
    /// the jump would count as flight through whatever lies between.
    /// </summary>
    private Vector3 previousPosition;
    private GhostData? recording;
    private GhostData? ghostPlayback;
    private GameObject? ghost;
    /// <summary>
    /// Raw race time, without penalties, from which the next ghost sample is due.
    /// </summary>
    private float nextGhostSample;
    /// <summary>
    /// Set by both start methods, so a mode started from code before OnStart is not replaced by the
    /// launch request.
    /// </summary>
    private bool modeChosen;
    /// <summary>
    /// Keeps OnCreate from replacing a track list given through Configure, even an empty one.
    /// </summary>
    private bool tracksConfigured;
    /// <summary>
    /// The instance whose events are attached. It is kept apart from the public field, which may be
    /// reassigned, so that Unsubscribe detaches from the right object.
    /// </summary>
    private DroneController? observedDrone;
    private InputRouter? observedRouter;

    public event Action? StateChanged;
    /// <summary>
    /// Gate index, split with penalties, and difference to the best run's split. The start gate
    /// sends 0, 0 and null.
    /// </summary>
    public event Action<int, float, float?>? GatePassed;
    public event Action<RaceResult>? RaceFinished;
    public event Action? PenaltyAdded;

    public SessionMode Mode { get; private set; } = SessionMode.FreeFlight;
    public RaceState State { get; private set; } = RaceState.None;
    public Track? CurrentTrack { get; private set; }
    /// <summary>
    /// Index of the gate to pass next, which is also the number passed in this run; after the
    /// finish it equals the gate count.
    /// </summary>
    public int NextGate { get; private set; }
    public RaceTimer? Timer { get; private set; }
    public TrackRecord? Best { get; private set; }
    public float CountdownRemaining { get; private set; }
    public SpawnPoint? FreeFlightStart { get; private set; }

    public IReadOnlyList<Track> Tracks => tracks;
    public IReadOnlyList<SpawnPoint> StartPoints => startPoints;
    public DroneController? Drone => drone;

    /// <summary>Seconds added per crash during a run (a broken value counts as none).</summary>
    public float CrashPenalty => float.IsFinite(crashPenalty) && crashPenalty > 0f ? crashPenalty : 0f;

    public float CountdownSeconds
    {
        get => countdownSeconds;
        // NaN fails the comparison and becomes 0; positive infinity gets through here and is
        // turned into 0 by SafeCountdown.
        set => countdownSeconds = value >= 0f ? value : 0f;
    }

    /// <summary>The race time to show: penalties included, frozen at the total once finished.</summary>
    public float Elapsed => Timer is null ? 0f : Timer.Elapsed(Time.TimeSeconds);

    /// <summary>The gate to fly through next, while a time trial is on.</summary>
    public Gate? NextGateObject
    {
        get
        {
            if (Mode != SessionMode.TimeTrial || State == RaceState.Finished || CurrentTrack is null) return null;
            var gates = CurrentTrack.Gates;
            return NextGate < gates.Count ? gates[NextGate] : null;
        }
    }

    /// <summary>The ghost object (a copy of the drone's "Visual"), or none.</summary>
    public GameObject? GhostObject => ghost;

    /// <summary>The ghost being replayed: the best run's.</summary>
    public GhostData? GhostPlayback => ghostPlayback;

    // ---- life cycle ----

    protected override void OnCreate()
    {
        if (!drone.IsAlive()) drone = GameObject.FindAnyObjectByType<DroneController>();
        if (!router.IsAlive()) router = GameObject.FindAnyObjectByType<InputRouter>();
        if (!tracksConfigured)
        {
            tracks.Clear();
            // A stable sort by object name.
            tracks.AddRange(GameObject.FindObjectsByType<Track>().OrderBy(t => t.GameObject.Name));
        }
        // Needs the final track list, because the start points are taken from the tracks first.
        CollectStartPoints();
        BuildGhost();
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        if (ghost.IsAlive()) GameObject.Destroy(ghost);
        ghost = null;
    }

    protected override void OnStart()
    {
        if (modeChosen) return;
        var pending = GameLaunch.Consume(out var timeTrial, out var trackId, out var startIndex, out var tutorial);
        if (!pending)
        {
            StartFreeFlight(FirstStartPoint);
            return;
        }
        if (tutorial)
        {
            StartFreeFlight(FirstStartPoint);
            if (addTutorialPanel is not null) addTutorialPanel(GameObject);
            else if (tutorialPanel is not null && typeof(Component).IsAssignableFrom(tutorialPanel)) GameObject.AddComponent(tutorialPanel);
            return;
        }
        // An id that matches no track falls through to free flight below.
        if (timeTrial)
        {
            foreach (var t in tracks)
            {
                if (!string.Equals(t.Id, trackId, StringComparison.Ordinal)) continue;
                StartTimeTrial(t);
                return;
            }
        }
        StartFreeFlight(startIndex >= 0 && startIndex < startPoints.Count ? startPoints[startIndex] : FirstStartPoint);
    }

    /// <summary>Sets the session up from code: a new drone, router and tracks (in this order).</summary>
    public void Configure(DroneController? droneController, InputRouter? inputRouter, IEnumerable<Track>? trackList)
    {
        // Must come before Subscribe at the end, which attaches only while the observed fields are
        // empty.
        Unsubscribe();
        var droneChanged = !ReferenceEquals(drone, droneController);
        drone = droneController;
        router = inputRouter;
        tracks.Clear();
        if (trackList is not null)
            foreach (var t in trackList)
                if (t is not null) tracks.Add(t);
        tracksConfigured = true;
        CollectStartPoints();
        // Before creation there is no ghost to replace and OnCreate will build one from the new
        // drone, so nothing is done here in that case.
        if (droneChanged && (ghost is not null || IsActiveAndEnabled))
        {
            if (ghost.IsAlive()) GameObject.Destroy(ghost);
            BuildGhost();
        }
        if (IsActiveAndEnabled) Subscribe();
    }

    private SpawnPoint? FirstStartPoint => startPoints.Count > 0 ? startPoints[0] : null;

    /// <summary>
    /// Lists the tracks' start points in track order, a point shared by two tracks once. Scene-wide
    /// spawn points are searched only when no track supplies one. The launch's start index refers
    /// to this order.
    /// </summary>
    private void CollectStartPoints()
    {
        startPoints.Clear();
        foreach (var t in tracks)
        {
            var s = t.StartPoint;
            if (s.IsAlive() && !startPoints.Contains(s!)) startPoints.Add(s!);
        }
        if (startPoints.Count == 0)
            startPoints.AddRange(GameObject.FindObjectsByType<SpawnPoint>().OrderBy(s => s.GameObject.Name));
    }

    /// <summary>
    /// Can be called repeatedly: OnEnable and Configure both use it, and the observed fields
    /// prevent a second attachment, which would charge one crash twice.
    /// </summary>
    private void Subscribe()
    {
        if (observedDrone is null && drone.IsAlive())
        {
            observedDrone = drone;
            observedDrone!.Crashed += OnDroneCrashed;
            observedDrone.Respawned += OnDroneRespawned;
        }
        if (observedRouter is null && router.IsAlive())
        {
            observedRouter = router;
            observedRouter!.RespawnRequested += OnRespawnRequested;
        }
    }

    private void Unsubscribe()
    {
        if (observedDrone is not null)
        {
            observedDrone.Crashed -= OnDroneCrashed;
            observedDrone.Respawned -= OnDroneRespawned;
            observedDrone = null;
        }
        if (observedRouter is not null)
        {
            observedRouter.RespawnRequested -= OnRespawnRequested;
            observedRouter = null;
        }
    }

    // ---- starts ----

    /// <summary>Free flight at <paramref name="start"/>, or at the previous free-flight start when none is given.</summary>
    public void StartFreeFlight(SpawnPoint? start)
    {
        Mode = SessionMode.FreeFlight;
        State = RaceState.None;
        modeChosen = true;
        CurrentTrack = null;
        Timer = null;
        Best = null;
        ghostPlayback = null;
        CountdownRemaining = 0f;
        ShowGhost(false);

        if (start.IsAlive()) FreeFlightStart = start;
        var d = LiveDrone;
        if (d is not null)
        {
            // The spawn has to be set before Respawn below for the drone to appear there.
            if (FreeFlightStart.IsAlive()) d.SetSpawn(FreeFlightStart!.Transform.Position, FreeFlightStart.Transform.Rotation);
            // Leaving a time trial in mid-countdown would otherwise keep the drone locked, since
            // OnUpdate unlocks it only in the Countdown state.
            d.Locked = false;
            // Passing a gate turns this on, so it is cleared before the respawn that begins free
            // flight.
            d.HoldAfterRespawn = false;
            d.Respawn();
        }
        SetAllGatesIdle();
        StateChanged?.Invoke();
    }

    /// <summary>A time trial on the track; a track with fewer than two gates cannot be raced.</summary>
    public void StartTimeTrial(Track? track)
    {
        // The first gate only starts the clock and each later one adds a split, so a single gate
        // could never finish a run. Returning here leaves the current mode untouched.
        if (!track.IsAlive() || track!.Gates.Count < 2) return;
        if (!AllGatesPresent(track)) return;
        var gateCount = track.Gates.Count;
        CurrentTrack = track;
        modeChosen = true;
        Mode = SessionMode.TimeTrial;
        NextGate = 0;
        Timer = new RaceTimer(gateCount);

        Best = RecordsStore.Get(track.Id, gateCount);
        ghostPlayback = Best is not null ? RecordsStore.LoadGhost(track.Id) : null;
        // A buffer that is now being replayed must not be recorded into, so the session lets go of
        // it.
        if (ReferenceEquals(recording, ghostPlayback)) recording = null;
        ShowGhost(false);

        var d = LiveDrone;
        if (d is not null)
        {
            var start = track.StartPoint;
            if (start.IsAlive()) d.SetSpawn(start!.Transform.Position, start.Transform.Rotation);
            d.HoldAfterRespawn = false;
            d.Respawn();
            // Done directly as well as in OnDroneRespawned, because that handler is attached only
            // while the session is subscribed.
            if (d.Body is not null) previousPosition = d.Body.Position;
        }

        var countdown = SafeCountdown;
        // With a countdown of 0 the run skips the Countdown state and waits at the start unlocked.
        CountdownRemaining = countdown;
        if (countdown > 0f)
        {
            State = RaceState.Countdown;
            if (d is not null) d.Locked = true;
        }
        else
        {
            State = RaceState.WaitingForStart;
            if (d is not null) d.Locked = false;
        }
        // Clears the highlights of the other tracks too; UpdateGateStates touches only the current
        // one.
        SetAllGatesIdle();
        UpdateGateStates();
        StateChanged?.Invoke();
    }

    // A missing gate could never be passed and would hold the run for good: such a track is not raced, with one
    // warning per track.
    private bool AllGatesPresent(Track track)
    {
        var gates = track.Gates;
        for (var i = 0; i < gates.Count; i++)
        {
            if (gates[i].IsAlive()) continue;
            // Add returns false for a track already in the set, which limits the warning to one.
            if (refusedTracks.Add(track))
                Log.Warning($"[Quarvelline] Трасса «{track.Id}» не запускается: нет гейта {i + 1} из {gates.Count}");
            return false;
        }
        return true;
    }

    /// <summary>Restarts the current track from its start with a new countdown; without one, respawns the drone.</summary>
    public void RestartRun()
    {
        // There is no current track in free flight, so the drone simply respawns there.
        if (CurrentTrack.IsAlive()) StartTimeTrial(CurrentTrack);
        else LiveDrone?.Respawn();
    }

    // A countdown that is not a plain number of seconds (NaN, infinite) would lock the drone for good.
    private float SafeCountdown => float.IsFinite(countdownSeconds) && countdownSeconds > 0f ? countdownSeconds : 0f;

    /// <summary>
    /// Zero is allowed and samples at every fixed step; a negative or non-finite interval falls
    /// back to 0.05 s.
    /// </summary>
    private float SafeGhostInterval => float.IsFinite(ghostInterval) && ghostInterval >= 0f ? ghostInterval : 0.05f;

    // A drone whose body does not exist yet (its creation has not run) cannot be moved.
    private DroneController? LiveDrone => drone.IsAlive() && drone!.Body is not null ? drone : null;

    // ---- per frame and per step ----

    protected override void OnUpdate()
    {
        if (State != RaceState.Countdown) return;
        CountdownRemaining -= Time.DeltaTime;
        if (CountdownRemaining > 0f) return;
        CountdownRemaining = 0f;
        if (drone.IsAlive()) drone!.Locked = false;
        State = RaceState.WaitingForStart;
        StateChanged?.Invoke();
    }

    protected override void OnFixedUpdate()
    {
        var d = drone;
        if (d is null || d.IsDestroyed) return;
        var body = d.Body;
        if (body is null) return;
        var p = body.Position;

        // Passes count neither during the countdown nor while the drone is crashed or holding. At
        // most one gate is tested per step, so gates have to be flown in order.
        if (Mode == SessionMode.TimeTrial && State is RaceState.WaitingForStart or RaceState.Running
            && !d.IsCrashed && !d.IsHolding && CurrentTrack is not null)
        {
            var gates = CurrentTrack.Gates;
            var gate = NextGate < gates.Count ? gates[NextGate] : null;
            if (gate is not null && !gate.IsDestroyed && gate.CheckPass(previousPosition, p)) OnGatePassed(gate, body);
        }
        // Moved on even when no gate was tested, so the first segment after a countdown or hold
        // covers one step and not the whole pause.
        previousPosition = p;

        if (State == RaceState.Running && recording is not null && Timer is not null)
        {
            var t = Timer.RawElapsed(Time.TimeSeconds);
            // The next sample is due an interval after this one was taken, not on a fixed grid, so
            // a late step shifts the later samples instead of bunching them.
            if (t >= nextGhostSample)
            {
                recording.Samples.Add(new GhostSample(t, p, body.Rotation));
                nextGhostSample = t + SafeGhostInterval;
            }
        }
    }

    private void OnGatePassed(Gate gate, RigidBody body)
    {
        var track = CurrentTrack!;
        var timer = Timer!;
        var i = NextGate;
        var now = Time.TimeSeconds;
        // The start gate gives no split. With 3 gates, gate 0 starts the clock, gate 1 gives the
        // first split and gate 2 the second, which finishes the run.
        if (i == 0)
        {
            timer.Start(now);
            State = RaceState.Running;
            // Chosen at the start gate, so time spent waiting before it is not recorded.
            recording = NewRecording(track.Id);
            recording.Samples.Add(new GhostSample(0f, body.Position, body.Rotation));
            nextGhostSample = SafeGhostInterval;
            GatePassed?.Invoke(0, 0f, null);
            StateChanged?.Invoke();
        }
        else
        {
            var split = timer.Split(now);
            // Splits begin at the second gate, so gate i has index i - 1: gate 3 is compared with
            // the best run's splits[2]. Without a best run the difference is null.
            GatePassed?.Invoke(i, split, RaceTimer.Delta(Best?.Splits, i - 1, split));
        }

        var d = LiveDrone;
        if (d is not null)
        {
            var forward = gate.Forward;
            // Dropping the vertical part levels the respawn heading even at a tilted gate. A gate
            // facing straight up or down leaves no heading, and the identity rotation is used.
            var flat = new Vector3(forward.X, 0f, forward.Z);
            var rotation = flat.LengthSquared() > 1e-8f ? Rotation3.LookRotation(flat, Vector3.UnitY) : Quaternion.Identity;
            // The point lies past the opening along the direction of flight, so a respawn puts the
            // drone beyond the gate it has already passed.
            d.SetSpawn(gate.Center + forward * GateRespawnDistance, rotation);
            d.HoldAfterRespawn = true;
        }

        NextGate = i + 1;
        UpdateGateStates();
        // Comes after NextGate has moved on, so Finish and its events see the completed count.
        if (timer.Finished) Finish();
    }

    // The buffer of an earlier run is reused unless it became the replayed ghost.
    private GhostData NewRecording(string? trackId)
    {
        if (recording is not null && !ReferenceEquals(recording, ghostPlayback))
        {
            recording.TrackId = trackId;
            recording.Samples.Clear();
            return recording;
        }
        return new GhostData(trackId, GhostCapacity);
    }

    private void Finish()
    {
        var track = CurrentTrack!;
        var timer = Timer!;
        State = RaceState.Finished;
        var d = LiveDrone;
        if (d is not null)
        {
            d.HoldAfterRespawn = false;
            var start = track.StartPoint;
            // Replaces the spawn behind the last gate, so a respawn after the finish leads back to
            // the track's start.
            if (start.IsAlive()) d.SetSpawn(start!.Transform.Position, start.Transform.Rotation);
        }
        // Read before the submission, because a new record overwrites Best and the result must
        // report the time that was beaten.
        float? previous = Best is not null ? Best.BestTime : null;
        var newRecord = RecordsStore.Submit(track.Id, timer.Total, timer.Splits, recording);
        if (newRecord)
        {
            Best = RecordsStore.Get(track.Id, track.Gates.Count);
            // The recording now doubles as the replayed ghost; NewRecording sees the shared
            // reference and allocates a new buffer for the next run.
            ghostPlayback = recording;
        }
        SetAllGatesIdle();
        StateChanged?.Invoke();
        // Raised last, when the state, the record and the gates are already up to date for the
        // handlers.
        RaceFinished?.Invoke(new RaceResult(track, timer.Total, previous, newRecord, timer.Penalties));
    }

    protected override void OnLateUpdate()
    {
        if (ghost is null || ghost.IsDestroyed) return;
        var playback = ghostPlayback;
        // Fewer than two samples give no motion to replay. The ghost runs on raw time, so
        // penalties do not move it ahead, and it disappears once its last sample is behind.
        if (State == RaceState.Running && playback?.Samples is { Count: > 1 } && Timer is not null)
        {
            var t = Timer.RawElapsed(Time.TimeSeconds);
            if (t <= playback.Duration)
            {
                playback.Evaluate(t, out var position, out var rotation);
                // A hand-edited ghost may hold poses no transform can take.
                var length = rotation.LengthSquared();
                if (VectorMath.IsFinite(position) && float.IsFinite(length))
                {
                    rotation = length > 1e-6f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
                    ghost.Transform.SetPositionAndRotation(position, rotation);
                    ShowGhost(true);
                    return;
                }
            }
        }
        ShowGhost(false);
    }

    // ---- events from the drone and the router ----

    private void OnDroneCrashed()
    {
        // Crashes before the start gate or after the finish cost nothing.
        if (Mode != SessionMode.TimeTrial || State != RaceState.Running || Timer is null) return;
        Timer.AddPenalty(CrashPenalty);
        PenaltyAdded?.Invoke();
    }

    private void OnDroneRespawned()
    {
        var body = drone.IsAlive() ? drone!.Body : null;
        // The jump to the spawn point must not be tested as a flown segment.
        if (body is not null) previousPosition = body.Position;
    }

    private void OnRespawnRequested()
    {
        // In a time trial the pilot's request restarts the whole run; it does not return to the
        // last gate.
        if (Mode == SessionMode.TimeTrial) RestartRun();
        else LiveDrone?.Respawn();
    }

    // ---- gates ----

    private void SetAllGatesIdle()
    {
        foreach (var track in tracks)
        {
            if (!track.IsAlive()) continue;
            foreach (var g in track.Gates)
                if (g.IsAlive()) g!.SetState(GateState.Idle);
        }
    }

    private void UpdateGateStates()
    {
        var track = CurrentTrack;
        if (track is null) return;
        var gates = track.Gates;
        for (var k = 0; k < gates.Count; k++)
        {
            var g = gates[k];
            if (!g.IsAlive()) continue;
            // With NextGate at 2 of 5 gates, 0 and 1 are Passed, 2 is Next, 3 is Upcoming and 4 is
            // Idle.
            var state = k < NextGate ? GateState.Passed
                : k == NextGate ? GateState.Next
                : k == NextGate + 1 ? GateState.Upcoming
                : GateState.Idle;
            g!.SetState(state);
        }
    }

    // ---- ghost ----

    private void BuildGhost()
    {
        // Only drops the reference; Configure destroys the old copy before calling. The field
        // stays null when there is no drone or no visual, and the session then runs without a
        // ghost.
        ghost = null;
        if (!drone.IsAlive()) return;
        var visual = this.visual.IsAlive() ? this.visual : null;
        var t = drone!.Transform;
        // Searches direct children only, and only when no live visual was assigned.
        for (var i = 0; visual is null && i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.Name == "Visual" && !child.IsDestroyed) { visual = child; break; }
        }
        if (visual is null) return;

        var copy = GameObject.Instantiate(visual.GameObject);
        copy.Name = "Ghost";
        copy.Transform.Name = "Ghost";
        PrepareGhost(copy.Transform);
        copy.Transform.LocalScale = new Vector3(GhostScale);
        // Hidden until OnLateUpdate has a pose for it.
        copy.SetActive(false);
        ghost = copy;
    }

    /// <summary>
    /// Walks the whole copied hierarchy, turning it into a display-only object.
    /// </summary>
    private void PrepareGhost(Transform t)
    {
        var go = t.GameObject;
        go.Layer = 0;
        // Iterates over a snapshot, since the loop destroys components of the same object.
        foreach (var c in go.Components.ToArray())
        {
            switch (c)
            {
                case MeshRenderer r:
                    if (ghostMaterial is not null)
                    {
                        r.SharedMaterial = ghostMaterial;
                        // A colour override copied from the drone would otherwise tint the ghost
                        // material.
                        r.ColorOverride = null;
                    }
                    r.CastShadows = false;
                    break;
                case Collider collider:
                    GameObject.Destroy(collider);
                    break;
            }
        }
        for (var i = 0; i < t.ChildCount; i++) PrepareGhost(t.GetChild(i));
    }

    private void ShowGhost(bool visible)
    {
        // OnLateUpdate calls this every frame, so an unchanged visibility returns early.
        if (ghost is null || ghost.IsDestroyed || ghost.ActiveSelf == visible) return;
        ghost.SetActive(visible);
    }
}
