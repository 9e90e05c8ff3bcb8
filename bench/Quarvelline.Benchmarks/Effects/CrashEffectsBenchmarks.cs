using BenchmarkDotNet.Attributes;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Effects;
using Quarvelline.Engine;
using Quarvelline.Scenes;
using Quarvelline.Scenes.Maps;

namespace Quarvelline.Benchmarks.Effects;

/// <summary>
/// The crash bursts over the training ground, headless: the simulation of the three full emitters (the fragments
/// cast rays against the terrain), and a burst of all three.
/// </summary>
[MemoryDiagnoser]
public class CrashEffectsBenchmarks
{
    private GameHost host = null!;
    private CrashEffects fx = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        MapCatalogs.StartScene(host, TrainingGround.SceneName);
        host.RunFrame(1 / 60.0);
        fx = GameObject.FindAnyObjectByType<CrashEffects>()!;
        Fill();
    }

    private void Fill()
    {
        foreach (var e in new[] { fx.Sparks!, fx.Smoke!, fx.Debris! })
        {
            e.Clear();
            e.Lifetime = new Quarvelline.Engine.Rendering.FloatRange(1e6f, 1e6f);
            CrashEffects.Emit(e, new System.Numerics.Vector3(20.3f, 3f, 10.7f), 64);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "simulate 3 x 64 particles for a 60 Hz frame")]
    public void Simulate()
    {
        fx.Sparks!.Simulate(1 / 60f);
        fx.Smoke!.Simulate(1 / 60f);
        fx.Debris!.Simulate(1 / 60f);
    }

    [Benchmark(Description = "crash burst of sparks, smoke and debris")]
    public void Burst()
    {
        fx.Sparks!.Clear();
        fx.Smoke!.Clear();
        fx.Debris!.Clear();
        fx.OnCrashed();
    }
}
