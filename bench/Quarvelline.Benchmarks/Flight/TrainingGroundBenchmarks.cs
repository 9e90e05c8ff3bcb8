using BenchmarkDotNet.Attributes;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Scenes;
using Quarvelline.Scenes.Maps;

namespace Quarvelline.Benchmarks.Flight;

/// <summary>The drone hovering over the training ground, headless: one fixed step, and one whole frame.</summary>
[MemoryDiagnoser]
public class TrainingGroundBenchmarks
{
    private GameHost host = null!;
    private DroneController drone = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        MapCatalogs.StartScene(host, TrainingGround.SceneName);
        drone = GameObject.FindAnyObjectByType<DroneController>()!;
        // Lift off and settle into a gentle forward flight so drag, the rate loop and the turn assist all work.
        for (var i = 0; i < 120; i++)
        {
            drone.SetCommand(new DroneCommand(0.5f, 0f, 0f, 0f));
            host.RunFrame(1 / 60.0);
        }
        drone.SetCommand(new DroneCommand(drone.HoverThrottle, 0.2f, 0f, 0f));
        for (var i = 0; i < 60; i++) host.RunFrame(1 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "one fixed step (flight + physics)")]
    public void FixedStep() => host.StepFixedOnce();

    [Benchmark(Description = "one headless frame at 60 Hz")]
    public void Frame() => host.RunFrame(1 / 60.0);
}
