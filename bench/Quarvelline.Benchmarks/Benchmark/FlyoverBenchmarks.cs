using BenchmarkDotNet.Attributes;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Scenes;
using Quarvelline.Scenes.Maps;

namespace Quarvelline.Benchmarks.Benchmark;

/// <summary>
/// The benchmark flyover over the training ground, headless: one fixed step of the scripted flight (the pose
/// look-ups along the path, the kinematic move and the rest of the scene's step), and the pose look-ups alone.
/// </summary>
[MemoryDiagnoser]
// Each iteration flies 20 s of the 28 s loop at 120 steps a second.
[InvocationCount(2400)]
public class FlyoverBenchmarks
{
    private GameHost host = null!;
    private BenchmarkFlyover flyover = null!;
    private float distance;

    [GlobalSetup]
    public void Setup()
    {
        Application.SetCommandLineArgs(new[] { "bench", BenchmarkFlyover.Argument });
        BenchmarkFlyover.ResetRequest();
        host = new GameHost();
        GameBootstrap.Initialize();
        MapCatalogs.RegisterScenes(host.Scenes);
        Restart();
    }

    [IterationSetup]
    public void Restart()
    {
        host.Scenes.LoadScene(TrainingGround.SceneName);
        flyover = GameObject.FindAnyObjectByType<BenchmarkFlyover>()!;
        flyover.quitWhenDone = false;
        flyover.warmup = 0f;
        host.RunFrame(1 / 120.0);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FlightStep()
    {
        host.RunFrame(1 / 120.0);
    }

    [Benchmark]
    public bool PoseLookups()
    {
        distance += 16f / 120f;
        if (distance >= flyover.TotalLength) distance = 0f;
        return flyover.TryPose(distance, out _, out _);
    }
}
