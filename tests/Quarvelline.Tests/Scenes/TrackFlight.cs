using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Gameplay;

namespace Quarvelline.Tests.Scenes;

/// <summary>Runs one time trial of a loaded map scene: flown by the <see cref="TrackPilot"/>, or carried through the gates.</summary>
internal static class TrackFlight
{
    public sealed record Outcome(int Finishes, float? RaceTime, int Crashes, int GatesPassed, float Seconds, Vector3 LastPosition);

    private const double Frame = 1 / 60.0;

    /// <summary>Flies the track from the countdown to the finish (or until <paramref name="maxSeconds"/> of game time).</summary>
    public static Outcome Fly(GameHost host, GameSession session, Track track, float maxSeconds = 120f)
    {
        session.router?.SetSuspended(true);
        var pilot = new GameObject("TrackPilot").AddComponent<TrackPilot>();
        pilot.drone = session.Drone;
        pilot.session = session;
        return Run(host, session, track, maxSeconds, () => pilot.Crashes);
    }

    /// <summary>Carries the drone through each gate of the track in order, straight through the opening's centre.</summary>
    public static Outcome Carry(GameHost host, GameSession session, Track track)
    {
        session.router?.SetSuspended(true);
        var drone = session.Drone!;
        var crashes = 0;
        drone.Crashed += () => crashes++;
        return Run(host, session, track, 30f, () => crashes, carry: true);
    }

    private static Outcome Run(GameHost host, GameSession session, Track track, float maxSeconds, Func<int> crashes, bool carry = false)
    {
        var finishes = 0;
        float? time = null;
        var gates = 0;
        void Finished(RaceResult r) { finishes++; time = r.Total; }
        void Passed(int index, float split, float? delta) => gates++;
        session.RaceFinished += Finished;
        session.GatePassed += Passed;
        try
        {
            session.StartTimeTrial(track);
            var seconds = 0f;
            var body = session.Drone!.Body;
            while (session.State != RaceState.Finished && seconds < maxSeconds)
            {
                if (carry && session.State is RaceState.WaitingForStart or RaceState.Running && session.NextGateObject is { } gate)
                {
                    body.IsKinematic = true;
                    body.Position = gate.Center - gate.Forward * 0.5f;
                    host.RunFrame(Frame);
                    body.Position = gate.Center + gate.Forward * 0.5f;
                }
                host.RunFrame(Frame);
                seconds += (float)Frame;
            }
            // A moment more: the finish must come once.
            for (var i = 0; i < 30; i++) host.RunFrame(Frame);
            return new Outcome(finishes, time, crashes(), gates, seconds, body.Position);
        }
        finally
        {
            session.RaceFinished -= Finished;
            session.GatePassed -= Passed;
        }
    }
}
