using System.Numerics;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;
using Quarvelline.TestSupport;

namespace Quarvelline.Engine.Tests.Rendering;

/// <summary>
/// Tiny renders read back: a wall of one known brightness fills the view, and the post pass must turn it into the
/// values of the tonemapping curve and the vignette falloff.
/// </summary>
[Collection("SDL")]
[Trait("Category", "Display")]
public sealed class PostEffectRenderingTests : IDisposable
{
    private const int Size = 64;
    private readonly List<GameObject> made = new();
    private readonly bool fog = RenderSettings.FogEnabled;

    public void Dispose()
    {
        foreach (var go in made) GameObject.Destroy(go);
        RenderPipeline.Current = null;
        RenderSettings.FogEnabled = fog;
    }

    private (byte[] Rgb, int Width, int Height) Render(float brightness, bool hdr, PostEffectKind effect, float intensity)
    {
        using var host = new SdlHost(new SdlHostOptions { Title = "test", Width = Size, Height = Size, Hidden = true, VideoDriver = DisplayProbe.VideoDriver });
        RenderSettings.FogEnabled = false;
        RenderPipeline.Current = new RenderPipelineSettings("test") { Hdr = hdr };
        var cam = new GameObject("Camera");
        made.Add(cam);
        var camera = cam.AddComponent<Camera>();
        camera.PostProcessing = true;
        var wall = new GameObject("Wall");
        made.Add(wall);
        wall.Transform.Position = new Vector3(0, 0, 3);
        var r = wall.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(20, 20, 0.1f));
        // Unlit black plus emission: the wall's colour is exactly the brightness asked for, above 1 too.
        r.SharedMaterial = new Material("Wall", Color.Black) { Unlit = true, IgnoreFog = true, Emission = new Color(brightness, brightness, brightness) };
        var volume = new GameObject("Volume");
        made.Add(volume);
        volume.AddComponent<PostProcessVolume>().Profile.Add(effect, intensity);
        for (var i = 0; i < 3; i++) host.RunOneFrame();
        host.Renderer.RequestScreenshot(Path.Combine(Path.GetTempPath(), "quarvelline-post-" + Guid.NewGuid().ToString("N") + ".png"));
        host.RunOneFrame();
        return host.Renderer.LastScreenshot!.Value;
    }

    private static float Pixel((byte[] Rgb, int Width, int Height) shot, int x, int y) => shot.Rgb[(y * shot.Width + x) * 3 + 1] / 255f;

    [DisplayTheory]
    [InlineData(0.25f, 0.374f)]
    [InlineData(0.5f, 0.616f)]
    [InlineData(1f, 0.804f)]
    [InlineData(4f, 0.973f)]
    public void Tonemapping_follows_the_filmic_curve(float brightness, float expected)
    {
        var shot = Render(brightness, hdr: true, PostEffectKind.Tonemapping, 1f);

        // The float target keeps about two decimal digits, the window eight bits.
        Assert.InRange(Pixel(shot, Size / 2, Size / 2), expected - 0.025f, expected + 0.025f);
    }

    [DisplayFact]
    public void The_vignette_falls_off_from_the_centre_to_the_corners()
    {
        var shot = Render(0.5f, hdr: false, PostEffectKind.Vignette, 0.38f);

        Assert.InRange(Pixel(shot, Size / 2, Size / 2), 0.49f, 0.51f);
        // Half way out (the middle of an edge) a little over half the strength; in the corner all of it.
        Assert.InRange(Pixel(shot, 0, Size / 2), 0.5f * 0.764f - 0.015f, 0.5f * 0.764f + 0.015f);
        Assert.InRange(Pixel(shot, 0, 0), 0.5f * 0.62f - 0.015f, 0.5f * 0.62f + 0.015f);
    }
}
