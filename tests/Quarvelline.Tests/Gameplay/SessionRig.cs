/*
 * Builds a complete race in memory for session tests and records what the session reports. The
 * constructor registers a scene callback that creates the objects and subscribes to the session's
 * events, then loads the scene and runs one frame. Tests move the drone with Place, FlyZ or
 * FlyWholeTrack, all of which advance the host by fixed frames, and then read Events, Passes and
 * Results. The rig sets static state such as the records folder, so it must be disposed after each
 * test.
 */
using System.Numerics;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.Rendering;
using Quarvelline.Gameplay;
using Quarvelline.Maps;
using Quarvelline.Scenes;
using Quarvelline.Tests.Core;

namespace Quarvelline.Tests.Gameplay;

/// <summary>
/// A small time-trial scene in a headless host: a start point at the origin, gates in a line along +z at
/// 5 m intervals (openings 0..2 m high), one track through them, the drone, the input router and the session.
/// The pilot is scripted by placing the drone body before each 1/120 s frame.
/// </summary>
public sealed class SessionRig : IDisposable
{
    /// <summary>
    /// Wait's factor of 120 and the 30 m/s of FlyZ both assume this frame time; change them
    /// together.
    /// </summary>
    public const double Dt = 1 / 120.0;
    public const float Spacing = 5f;

    public SessionRig(int gateCount = 4, Action<GameSession>? tune = null, bool launchNow = false)
    {
        Data = new TempDataFolder();
        // Set before the scene loads, so the session finds no records but those of this folder.
        RecordsStore.Directory = Data.Path;
        Host = new GameHost();
        GameBootstrap.Initialize();
        Host.AddSystem(new InputSystem(null));
        Host.Scenes.Register("test", _ =>
        {
            var startObject = new GameObject("Start");
            startObject.Transform.Position = new Vector3(0f, 1f, 0f);
            Start = startObject.AddComponent<SpawnPoint>();
            var other = new GameObject("Other Start");
            // Off the line of gates, so it cannot be mistaken for the track's own start.
            other.Transform.Position = new Vector3(20f, 1f, -10f);
            OtherStart = other.AddComponent<SpawnPoint>();

            var trackObject = new GameObject("Track");
            Track = trackObject.AddComponent<Track>();
            var gates = new List<Gate?>();
            for (var i = 0; i < gateCount; i++)
            {
                var g = new GameObject($"Gate {i}", trackObject.Transform);
                // Four gates stand at z = 5, 10, 15 and 20, with the start at z = 0.
                g.Transform.Position = new Vector3(0f, 0f, Spacing * (i + 1));
                var highlight = new GameObject("Highlight", g.Transform).AddComponent<MeshRenderer>();
                var gate = g.AddComponent<Gate>();
                gate.Configure(2.6f, 0f, 2f, highlight);
                gates.Add(gate);
            }
            Track.Configure("line", "Линия", Start, gates);

            // The drone begins behind the start and the first gate, so no gate lies between it and
            // the start.
            var parts = DroneFactory.Build(null, new Vector3(0f, 1f, -3f), Quaternion.Identity);
            Drone = parts.Drone;
            Router = new GameObject("InputRouter").AddComponent<InputRouter>();
            Session = new GameObject("GameSession").AddComponent<GameSession>();
            Session.ghostMaterial = GhostMaterial;
            // Runs after the ghost material is set, so a test can replace it, and before the
            // subscriptions, so events raised by the tuning are not recorded.
            tune?.Invoke(Session);
            Session.StateChanged += () => Events.Add($"state {Session.State}");
            Session.GatePassed += (i, split, delta) =>
            {
                Events.Add($"gate {i}");
                // The timer and state are read inside the callback, because a test looking later
                // would see only their final values. The session must have a timer whenever a gate
                // is passed.
                Passes.Add((i, split, delta, Session.Timer!.Finished, Session.State));
            };
            Session.RaceFinished += r => { Events.Add("finished"); Results.Add(r); };
            Session.PenaltyAdded += () => Events.Add("penalty");
        });
        Host.Scenes.LoadScene("test");
        // Events raised during this frame are already in the lists when a test starts.
        Frame();
    }

    public TempDataFolder Data { get; }
    public GameHost Host { get; }
    public Material GhostMaterial { get; } = new("Ghost", new Color(1f, 1f, 1f, 0.3f)) { Blend = BlendMode.Transparent };
    /// <summary>
    /// The scene properties start as null and are filled by the scene callback.
    /// </summary>
    public SpawnPoint Start { get; private set; } = null!;
    public SpawnPoint OtherStart { get; private set; } = null!;
    public Track Track { get; private set; } = null!;
    public DroneController Drone { get; private set; } = null!;
    public InputRouter Router { get; private set; } = null!;
    public GameSession Session { get; private set; } = null!;

    /// <summary>
    /// One list for every kind of event, so tests can check their order across kinds.
    /// </summary>
    public List<string> Events { get; } = new();
    public List<(int Gate, float Split, float? Delta, bool TimerFinished, RaceState State)> Passes { get; } = new();
    public List<RaceResult> Results { get; } = new();

    public Gate Gate(int i) => Track.Gates[i]!;

    public void Frame() => Host.RunFrame(Dt);

    public void Wait(float seconds)
    {
        // Rounds to whole frames: 0.5 s is 60 frames, and less than half a frame is none.
        var frames = (int)MathF.Round(seconds * 120f);
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>Puts the drone body at the point for the next physics step.</summary>
    public void Place(Vector3 p)
    {
        Drone.Body.Position = p;
        // Clearing the velocities keeps speed left from earlier steps from carrying the body away
        // from the point.
        Drone.Body.LinearVelocity = Vector3.Zero;
        Drone.Body.AngularVelocity = Vector3.Zero;
        Frame();
    }

    /// <summary>Flies along z at 1 m height from one z to another, 0.25 m per physics step (30 m/s).</summary>
    public void FlyZ(float fromZ, float toZ, float x = 0f, float y = 1f)
    {
        var step = toZ >= fromZ ? 0.25f : -0.25f;
        // The step has the sign of the distance, so n is not negative: 4 to 6 and 6 to 4 both give
        // 8 steps. Both ends are placed, which makes 9 frames.
        var n = (int)MathF.Round((toZ - fromZ) / step);
        for (var i = 0; i <= n; i++) Place(new Vector3(x, y, fromZ + step * i));
    }

    /// <summary>Races from the start through every gate: countdown skipped, about one second per gate gap.</summary>
    public void FlyWholeTrack(float pauseAtGate = -1f, float pauseSeconds = 0f)
    {
        // Ends 1 m past the last gate so that it is crossed too: z = 21 for four gates. The 5 m
        // between gates take 20 frames.
        var end = Spacing * Track.Gates.Count + 1f;
        var z = 0f;
        while (z <= end)
        {
            Place(new Vector3(0f, 1f, z));
            // The pause position is a z in metres, not a gate index: 10 pauses at the second gate.
            // It must lie on the 0.25 m grid to be met; a negative value means no pause.
            if (pauseAtGate >= 0 && MathF.Abs(z - pauseAtGate) < 0.01f) Wait(pauseSeconds);
            z += 0.25f;
        }
    }

    public void Dispose()
    {
        // The host stops first, while the folder still exists; the static state is reset next, and
        // the folder goes last.
        Host.Dispose();
        RecordsStore.ResetForTests();
        GameLaunch.ResetState();
        Data.Dispose();
    }
}
