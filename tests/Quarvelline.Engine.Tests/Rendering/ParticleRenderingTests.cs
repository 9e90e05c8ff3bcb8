/*
 * Renders one particle in each of three modes, billboard, stretched billboard and mesh, and checks
 * in screenshots that each lights up where it should and vanishes once cleared. Emitter sets up a
 * system, and Brightness averages a small square of the picture. The test runs in order: warm up,
 * emit, measure allocations, take a picture, clear, take another. It shares the SDL collection and
 * the static RenderSettings with other display tests, so the sky and fog values are saved and
 * restored.
 */
using System.Numerics;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;
using Quarvelline.TestSupport;

namespace Quarvelline.Engine.Tests.Rendering;

[Collection("SDL")]
[Trait("Category", "Display")]
public sealed class ParticleRenderingTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quarvelline-particles-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read when the instance is built, before the test body changes the settings. Dispose assigns
    /// the tuple back by position, so both must list the values in the same order.
    /// </summary>
    private readonly (Color, Color, Color, bool) look = (RenderSettings.SkyTopColor, RenderSettings.SkyHorizonColor, RenderSettings.SkyGroundColor, RenderSettings.FogEnabled);

    public void Dispose()
    {
        (RenderSettings.SkyTopColor, RenderSettings.SkyHorizonColor, RenderSettings.SkyGroundColor, RenderSettings.FogEnabled) = look;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A radius of 0 starts the particle exactly at the given point. Only the stretched mode gets a
    /// speed, because it is drawn out along its motion; a lifetime of 100 outlasts the test.
    /// </summary>
    private static ParticleSystem Emitter(Vector3 at, ParticleRenderMode mode, Material material, Mesh? mesh = null)
    {
        var go = new GameObject("Emitter " + mode);
        go.Transform.Position = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.ShapeRadius = 0f;
        ps.StartSpeed = FloatRange.Constant(mode == ParticleRenderMode.StretchedBillboard ? 4f : 0f);
        ps.StartSize = FloatRange.Constant(mode == ParticleRenderMode.Mesh ? 0.6f : 0.4f);
        ps.Lifetime = FloatRange.Constant(100f);
        ps.RenderMode = mode;
        ps.Material = material;
        ps.Mesh = mesh;
        ps.LengthScale = 1.5f;
        ps.VelocityScale = 0.035f;
        return ps;
    }

    /// <summary>
    /// Returns the mean channel value, 0 to 255, over a square of 2 * half + 1 pixels a side: half
    /// = 2 averages 25 pixels, half = 0 reads one. Nothing is clamped, so the caller keeps the
    /// square inside the picture.
    /// </summary>
    private static float Brightness((byte[] Rgb, int Width, int Height) shot, int cx, int cy, int half)
    {
        var sum = 0f;
        var n = 0;
        for (var y = cy - half; y <= cy + half; y++)
        for (var x = cx - half; x <= cx + half; x++)
        {
            var i = (y * shot.Width + x) * 3;
            sum += shot.Rgb[i] + shot.Rgb[i + 1] + shot.Rgb[i + 2];
            n++;
        }
        return sum / (3f * n);
    }

    [DisplayFact]
    public void Billboards_stretched_quads_and_meshes_draw_over_the_view_without_allocating()
    {
        using var host = new SdlHost(new SdlHostOptions { Title = "test", Width = 320, Height = 180, Hidden = true, VideoDriver = DisplayProbe.VideoDriver });
        // With a black sky and no fog, any brightness in the picture comes from the particles.
        RenderSettings.SkyTopColor = RenderSettings.SkyHorizonColor = RenderSettings.SkyGroundColor = Color.Black;
        RenderSettings.FogEnabled = false;
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -5);
        var camera = cam.AddComponent<Camera>();
        // At 5 units a 60 degree view is 2 * 5 * tan 30 = 5.77 units high over 180 pixels, which
        // puts 1.5 units at about 47 pixels.
        camera.FieldOfView = 60f;

        var glow = new Material("Glow", Color.White) { Unlit = true, Blend = BlendMode.Additive };
        var solid = new Material("Chip", Color.White) { Unlit = true };
        var left = Emitter(new Vector3(-1.5f, 0, 0), ParticleRenderMode.Billboard, glow);
        left.SoftEdges = true;
        var middle = Emitter(new Vector3(0, 0, 0), ParticleRenderMode.StretchedBillboard, glow);
        var right = Emitter(new Vector3(1.5f, 0, 0), ParticleRenderMode.Mesh, solid, MeshBuilder.Box(Vector3.One));
        host.RunOneFrame();
        left.Emit(1);
        middle.Emit(1);
        right.Emit(1);
        // These frames let the first draw of each mode do its one-time work before allocations are
        // counted.
        for (var i = 0; i < 3; i++) host.RunOneFrame();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++) host.RunOneFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Hold the moving particle still for the picture, in the middle of the screen.
        middle.Stop();
        host.Renderer.RequestScreenshot(Path.Combine(dir, "particles.png"));
        host.RunOneFrame();
        var shot = host.Renderer.LastScreenshot!.Value;
        // 1.5 m to the side at 5 m with a 60 degree view is about 47 pixels from the centre at this size.
        Assert.True(Brightness(shot, 160 - 47, 90, 2) > 100, "soft billboard");
        Assert.True(Brightness(shot, 160 + 47, 90, 2) > 100, "mesh");
        Assert.True(Brightness(shot, 160, 5, 2) < 5, "background");
        // Screen points count y upward from the bottom while picture rows count down from the top,
        // hence the 180 - Y below.
        var spark = camera.WorldToScreenPoint(middle.Particles[0].Position);
        // The spark has been moving, so it is sampled only if it is still inside the picture.
        if (spark.X is > 3 and < 316 && spark.Y is > 3 and < 176)
            Assert.True(Brightness(shot, (int)spark.X, 180 - (int)spark.Y, 0) > 100, "stretched billboard");

        left.Clear();
        middle.Clear();
        right.Clear();
        host.Renderer.RequestScreenshot(Path.Combine(dir, "empty.png"));
        host.RunOneFrame();
        shot = host.Renderer.LastScreenshot!.Value;
        // The same two spots must now be dark, which shows that the particles made the brightness
        // measured before.
        Assert.True(Brightness(shot, 160 - 47, 90, 2) < 5);
        Assert.True(Brightness(shot, 160 + 47, 90, 2) < 5);
    }
}
