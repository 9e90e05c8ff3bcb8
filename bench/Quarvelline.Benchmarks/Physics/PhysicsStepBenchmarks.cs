using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarvelline.Engine;
using Quarvelline.Engine.Physics;

namespace Quarvelline.Benchmarks.Physics;

/// <summary>
/// One physics step of a drone-sized dynamic box over a static heightfield with about 300 static boxes, either
/// flying in a circle above the ground or sliding along it (so that contacts are solved every step).
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const float Dt = 1f / 120f;
    private GameHost host = null!;
    private RigidBody drone = null!;
    private float angle;

    [Params(false, true)]
    public bool OnTheGround;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        Time.FixedDeltaTime = Dt;
        BuildScene();
        drone = new GameObject("Drone").AddComponent<RigidBody>();
        drone.Transform.Position = new Vector3(30, OnTheGround ? 0.035f : 1.5f, 0);
        drone.Mass = 0.6f;
        drone.ContinuousCollision = true;
        drone.Interpolate = true;
        drone.MaxAngularSpeed = 40f;
        drone.GameObject.AddComponent<BoxCollider>().Size = new Vector3(0.26f, 0.07f, 0.26f);
        for (var i = 0; i < 240; i++) Step();
    }

    /// <summary>A flat field of 240 m with gentle hills round it and a ring of boxes, like a small map.</summary>
    private static void BuildScene()
    {
        const int n = 61;
        const float cell = 4f;
        var heights = new float[n, n];
        for (var x = 0; x < n; x++)
        for (var z = 0; z < n; z++)
        {
            var px = x * cell - 120f;
            var pz = z * cell - 120f;
            var r = MathF.Sqrt(px * px + pz * pz);
            heights[x, z] = r < 60f ? 0f : (r - 60f) * 0.08f * (1f + 0.3f * MathF.Sin(px * 0.05f) * MathF.Cos(pz * 0.07f));
        }
        var terrain = new GameObject("Terrain");
        terrain.Transform.Position = new Vector3(-120f, 0f, -120f);
        terrain.AddComponent<HeightfieldCollider>().SetHeights(heights, cell);

        var root = new GameObject("Props");
        for (var i = 0; i < 300; i++)
        {
            var a = i * 2.399963f;
            var r = 8f + (i % 50) * 1.9f;
            var box = new GameObject($"Box {i}", root.Transform);
            box.Transform.LocalPosition = new Vector3(MathF.Cos(a) * r, 0.5f + (i % 3) * 0.5f, MathF.Sin(a) * r);
            box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.6f + (i % 4) * 0.3f, 1f + (i % 3), 0.6f);
        }
    }

    private void Step()
    {
        // Circle the field at 12 m/s, holding height against gravity when flying.
        angle += 12f / 30f * Dt;
        var (s, c) = MathF.SinCos(angle);
        var v = drone.LinearVelocity;
        drone.LinearVelocity = new Vector3(-s * 12f, v.Y, c * 12f);
        if (!OnTheGround) drone.AddForce(new Vector3(0, 9.81f * drone.Mass, 0) - new Vector3(0, v.Y * 2f, 0));
        host.StepFixedOnce();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "one physics step: drone, heightfield, 300 boxes")]
    public void FixedStep() => Step();

    /// <summary>Bytes allocated on this thread over <paramref name="steps"/> steps after warm-up (for quick checks).</summary>
    public long AllocatedOver(int steps)
    {
        for (var i = 0; i < 200; i++) Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++) Step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
