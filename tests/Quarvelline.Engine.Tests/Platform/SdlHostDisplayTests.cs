/*
 * Drives a real SdlHost with a hidden window and checks what reaches the picture: colours, render
 * scale, samples, draw calls, pacing, allocations and overlay placement. A typical test opens the
 * host first, builds a scene with BuildScene, steps it with RunOneFrame, then reads RenderStats or
 * the renderer's LastScreenshot, which hold results only after a frame has run. Overlay,
 * RenderSettings, Application and RenderPipeline are static, so what one test puts there can be
 * seen by the next; Dispose empties the overlay and the pipeline test resets its own setting.
 */
using System.Diagnostics;
using System.Numerics;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;
using Quarvelline.TestSupport;
using Xunit.Abstractions;

namespace Quarvelline.Engine.Tests.Platform;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because they share
/// SDL and the engine's static state.
/// </summary>
[Collection("SDL")]
[Trait("Category", "Display")]
public sealed class SdlHostDisplayTests : IDisposable
{
    private readonly ITestOutputHelper output;
    // Set QUARVELLINE_SCREENSHOT_DIR to keep the pictures for a look.
    private static readonly string? keepDir = Environment.GetEnvironmentVariable("QUARVELLINE_SCREENSHOT_DIR");
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder.
    /// With the variable set they share one folder, and the picture names have to differ.
    /// </summary>
    private readonly string dir = keepDir is { Length: > 0 } ? keepDir : Path.Combine(Path.GetTempPath(), "quarvelline-render-" + Guid.NewGuid().ToString("N"));

    public SdlHostDisplayTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        // The overlay is static: a list left in it would be drawn over the next test's frames.
        Overlay.Clear();
        if (keepDir is { Length: > 0 }) return;
        // A test that saved no picture has no folder to delete; the DirectoryNotFoundException
        // that follows is an IOException and is swallowed here.
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Tests that check TargetSize rely on the default 320 by 180, which stays whole at the scales
    /// they use: 0.5 gives 160 by 90 and 0.75 gives 240 by 135.
    /// </summary>
    private static SdlHost OpenHost(int width = 320, int height = 180) =>
        new(new SdlHostOptions { Title = "test", Width = width, Height = height, Hidden = true, VideoDriver = DisplayProbe.VideoDriver });

    /// <summary>A ground, a row of coloured boxes running into the fog, a sun and a camera looking along +z.</summary>
    private static GameObject BuildScene(int boxes = 8)
    {
        // Fog settings are static, so the scene sets them itself instead of taking whatever ran
        // before. Seen from the camera at z = -10, box 0 at z = 5 is about 15 units off and in
        // front of the fog, while box 7 at z = 89 is about 99 off and well inside it.
        RenderSettings.FogEnabled = true;
        RenderSettings.FogStart = 20f;
        RenderSettings.FogEnd = 120f;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotation3.Euler(50f, 30f, 0f);
        sun.AddComponent<Light>();

        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0f, 3f, -10f);
        cam.Transform.Rotation = Rotation3.Euler(8f, 0f, 0f);
        cam.AddComponent<Camera>();

        // Ground and boxes hang under this one root, which is returned so that
        // StaticBatcher.Combine can be given the whole set; the sun and camera stay outside it.
        var world = new GameObject("World");
        var ground = new GameObject("Ground", world.Transform);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = MeshBuilder.Plane(400f, 400f);
        gr.SharedMaterial = new Material("Grass", new Color(0.35f, 0.6f, 0.3f));

        var boxMaterial = new Material("Box", Color.White);
        Color[] tints = [Color.Red, new(1f, 0.6f, 0.1f), Color.Yellow, new(0.2f, 0.5f, 1f), new(0.8f, 0.3f, 0.9f)];
        for (var i = 0; i < boxes; i++)
        {
            var box = new GameObject($"Box {i}", world.Transform);
            // Even boxes stand at x = -3 and odd ones at x = 3, 12 units apart in depth, so box 3
            // is at (3, 1, 41). A height of 1 rests a box 2 units tall on the ground.
            box.Transform.Position = new Vector3((i % 2 == 0 ? -3f : 3f), 1f, 5f + i * 12f);
            box.Transform.Rotation = Rotation3.Euler(0f, i * 20f, 0f);
            var r = box.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(new Vector3(2f, 2f, 2f));
            // The boxes share one material and differ only by ColorOverride, so a tint needs no
            // material of its own. The five tints repeat, which makes box 5 red again.
            r.SharedMaterial = boxMaterial;
            r.ColorOverride = tints[i % tints.Length];
        }
        return world;
    }

    /// <summary>
    /// Packs each pixel into one integer, so (1, 2, 3) becomes 0x010203, and counts the different
    /// ones. A blank frame gives 1; an incomplete pixel at the end is ignored.
    /// </summary>
    private static int DistinctColours(byte[] rgb)
    {
        var set = new HashSet<int>();
        for (var i = 0; i + 2 < rgb.Length; i += 3) set.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
        return set.Count;
    }

    [DisplayFact]
    public void Screenshot_of_a_scene_is_a_non_blank_png()
    {
        using var host = OpenHost(1280, 720);
        BuildScene();
        var hud = new OverlayDrawList { SortOrder = 10 };
        hud.AddQuad(new Vector2(20, 20), new Vector2(220, 60), new Color(0f, 0f, 0f, 0.6f).ToRgba32());
        Overlay.Add(hud);

        var path = Path.Combine(dir, "shots", "scene.png");
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            host.RunOneFrame();
            // The request only names the path; the next frame takes the picture, so the file and
            // LastScreenshot are read after the second RunOneFrame.
            host.RequestScreenshot(path);
            host.RunOneFrame();
        }
        finally { Log.RemoveSink(sink); }

        Assert.True(File.Exists(path));
        var bytes = File.ReadAllBytes(path);
        // These are the first four bytes of the PNG signature, which shows the file is encoded and
        // not raw pixels.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        Assert.Contains($"Screenshot saved: {path}", sink.Messages(LogLevel.Info));
        var shot = host.Renderer.LastScreenshot!.Value;
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(DistinctColours(shot.Rgb) > 20, "the frame looks blank");
        // The top row is sky, the bottom row ground: the picture is not upside down.
        var top = shot.Rgb.AsSpan(640 * 3, 3).ToArray();
        // Rows are stored top first with three bytes a pixel, so the middle of the last row starts
        // at (719 * 1280 + 640) * 3 = 2762880.
        var bottom = shot.Rgb.AsSpan(((719 * 1280) + 640) * 3, 3).ToArray();
        Assert.True(top[2] > top[1] && top[2] > top[0], $"top pixel {string.Join(",", top)} should be sky blue");
        Assert.True(bottom[1] > bottom[0] && bottom[1] > bottom[2], $"bottom pixel {string.Join(",", bottom)} should be grass green");
        // The scene has nine mesh renderers, the ground and eight boxes, so five is a loose floor
        // and not an exact count.
        Assert.True(RenderStats.Batches >= 5);
        Assert.True(RenderStats.Triangles > 0);
    }

    [DisplayTheory]
    [InlineData(1f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(0.75f, 4)]
    [InlineData(1f, 2)]
    public void Render_scale_and_multisampling_still_fill_the_window(float scale, int msaa)
    {
        using var host = OpenHost();
        host.RenderScale = scale;
        host.Renderer.Msaa = msaa;
        BuildScene(3);
        host.RequestScreenshot(Path.Combine(dir, $"scaled-{scale}-{msaa}.png"));
        host.RunOneFrame();
        // The scale changes the size of the render target, not of the window: 0.75 must give 240
        // by 135.
        var expected = ((int)MathF.Round(320 * scale), (int)MathF.Round(180 * scale));
        Assert.Equal(expected, host.Renderer.TargetSize);
        var shot = host.Renderer.LastScreenshot!.Value;
        Assert.True(DistinctColours(shot.Rgb) > 10);
    }

    [DisplayFact]
    public void An_installed_pipeline_sets_scale_and_multisampling_and_a_camera_can_refuse_samples()
    {
        using var host = OpenHost();
        // The host's own values differ from the pipeline's, so 160 by 90 with 4 samples can only
        // have come from the pipeline.
        host.RenderScale = 1f;
        host.Renderer.Msaa = 0;
        BuildScene(3);
        var pipeline = new RenderPipelineSettings("test") { RenderScale = 0.5f, MsaaSamples = 4 };
        RenderPipeline.Current = pipeline;
        try
        {
            host.RunOneFrame();
            Assert.Equal((160, 90), host.Renderer.TargetSize);
            Assert.Equal(4, host.Renderer.TargetSamples);

            // The pipeline still asks for 4 samples, so the 0 seen after the next frame is due to
            // the camera.
            Camera.Main!.AllowMsaa = false;
            pipeline.RenderScale = 3f; // held to what the renderer can draw
            host.RunOneFrame();
            // A scale of 3 would be 960 by 540; the target stops at the window's size.
            Assert.Equal((320, 180), host.Renderer.TargetSize);
            Assert.Equal(0, host.Renderer.TargetSamples);

            // A destroyed pipeline is no longer read: the renderer's own values hold again.
            pipeline.Destroy();
            host.RenderScale = 0.75f;
            host.RunOneFrame();
            Assert.Equal((240, 135), host.Renderer.TargetSize);
        }
        finally
        {
            // Current is static and would go on steering the frames of later tests.
            RenderPipeline.Current = null;
        }
    }

    [DisplayFact]
    public void Static_batching_reduces_draw_calls()
    {
        using var host = OpenHost();
        var world = BuildScene(12);
        host.RunOneFrame();
        // Batches describes the last frame run, so each reading follows a frame of its own, one
        // before combining and one after.
        var before = RenderStats.Batches;
        StaticBatcher.Combine(world);
        host.RunOneFrame();
        var after = RenderStats.Batches;
        Assert.True(after < before, $"{after} draw calls after batching, {before} before");
    }

    [DisplayFact]
    public void Closing_the_window_or_quitting_ends_the_loop()
    {
        using var host = OpenHost();
        var events = 0;
        host.RawEvent += (ref SDL.SDL_Event e) => events++;
        BuildScene(1);
        Application.TargetFrameRate = 30;
        Application.VSyncCount = 0;
        // Frames is set after AddComponent returns but before any update runs, so the component
        // sees 5 from its first update.
        new GameObject("Quitter").AddComponent<QuitAfter>().Frames = 5;
        host.Run();
        // Quit is called during the fifth update; that frame is still finished and counted, and no
        // sixth one starts.
        Assert.Equal(5, host.FramesRun);
        // Once quitting has been asked for, stepping by hand reports false too, the same sign that
        // ends a loop.
        Assert.False(host.RunOneFrame());
    }

    /// <summary>
    /// The measured rates go to the test output and are not held to a target, since they depend on
    /// the machine.
    /// </summary>
    [DisplayFact]
    public void Frame_rate_at_1280x720()
    {
        using var host = OpenHost(1280, 720);
        BuildScene(20);
        // Warm-up frames keep first-use work such as uploads out of the timed stretch.
        for (var i = 0; i < 10; i++) host.RunOneFrame();
        const int frames = 120;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) host.RunOneFrame();
        var fps = frames / sw.Elapsed.TotalSeconds;
        output.WriteLine($"{fps:F1} fps unthrottled, {RenderStats.Batches} draw calls, {RenderStats.Triangles} triangles, GL {host.Renderer.Version} on {host.Renderer.DeviceName}");

        Application.VSyncCount = 0;
        Application.TargetFrameRate = 60;
        // A few frames under the new limit pass before the clock restarts; the 120 timed ones
        // should then take about two seconds.
        for (var i = 0; i < 5; i++) host.RunOneFrame();
        sw.Restart();
        for (var i = 0; i < frames; i++) host.RunOneFrame();
        var limited = frames / sw.Elapsed.TotalSeconds;
        output.WriteLine($"{limited:F2} fps with a 60 fps limit");
        Assert.True(fps > 0);
    }

    [DisplayFact]
    public void Frames_allocate_nothing_once_the_scene_is_uploaded()
    {
        using var host = OpenHost();
        BuildScene(6);
        // The transparent pane and the clipped overlay bring blending and clip changes into the
        // measured frames, besides the opaque boxes.
        var glass = new Material("Glass", Color.White.WithAlpha(0.4f)) { Blend = BlendMode.Transparent };
        var pane = new GameObject("Pane");
        pane.Transform.Position = new Vector3(0f, 2f, 3f);
        var pr = pane.AddComponent<MeshRenderer>();
        pr.Mesh = MeshBuilder.Box(new Vector3(3f, 2f, 0.1f));
        pr.SharedMaterial = glass;
        var hud = new OverlayDrawList { SortOrder = 10 };
        hud.PushClip(new RectI(0, 0, 100, 100));
        hud.AddQuad(new Vector2(10, 10), new Vector2(200, 50), Color.Black.ToRgba32());
        hud.PopClip();
        hud.AddQuad(new Vector2(10, 60), new Vector2(200, 90), Color.White.ToRgba32());
        Overlay.Add(hud);
        // Uploads and buffers that grow on first use may allocate, so they get five frames before
        // counting starts.
        for (var i = 0; i < 5; i++) host.RunOneFrame();

        // The counter covers the current thread only, which is the one running the frames. One
        // allocation in any of the 60 frames is enough to fail.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++) host.RunOneFrame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [DisplayFact]
    public void Overlay_draws_over_the_view_in_window_pixels_with_clips_and_textures()
    {
        using var host = OpenHost();
        host.RenderScale = 0.5f; // the overlay still lands on exact window pixels
        BuildScene(2);
        // Stretched over 100 by 60 pixels, each texel covers 50 by 30. Point filtering keeps the
        // edges hard, so (170, 110) is pure green from texel (0, 0) and (230, 150) pure black from
        // texel (1, 1).
        var checker = new Texture2D(2, 2) { Filter = TextureFilter.Point };
        checker.Fill(Color.Black.ToRgba32());
        checker.SetPixel(0, 0, Color.Green); // row 0 is the top row
        checker.Apply();
        var back = new OverlayDrawList { SortOrder = 1 };
        var front = new OverlayDrawList { SortOrder = 2 };
        // The clip is x, y, width and height, so it ends at x = 60 while the quad runs on to 110.
        // The pixel at (80, 30) is therefore inside the quad but cut away.
        front.PushClip(new RectI(10, 10, 50, 50));
        front.AddQuad(new Vector2(10, 10), new Vector2(110, 60), Color.Red.ToRgba32());
        front.PopClip();
        front.AddQuad(checker, new Vector2(150, 100), new Vector2(250, 160), Vector2.Zero, Vector2.One, Color.White.ToRgba32());
        back.AddQuad(new Vector2(0, 0), new Vector2(320, 180), Color.Blue.ToRgba32());
        // A visible blue quad would cover the whole window, so any pixel free of the other shapes
        // tells whether hiding works.
        back.Visible = false;
        Overlay.Add(front);
        Overlay.Add(back);
        host.RequestScreenshot(Path.Combine(dir, "overlay.png"));
        host.RunOneFrame();

        var shot = host.Renderer.LastScreenshot!.Value;
        (byte R, byte G, byte B) At(int x, int y)
        {
            var k = (y * shot.Width + x) * 3;
            return (shot.Rgb[k], shot.Rgb[k + 1], shot.Rgb[k + 2]);
        }
        Assert.Equal((255, 0, 0), At(30, 30));
        Assert.NotEqual((255, 0, 0), At(80, 30)); // outside the clip
        Assert.NotEqual((255, 0, 0), At(30, 150)); // where a clip measured from the bottom would be
        Assert.Equal((0, 255, 0), At(170, 110));
        Assert.Equal((0, 0, 0), At(230, 150));
        Assert.NotEqual((0, 0, 255), At(300, 170)); // hidden list
    }

    [DriverChoiceFact]
    public void A_window_that_cannot_be_made_throws_with_sdl_reason_and_leaves_sdl_usable()
    {
        // The dummy driver starts but has no OpenGL.
        var e = Assert.Throws<InvalidOperationException>(() => new SdlHost(new SdlHostOptions { VideoDriver = "dummy", Hidden = true }));
        output.WriteLine(e.Message);
        Assert.StartsWith("SDL could not", e.Message);
        // The message has to be longer than its fixed prefix, which means that a reason from SDL
        // follows it.
        Assert.True(e.Message.Length > "SDL could not create the window: ".Length, e.Message);
        // A constructor that throws must not leave a half-made host registered as the current one.
        Assert.Null(GameHost.Current);
        // Opening a real window needs a display, so this second half runs only where the probe
        // finds no reason to skip.
        if (DisplayProbe.SkipReason is null)
        {
            using var host = OpenHost();
            Assert.True(host.RunOneFrame());
        }
    }

    /// <summary>
    /// Asks the application to quit in its Frames-th update. Frames is read anew on each update and
    /// compared with &gt;=, so a value of 0 or less quits on the first one.
    /// </summary>
    private sealed class QuitAfter : Component
    {
        public int Frames;
        private int seen;

        protected override void OnUpdate()
        {
            if (++seen >= Frames) Application.Quit();
        }
    }
}
