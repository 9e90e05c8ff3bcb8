using BenchmarkDotNet.Attributes;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Gameplay;
using Quarvelline.Scenes;
using Quarvelline.Scenes.Maps;

namespace Quarvelline.Benchmarks.Gameplay;

/// <summary>
/// A time trial running over the training ground's ring of gates, headless: one fixed step with the gate test,
/// ghost recording, map bounds and the drone's flight, and one whole frame with the ghost replayed.
/// </summary>
[MemoryDiagnoser]
// Each iteration is one run of 20 s of race time at 120 steps a second.
[InvocationCount(2400)]
public class TimeTrialBenchmarks
{
    private GameHost host = null!;
    private GameSession session = null!;
    private DroneController drone = null!;
    private Track track = null!;
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "quarvelline-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        RecordsStore.Directory = folder;
        host = new GameHost();
        MapCatalogs.StartScene(host, TrainingGround.SceneName);
        host.RunFrame(1 / 60.0);

        drone = GameObject.FindAnyObjectByType<DroneController>()!;
        session = GameObject.FindAnyObjectByType<GameSession>()!;
        track = new GameObject("Ring").AddComponent<Track>();
        var gates = GameObject.FindObjectsByType<Gate>().OrderBy(g => g.GameObject.Name).ToArray();
        track.Configure("ring", "Кольцо", null, gates);
        session.Configure(drone, GameObject.FindAnyObjectByType<InputRouter>(), new[] { track });
        session.CountdownSeconds = 0f;

        // A best run to replay: the drone is put through every gate in turn, half a second apart.
        StartRun();
        for (var k = 1; k < track.Gates.Count; k++)
        {
            var gate = track.Gates[k]!;
            drone.Body.Position = gate.Center - gate.Forward * 0.3f;
            host.StepFixedOnce();
            drone.Body.Position = gate.Center + gate.Forward * 0.3f;
            for (var i = 0; i < 60; i++) host.StepFixedOnce();
        }
        if (session.State != RaceState.Finished || session.GhostPlayback is null)
            throw new InvalidOperationException("the scripted best run did not finish");
    }

    private void StartRun()
    {
        session.StartTimeTrial(track);
        var first = track.Gates[0]!;
        drone.Body.Position = first.Center - first.Forward * 0.3f;
        host.StepFixedOnce();
        drone.Body.Position = first.Center + first.Forward * 0.3f;
        host.StepFixedOnce();
        drone.SetCommand(new DroneCommand(drone.HoverThrottle, 0.2f, 0f, 0f));
    }

    // A fresh run each iteration keeps the ghost recording at the length of a real race.
    [IterationSetup]
    public void NewRun() => StartRun();

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(folder, true); } catch { }
    }

    [Benchmark(Description = "one fixed step of a running time trial")]
    public void FixedStep() => host.StepFixedOnce();

    [Benchmark(Description = "one headless frame of a running time trial")]
    public void Frame() => host.RunFrame(1 / 60.0);
}
