/*
 * Measures complete rendered frames of a hidden SDL window. Setup builds a lit scene of boxes and
 * draws a few frames, then Frame repeats the same unchanged scene. It runs for each of the four
 * pairings of Batched and RenderScale, so both must be applied during setup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarvelline.Engine;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Benchmarks;

/// <summary>
/// Whole frames of the desktop host at 1280x720: 400 boxes drawn one by one or merged by static batching.
/// Needs a display (DISPLAY) or SDL's offscreen driver, which is used when no display is set.
/// </summary>
[MemoryDiagnoser]
public class RenderFrameBenchmarks
{
    private SdlHost host = null!;

    [Params(false, true)]
    public bool Batched { get; set; }

    [Params(1f, 0.5f)]
    public float RenderScale { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var driver = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "offscreen" : null;
        host = new SdlHost(new SdlHostOptions { Width = 1280, Height = 720, Hidden = true, VideoDriver = driver });
        host.RenderScale = RenderScale;
        // VSync and the frame-rate cap are turned off so that the result shows the frame's work
        // and not time spent waiting.
        Application.VSyncCount = 0;
        Application.TargetFrameRate = -1;
        new GameObject("Sun").AddComponent<Light>().Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.9f, 0f);
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0, 8, -30);
        cam.AddComponent<Camera>();
        var root = new GameObject("Map");
        var material = new Material("Box", new Color(0.7f, 0.6f, 0.5f));
        for (var i = 0; i < 400; i++)
        {
            var go = new GameObject("Box", root.Transform);
            // A 20 by 20 grid with 4 m spacing, using integer division for the row: box 45 lands
            // at x = 5 * 4 - 40 = -20 and z = 2 * 4 = 8.
            go.Transform.Position = new Vector3(i % 20 * 4 - 40, 1, i / 20 * 4);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(new Vector3(2, 2, 2));
            r.SharedMaterial = material;
        }
        // Has to follow the loop, because the boxes to merge are found under root.
        if (Batched) StaticBatcher.Combine(root);
        // Untimed frames first, so that first-draw costs stay out of the measurement.
        for (var i = 0; i < 5; i++) host.RunOneFrame();
    }

    [Benchmark]
    public void Frame() => host.RunOneFrame();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
