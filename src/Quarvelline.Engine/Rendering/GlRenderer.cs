using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Quarvelline.Engine.Logging;
using Silk.NET.OpenGL;
using StbImageWriteSharp;

namespace Quarvelline.Engine.Rendering;

/// <summary>
/// Draws the frame with OpenGL 3.3 core at the end of every host frame, as the passes of a <see cref="FramePlan"/>:
/// the sun's shadow maps, the sky and the meshes of every enabled camera into an offscreen target at the render
/// scale (optionally multisampled, floating-point with HDR), the glow and the post effects, edge smoothing, the
/// stretch to the window, then the overlay lists at full window resolution. An installed
/// <see cref="RenderPipeline"/> overrides the scale and the multisampling. Nothing is allocated per frame once the
/// scene's meshes, textures and shader variants exist.
/// </summary>
public sealed unsafe partial class GlRenderer : EngineSystem
{
    private const int SweepInterval = 600;
    /// <summary>Texels of the surface detail texture per metre, and where it fades out (metres from the camera).</summary>
    private const float DetailTiling = 0.8f, DetailFadeStart = 20f, DetailFadeEnd = 40f;
    /// <summary>How far the nearer part of a split item reaches past the split, metres; and a view depth beyond any.</summary>
    private const float SplitOverlap = 0.25f, NoClip = 1e30f;

    private readonly GL gl;
    private readonly RenderQueue queue = new();
    private readonly RenderQueue casterQueue = new();
    private readonly FramePlan plan = new();
    private readonly List<GpuMesh> meshes = new();
    private readonly List<GpuTexture> textures = new();
    private readonly Dictionary<OverlayDrawList, GpuOverlay> overlays = new(ReferenceEqualityComparer.Instance);
    private readonly List<OverlayDrawList> staleOverlays = new();
    private readonly MeshProgram?[] meshPrograms = new MeshProgram?[MeshProgram.VariantCount];
    private Camera[] cameras = new Camera[4];

    private GlProgram skyProgram = null!, overlayProgram = null!;
    private uint emptyVao;
    private int skyInvViewProj, skyTop, skyHorizon, skyGround;
    private int overlayScreen, overlayTexture;
    private GlSceneTargets targets = null!;
    private GlShadowPass shadows = null!;
    private GlPostPass post = null!;
    private readonly Texture2D detailTexture = DetailNoise.Create();
    private MeshProgram? mp;
    // The variant the camera being drawn uses, the count of camera passes (for the uniforms each program holds) and
    // the camera's forward direction.
    private int cameraVariant, cameraUniforms;
    private Vector3 cameraForward;
    // View depth beyond which no shadow falls.
    private float shadowReach;
    // The lens of the camera being drawn: tangents of the half angles, near and far planes.
    private Vector2 cameraTan;
    private float cameraNear, cameraFar;
    private int maxSamples;
    private float maxAnisotropy = 1f;

    // The main camera's view of this frame and the last, for motion blur.
    private Matrix4x4 mainViewProj, previousViewProj;
    private Camera? previousCamera;
    // The camera being drawn.
    private Matrix4x4 cameraViewProj;
    private Vector3 cameraPosition;
    private bool cameraShadows;
    private Matrix4x4 skyInverse;
    private bool skyValid;

    private int windowWidth = 1, windowHeight = 1;
    private float renderScale = 1f;
    private int msaa;
    private string? pendingScreenshot;
    private int errorReports;
    private int frames;
    private bool disposed;

    // Upload scratch, grown as needed and kept.
    private MeshVertex[] vertexScratch = new MeshVertex[1024];
    private uint[] indexScratch = new uint[3072];

    // Counters of the frame being drawn.
    private int batches, setPasses, triangles, vertices;

    public GlRenderer(GL gl)
    {
        this.gl = gl ?? throw new ArgumentNullException(nameof(gl));
        DeviceName = SafeString(StringName.Renderer);
        Platform.SystemInfo.GraphicsDeviceName = DeviceName;
        Version = SafeString(StringName.Version);
        gl.GetInteger(GLEnum.MaxSamples, out maxSamples);
        if (HasExtension("GL_EXT_texture_filter_anisotropic") || HasExtension("GL_ARB_texture_filter_anisotropic"))
        {
            gl.GetFloat((GLEnum)MaxTextureMaxAnisotropy, out maxAnisotropy);
            maxAnisotropy = Math.Max(1f, maxAnisotropy);
            // A software rasteriser filters anisotropically by brute force: a level of 2 made a frame 30 times slower
            // on llvmpipe, so there textures are filtered without it.
            if (IsSoftwareRenderer(DeviceName) && maxAnisotropy > 1f)
            {
                maxAnisotropy = 1f;
                Log.Info($"Anisotropic filtering is not used on the software renderer {DeviceName}");
            }
        }
        gl.GetError();
        emptyVao = gl.GenVertexArray();
        CreatePrograms();
        targets = new GlSceneTargets(gl);
        shadows = new GlShadowPass(gl);
        post = new GlPostPass(gl, emptyVao);
    }

    private const int TextureMaxAnisotropy = 0x84FE, MaxTextureMaxAnisotropy = 0x84FF;

    /// <summary>Whether the device name is that of a rasteriser running on the processor.</summary>
    internal static bool IsSoftwareRenderer(string deviceName) =>
        deviceName.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || deviceName.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || deviceName.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);

    /// <summary>Draws after every other system's end of frame.</summary>
    public override int Order => 1000;

    /// <summary>The graphics device's name as the driver reports it.</summary>
    public string DeviceName { get; }

    /// <summary>The OpenGL version string.</summary>
    public string Version { get; }

    /// <summary>The passes of the last frame, with the choices behind them.</summary>
    public FramePlan LastPlan => plan;

    /// <summary>
    /// Share of the window's resolution the 3D view is drawn at, 0.5..1 (values outside are held to that range,
    /// NaN counts as 1); the result is stretched to the window with linear filtering.
    /// </summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = FramePlan.ClampScale(value);
    }

    /// <summary>Multisampling of the 3D view: 0 (off), 2 or 4 samples; other values take the nearest of those the device allows.</summary>
    public int Msaa
    {
        get => msaa;
        set => msaa = FramePlan.SnapSamples(value);
    }

    /// <summary>Samples really in use (the device may allow fewer than asked).</summary>
    public int EffectiveMsaa => Math.Min(msaa, Math.Max(0, maxSamples));

    /// <summary>Culls renderers whose bounds lie outside the view; on by default.</summary>
    public bool FrustumCulling
    {
        get => queue.FrustumCulling;
        set => queue.FrustumCulling = value;
    }

    /// <summary>Renderers culled by the frustum in the last frame (all cameras).</summary>
    public int CulledLastFrame { get; private set; }

    /// <summary>Size of the offscreen 3D target in the last frame.</summary>
    public (int Width, int Height) TargetSize => (targets.Width, targets.Height);

    /// <summary>Samples per pixel of the offscreen 3D target in the last frame (0: not multisampled).</summary>
    public int TargetSamples => targets.Samples;

    /// <summary>Samples per pixel the device really gave the 3D target (it may round the count up).</summary>
    public int DeviceSamples => targets.DeviceSamples;

    /// <summary>Pixels of the last screenshot (RGB rows, top row first), kept for tools and tests.</summary>
    internal (byte[] Rgb, int Width, int Height)? LastScreenshot { get; private set; }

    /// <summary>Raised after a screenshot file was written, with its path.</summary>
    public event Action<string>? ScreenshotSaved;

    /// <summary>The window's drawable size in pixels; the host calls it on every resize.</summary>
    public void SetWindowSize(int width, int height)
    {
        windowWidth = Math.Max(0, width);
        windowHeight = Math.Max(0, height);
    }

    /// <summary>Saves the window's content as a PNG at <paramref name="path"/> once the next frame is drawn.</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        pendingScreenshot = path;
    }

    public override void BeginFrame() => UpdateCameras();

    public override void EndFrame()
    {
        if (disposed) return;
        try
        {
            DrawFrame();
        }
        catch (Exception e)
        {
            if (errorReports++ < 10) Log.Error($"Rendering failed: {e}");
        }
    }

    private void UpdateCameras()
    {
        if (windowWidth <= 0 || windowHeight <= 0) return;
        var all = Camera.AllEnabled;
        var aspect = windowWidth / (float)windowHeight;
        var size = new Vector2(windowWidth, windowHeight);
        for (var i = 0; i < all.Count; i++)
        {
            all[i].Aspect = aspect;
            all[i].PixelSize = size;
        }
    }

    private void DrawFrame()
    {
        frames++;
        batches = setPasses = triangles = vertices = 0;
        CulledLastFrame = 0;
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            PublishStats();
            return;
        }
        UpdateCameras();

        var count = SortCameras();
        var sun = RenderSettings.Sun;
        plan.Build(RenderPipeline.InEffect, cameras.AsSpan(0, count), PostProcessVolume.Active, sun, windowWidth, windowHeight,
            renderScale, msaa, maxSamples);
        targets.Ensure(plan);
        gl.Disable(EnableCap.ScissorTest);
        gl.DepthMask(true);
        gl.ColorMask(true, true, true, true);

        var timed = RenderPassTimes.Enabled;
        var allocatedBefore = timed ? GC.GetAllocatedBytesForCurrentThread() : 0;
        if (timed) gl.Finish();
        var started = timed ? Stopwatch.GetTimestamp() : 0;
        foreach (var pass in plan.Passes)
        {
            DrawPass(pass, count);
            if (!timed) continue;
            gl.Finish();
            var now = Stopwatch.GetTimestamp();
            RenderPassTimes.Record(pass.Kind, now - started);
            started = now;
        }
        if (timed) RenderPassTimes.FrameDone(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
        Array.Clear(cameras, 0, count);
        previousViewProj = mainViewProj;
        PublishStats();

        if (pendingScreenshot is { } path)
        {
            pendingScreenshot = null;
            SaveScreenshot(path);
        }

        queue.Release();
        casterQueue.Release();
        if (frames % SweepInterval == 0 || RenderStats.CleanupRequested) Sweep();
        CheckErrors();
    }

    private void DrawPass(in RenderPass pass, int cameraCount)
    {
        switch (pass.Kind)
        {
            case RenderPassKind.ShadowMap:
                DrawShadowCascade(pass.Cascade, cameras[cameraCount - 1]);
                break;
            case RenderPassKind.Clear:
                targets.DrawTarget.BindDraw();
                gl.ClearColor(0f, 0f, 0f, 1f);
                gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
                break;
            case RenderPassKind.Opaque:
                BeginCamera(cameras[pass.Camera], first: pass.Camera == 0, main: pass.Camera == cameraCount - 1);
                DrawOpaque(cameras[pass.Camera]);
                break;
            case RenderPassKind.Sky:
                DrawSky();
                break;
            case RenderPassKind.Transparent:
                DrawTransparent(cameras[pass.Camera]);
                break;
            case RenderPassKind.Resolve:
                Resolve();
                break;
            case RenderPassKind.BloomPrefilter:
                post.Prefilter(targets, plan.Hdr, plan.ReadsSamples);
                break;
            case RenderPassKind.BloomBlur:
                post.Blur(targets);
                break;
            case RenderPassKind.Post:
                DrawPost();
                break;
            case RenderPassKind.Fxaa:
                BindWindow();
                post.Fxaa(plan.Post.Any ? targets.PostColor! : targets.Color!);
                break;
            case RenderPassKind.Upscale:
                Upscale();
                break;
            case RenderPassKind.Overlay:
                BindWindow();
                DrawOverlays();
                break;
        }
    }

    private void BindWindow()
    {
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        gl.Viewport(0, 0, (uint)windowWidth, (uint)windowHeight);
    }

    private void Resolve()
    {
        var mask = ClearBufferMask.ColorBufferBit | (plan.NeedsSceneDepth ? ClearBufferMask.DepthBufferBit : 0);
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, targets.Msaa!.Id);
        gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, targets.Scene!.Id);
        gl.BlitFramebuffer(0, 0, plan.Width, plan.Height, 0, 0, plan.Width, plan.Height, mask, BlitFramebufferFilter.Nearest);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    private void Upscale()
    {
        // A multisampled view at full scale resolves straight into the window.
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, plan.ReadsSamples ? targets.Msaa!.Id : targets.Scene!.Id);
        gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, 0);
        var same = plan.Width == windowWidth && plan.Height == windowHeight;
        gl.BlitFramebuffer(0, 0, plan.Width, plan.Height, 0, 0, windowWidth, windowHeight, ClearBufferMask.ColorBufferBit,
            same ? BlitFramebufferFilter.Nearest : BlitFramebufferFilter.Linear);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    private void DrawPost()
    {
        // With edge smoothing after it, the post pass stays at the render scale; otherwise it draws the window.
        if (plan.Fxaa) targets.PostTarget!.BindDraw();
        else BindWindow();
        Matrix4x4.Invert(mainViewProj, out var inverse);
        post.Post(plan.Post, targets, plan.ReadsSamples, inverse, previousViewProj, frames);
    }

    private void PublishStats()
    {
        RenderStats.Batches = batches;
        RenderStats.SetPassCalls = setPasses;
        RenderStats.Triangles = triangles;
        RenderStats.Vertices = vertices;
    }

    private int SortCameras()
    {
        var all = Camera.AllEnabled;
        if (cameras.Length < all.Count) cameras = new Camera[Math.Max(all.Count, cameras.Length * 2)];
        var n = 0;
        for (var i = 0; i < all.Count; i++)
        {
            var cam = all[i];
            if (cam.IsDestroyed || !cam.GameObject.ActiveInHierarchy) continue;
            // Insertion keeps equal depths in the order the cameras were enabled.
            var j = n - 1;
            while (j >= 0 && cameras[j].Depth > cam.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = cam;
            n++;
        }
        return n;
    }

    // ---- 3D ----

    private static Vector3 SunDirection(Light? sun)
    {
        if (sun is null || sun.IsDestroyed || !sun.IsActiveAndEnabled) return -Vector3.UnitY;
        var d = sun.Direction;
        return d.LengthSquared() > 1e-12f && float.IsFinite(d.X + d.Y + d.Z) ? Vector3.Normalize(d) : -Vector3.UnitY;
    }

    private void DrawShadowCascade(int cascade, Camera main)
    {
        if (cascade == 0)
        {
            main.DrawnLens(out var fov, out var aspect, out var near, out _);
            var forward = main.Transform.Forward;
            if (!(forward.LengthSquared() > 1e-12f) || !float.IsFinite(forward.X + forward.Y + forward.Z)) forward = Vector3.UnitZ;
            shadows.Prepare(plan, main.Transform.Position, Vector3.Normalize(forward), fov, aspect, near, SunDirection(RenderSettings.Sun), frames);
        }
        if (!shadows.Redraws(cascade)) return;
        casterQueue.Build(MeshRenderer.AllEnabled, main.CullingMask, shadows.Cascades[cascade].WorldToClip, main.Transform.Position, shadowCasters: true);
        shadows.Draw(cascade, casterQueue, this);
    }

    /// <summary>Draws the queue's opaque items with the bound depth-only program.</summary>
    internal void DrawDepthOnly(RenderQueue casters, int modelLocation)
    {
        foreach (ref readonly var item in casters.Opaque)
        {
            var gpu = Upload(item.Mesh);
            if (gpu.IndexCount == 0) continue;
            SetMatrix(modelLocation, item.Model);
            gl.BindVertexArray(gpu.Vao);
            gl.DrawElements(PrimitiveType.Triangles, (uint)gpu.IndexCount, DrawElementsType.UnsignedInt, null);
            batches++;
            triangles += gpu.IndexCount / 3;
        }
        gl.BindVertexArray(0);
    }

    private void BeginCamera(Camera cam, bool first, bool main)
    {
        cam.DrawnLens(out var fov, out var aspect, out var near, out var far);
        var projection = Camera.Perspective(fov, aspect, near, far);
        var view = cam.ViewMatrix;
        var tanY = MathF.Tan(fov * MathF.PI / 360f);
        cameraTan = new Vector2(tanY * aspect, tanY);
        cameraNear = near;
        cameraFar = far;
        cameraViewProj = view * projection;
        cameraPosition = cam.Transform.Position;
        cameraShadows = cam.RenderShadows && plan.ShadowCascades > 0;
        if (main)
        {
            mainViewProj = cameraViewProj;
            // A new camera (a view switch) has no previous frame to blur from.
            if (!ReferenceEquals(previousCamera, cam)) previousViewProj = cameraViewProj;
            previousCamera = cam;
        }

        targets.DrawTarget.BindDraw();
        gl.DepthMask(true);
        if (first)
        {
            var rotationOnly = view;
            rotationOnly.Translation = Vector3.Zero;
            skyValid = Matrix4x4.Invert(rotationOnly * projection, out skyInverse);
            // The sky covers every pixel the meshes leave, so only a view without one needs its colour cleared.
            var fog = RenderSettings.FogColor;
            gl.ClearColor(fog.R, fog.G, fog.B, 1f);
            gl.Clear(skyValid ? ClearBufferMask.DepthBufferBit : ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        }
        else
        {
            gl.Clear(ClearBufferMask.DepthBufferBit);
        }
    }

    private void DrawOpaque(Camera cam)
    {
        queue.Build(MeshRenderer.AllEnabled, cam.CullingMask, cameraViewProj, cameraPosition);
        CulledLastFrame += queue.CulledCount;
        if (queue.OpaqueCount == 0) return;
        UseMeshProgram(cam);
        Material? current = null;
        foreach (ref readonly var item in queue.Opaque) DrawItem(item, ref current);
        gl.BindVertexArray(0);
    }

    private void DrawTransparent(Camera cam)
    {
        if (queue.BlendedCount > 0)
        {
            UseMeshProgram(cam);
            Material? current = null;
            foreach (ref readonly var item in queue.Blended) DrawItem(item, ref current);
        }
        DrawParticles(cam, cameraViewProj, cameraPosition);
        gl.DepthMask(true);
        gl.Disable(EnableCap.Blend);
        gl.BindVertexArray(0);
    }

    /// <summary>The sky at the far plane, depth-tested, so only pixels no opaque mesh covers are shaded.</summary>
    private void DrawSky()
    {
        if (!skyValid) return;
        gl.Enable(EnableCap.DepthTest);
        gl.DepthFunc(DepthFunction.Lequal);
        gl.Disable(EnableCap.CullFace);
        gl.Disable(EnableCap.Blend);
        gl.DepthMask(false);
        skyProgram.Use();
        SetMatrix(skyInvViewProj, skyInverse);
        SetColor3(skyTop, RenderSettings.SkyTopColor);
        SetColor3(skyHorizon, RenderSettings.SkyHorizonColor);
        SetColor3(skyGround, RenderSettings.SkyGroundColor);
        gl.BindVertexArray(emptyVao);
        gl.DrawArrays(PrimitiveType.Triangles, 0, 3);
        gl.DepthMask(true);
        setPasses++;
        batches++;
        triangles++;
        vertices += 3;
    }

    private static bool DetailOn => !RenderSettings.GlobalFloats.TryGetValue(Material.DetailOffGlobal, out var off) || off == 0f;

    /// <summary>Binds the mesh program variant this camera needs and sets the frame's uniforms on it.</summary>
    private void UseMeshProgram(Camera cam)
    {
        var variant = (cameraShadows ? MeshProgram.Shadows | (plan.SoftShadows ? MeshProgram.Soft : 0) : 0)
            | (DetailOn ? MeshProgram.Detail : 0);
        // Without per-pixel features the vertices light and fog themselves.
        if (variant == 0) variant = MeshProgram.VertexLit;
        cameraVariant = variant;
        cameraUniforms++;
        cameraForward = cam.Transform.Forward;
        if (!(cameraForward.LengthSquared() > 1e-12f) || !float.IsFinite(cameraForward.X + cameraForward.Y + cameraForward.Z)) cameraForward = Vector3.UnitZ;
        cameraForward = Vector3.Normalize(cameraForward);
        var cascades = shadows.Cascades;
        shadowReach = cascades.Length > 0 ? cascades[^1].End : 0f;
        BindMeshProgram(variant);
        gl.ActiveTexture(TextureUnit.Texture0);
        gl.Enable(EnableCap.DepthTest);
        gl.DepthFunc(DepthFunction.Lequal);
        gl.FrontFace(FrontFaceDirection.CW); // our triangles wind clockwise seen from the front
    }

    /// <summary>Uses a mesh program variant, setting the camera's uniforms on it the first time in this camera pass.</summary>
    private void BindMeshProgram(int variant)
    {
        var p = meshPrograms[variant] ??= new MeshProgram(gl, variant);
        mp = p;
        p.Program.Use();
        if (p.UniformsFor == cameraUniforms) return;
        p.UniformsFor = cameraUniforms;
        SetMatrix(p.ViewProj, cameraViewProj);
        gl.Uniform3(p.CameraPos, cameraPosition.X, cameraPosition.Y, cameraPosition.Z);
        var sun = RenderSettings.Sun;
        if (sun is not null && !sun.IsDestroyed && sun.IsActiveAndEnabled)
        {
            var d = SunDirection(sun);
            var k = float.IsFinite(sun.Intensity) ? Math.Max(0f, sun.Intensity) : 0f;
            gl.Uniform3(p.SunDir, d.X, d.Y, d.Z);
            gl.Uniform3(p.SunColor, sun.Color.R * k, sun.Color.G * k, sun.Color.B * k);
        }
        else
        {
            gl.Uniform3(p.SunDir, 0f, -1f, 0f);
            gl.Uniform3(p.SunColor, 0f, 0f, 0f);
        }
        SetColor3(p.Ambient, RenderSettings.AmbientColor);
        gl.Uniform4(p.ViewAxis, cameraForward.X, cameraForward.Y, cameraForward.Z, -Vector3.Dot(cameraPosition, cameraForward));
        gl.Uniform2(p.ClipDepths, -NoClip, NoClip);
        var start = RenderSettings.FogStart;
        var end = RenderSettings.FogEnd;
        var fogOn = RenderSettings.FogEnabled && float.IsFinite(start) && float.IsFinite(end);
        gl.Uniform3(p.Fog, fogOn ? start : 0f, fogOn ? end : 1f, fogOn ? 1f : 0f);
        SetColor3(p.FogColor, RenderSettings.FogColor);
        if ((variant & MeshProgram.VertexLit) != 0)
        {
            // Window pixel to the view ray through it at depth 1, and window depth back to view depth.
            float w = plan.Width, h = plan.Height;
            gl.Uniform4(p.PixelRay, 2f * cameraTan.X / w, 2f * cameraTan.Y / h, -cameraTan.X, -cameraTan.Y);
            gl.Uniform3(p.DepthToView, cameraNear * cameraFar, cameraFar, cameraFar - cameraNear);
        }
        if ((variant & MeshProgram.Shadows) != 0)
        {
            shadows.Bind(1);
            gl.Uniform1(p.ShadowMap, 1);
            var m = shadows.AtlasMatrices;
            fixed (Matrix4x4* ptr = m) gl.UniformMatrix4(p.ShadowMatrix, (uint)m.Length, false, (float*)ptr);
            var c = shadows.Cascades;
            Span<float> ends = stackalloc float[4];
            Span<float> texels = stackalloc float[4];
            for (var i = 0; i < 4; i++)
            {
                ends[i] = i < c.Length ? c[i].End : float.MaxValue;
                texels[i] = i < c.Length ? c[i].TexelSize : 0f;
            }
            gl.Uniform4(p.CascadeEnds, ends[0], ends[1], ends[2], ends[3]);
            gl.Uniform4(p.ShadowTexel, texels[0], texels[1], texels[2], texels[3]);
            gl.Uniform1(p.Cascades, c.Length);
            var f = cameraForward;
            gl.Uniform3(p.CameraForward, f.X, f.Y, f.Z);
            var t = shadows.AtlasTexel;
            gl.Uniform2(p.AtlasTexel, t.X, t.Y);
        }
        if ((variant & MeshProgram.Detail) != 0)
        {
            gl.ActiveTexture(TextureUnit.Texture2);
            BindTexture(detailTexture);
            gl.Uniform1(p.DetailTexture, 2);
            gl.Uniform3(p.DetailParams, DetailTiling, DetailFadeStart, DetailFadeEnd);
            gl.ActiveTexture(TextureUnit.Texture0);
        }
    }

    private void DrawItem(in DrawItem item, ref Material? current)
    {
        var gpu = Upload(item.Mesh);
        if (gpu.IndexCount == 0) return;
        var material = item.Material;
        PixelFeatures(item, material, out var shadowed, out var detailed);
        var shadowBits = shadowed ? cameraVariant & (MeshProgram.Shadows | MeshProgram.Soft) : 0;
        var detailBit = detailed ? MeshProgram.Detail : 0;
        if (shadowBits == 0 && detailBit == 0 || material.Blend != BlendMode.Opaque)
        {
            DrawPart(item, gpu, ref current, shadowBits | detailBit, -NoClip, NoClip);
            return;
        }
        // A software rasteriser runs every line of a pixel program on every pixel, whichever branch it takes, so each
        // feature is drawn only as far as it shows: planes across the view split the item at the depth where one
        // ends (the last cascade's end, the detail texture's fade end), the nearer part reaching a little past the
        // split so no crack opens, and what lies beyond both is drawn per vertex.
        Span<float> ends = stackalloc float[3];
        Span<int> features = stackalloc int[3];
        var parts = 0;
        float shadowEnd = shadowed ? shadowReach : 0f, detailEnd = detailed ? DetailFadeEnd : 0f;
        if (shadowed && detailed && shadowEnd != detailEnd)
        {
            ends[parts] = MathF.Min(shadowEnd, detailEnd);
            features[parts++] = shadowBits | detailBit;
            ends[parts] = MathF.Max(shadowEnd, detailEnd);
            features[parts++] = shadowEnd > detailEnd ? shadowBits : detailBit;
        }
        else
        {
            ends[parts] = MathF.Max(shadowEnd, detailEnd);
            features[parts++] = shadowBits | detailBit;
        }
        ends[parts] = NoClip;
        features[parts++] = 0;

        // Only the parts the item's depth range reaches are drawn; the clip planes only when there are several.
        var depth = Vector3.Dot(item.Centre - cameraPosition, cameraForward);
        float near = depth - item.Radius, far = depth + item.Radius;
        Span<float> starts = stackalloc float[3];
        var drawn = 0;
        var from = -NoClip;
        for (var k = 0; k < parts; k++)
        {
            if (ends[k] > near && from < far)
            {
                starts[drawn] = from;
                ends[drawn] = ends[k];
                features[drawn++] = features[k];
            }
            from = ends[k];
        }
        var clipped = drawn > 1;
        if (clipped)
        {
            gl.Enable(EnableCap.ClipDistance0);
            gl.Enable(EnableCap.ClipDistance1);
        }
        for (var k = 0; k < drawn; k++)
            DrawPart(item, gpu, ref current, features[k], starts[k], ends[k] == NoClip ? NoClip : ends[k] + SplitOverlap);
        if (clipped)
        {
            gl.Disable(EnableCap.ClipDistance0);
            gl.Disable(EnableCap.ClipDistance1);
        }
    }

    /// <summary>
    /// Draws the item with the variant of the camera's per-pixel <paramref name="features"/> (none: lit per vertex),
    /// only what lies between view depths <paramref name="from"/> and <paramref name="to"/> where the clip distances are on.
    /// </summary>
    private void DrawPart(in DrawItem item, GpuMesh gpu, ref Material? current, int features, float from, float to)
    {
        var material = item.Material;
        if (UseVariant(material.DoubleSided, features)) current = null;
        if (!ReferenceEquals(material, current))
        {
            ApplyMaterial(material, item.Renderer.ReceiveShadows);
            current = material;
        }
        else if ((mp!.Variant & MeshProgram.Shadows) != 0) SetReceive(material, item.Renderer.ReceiveShadows);
        var c = item.Renderer.ColorOverride ?? material.BaseColor;
        gl.Uniform4(mp!.Color, c.R, c.G, c.B, c.A);
        gl.Uniform2(mp.ClipDepths, from, to);
        var model = item.Model;
        SetMatrix(mp.Model, model);
        var normal = model;
        normal.Translation = Vector3.Zero;
        normal = Matrix4x4.Invert(normal, out var inv) ? Matrix4x4.Transpose(inv) : normal;
        SetMatrix(mp.NormalMatrix, normal);
        gl.BindVertexArray(gpu.Vao);
        gl.DrawElements(PrimitiveType.Triangles, (uint)gpu.IndexCount, DrawElementsType.UnsignedInt, null);
        batches++;
        triangles += gpu.IndexCount / 3;
        vertices += gpu.VertexCount;
    }

    /// <summary>
    /// Which of the camera's per-pixel features show on this item: the detail texture within its fade distance, sun
    /// shadows on a lit receiver that reaches into the last cascade. Where neither does, the pixels would compute
    /// exactly what the variant lit per vertex gives, for a third of the per-triangle cost.
    /// </summary>
    private void PixelFeatures(in DrawItem item, Material material, out bool shadowed, out bool detailed)
    {
        detailed = (cameraVariant & MeshProgram.Detail) != 0 && material.DetailTexture
            && Vector3.Distance(item.Centre, cameraPosition) - item.Radius < DetailFadeEnd;
        shadowed = (cameraVariant & MeshProgram.Shadows) != 0 && !material.Unlit && item.Renderer.ReceiveShadows
            && Vector3.Dot(item.Centre - cameraPosition, cameraForward) - item.Radius < shadowReach;
    }

    /// <summary>
    /// Binds the variant of these per-pixel features, or without any the one lit per vertex (two-sided for faces
    /// seen from both sides). True when the program changed, so the material's uniforms must be set again.
    /// </summary>
    private bool UseVariant(bool twoSided, int features)
    {
        var wanted = features != 0 ? features : MeshProgram.VertexLit | (twoSided ? MeshProgram.TwoSided : 0);
        if (mp!.Variant == wanted) return false;
        BindMeshProgram(wanted);
        return true;
    }

    private void SetReceive(Material m, bool receiveShadows) =>
        gl.Uniform4(mp!.Flags, m.Unlit ? 1f : 0f, m.IgnoreFog ? 0f : 1f, m.Blend == BlendMode.Additive ? 1f : 0f, receiveShadows ? 1f : 0f);

    private void ApplyMaterial(Material m, bool receiveShadows = true)
    {
        setPasses++;
        if (m.DoubleSided) gl.Disable(EnableCap.CullFace);
        else
        {
            gl.Enable(EnableCap.CullFace);
            gl.CullFace(TriangleFace.Back);
        }
        switch (m.Blend)
        {
            case BlendMode.Transparent:
                gl.Enable(EnableCap.Blend);
                gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                gl.DepthMask(false);
                break;
            case BlendMode.Additive:
                gl.Enable(EnableCap.Blend);
                gl.BlendFunc(BlendingFactor.SrcAlpha, BlendingFactor.One);
                gl.DepthMask(false);
                break;
            default:
                gl.Disable(EnableCap.Blend);
                gl.DepthMask(true);
                break;
        }
        var e = m.Emission;
        gl.Uniform3(mp!.Emission, e.R, e.G, e.B);
        SetReceive(m, receiveShadows);
        gl.Uniform1(mp.DetailMask, m.DetailTexture ? 1f : 0f);
    }

    private GpuMesh Upload(Mesh mesh)
    {
        if (mesh.GpuHandle is GpuMesh g && ReferenceEquals(g.Owner, this))
        {
            if (g.Version == mesh.Version) return g;
        }
        else
        {
            g = new GpuMesh(this, mesh)
            {
                Vao = gl.GenVertexArray(),
                Vbo = gl.GenBuffer(),
                Ebo = gl.GenBuffer(),
            };
            meshes.Add(g);
            mesh.GpuHandle = g;
            BindMeshVertexLayout(g.Vao, g.Vbo, g.Ebo);
        }

        var positions = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var n = positions.Length;
        if (vertexScratch.Length < n) vertexScratch = new MeshVertex[Math.Max(n, vertexScratch.Length * 2)];
        for (var i = 0; i < n; i++)
        {
            vertexScratch[i] = new MeshVertex
            {
                Position = positions[i],
                Normal = i < normals.Length ? normals[i] : Vector3.UnitY,
                Color = i < colors.Length ? colors[i].ToRgba32() : 0xFFFFFFFFu,
            };
        }
        // Triangles naming a vertex the mesh does not have are left out rather than read past the buffer.
        var source = mesh.Indices;
        var whole = source.Length - source.Length % 3;
        if (indexScratch.Length < whole) indexScratch = new uint[Math.Max(whole, indexScratch.Length * 2)];
        var count = 0;
        for (var i = 0; i < whole; i += 3)
        {
            uint a = (uint)source[i], b = (uint)source[i + 1], c = (uint)source[i + 2];
            if (a >= (uint)n || b >= (uint)n || c >= (uint)n) continue;
            indexScratch[count++] = a;
            indexScratch[count++] = b;
            indexScratch[count++] = c;
        }

        gl.BindVertexArray(g.Vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, g.Vbo);
        gl.BufferData<MeshVertex>(BufferTargetARB.ArrayBuffer, vertexScratch.AsSpan(0, n), BufferUsageARB.StaticDraw);
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, g.Ebo);
        gl.BufferData<uint>(BufferTargetARB.ElementArrayBuffer, indexScratch.AsSpan(0, count), BufferUsageARB.StaticDraw);
        g.IndexCount = count;
        g.VertexCount = n;
        g.Version = mesh.Version;
        return g;
    }

    // ---- overlay ----

    private void DrawOverlays()
    {
        var lists = Overlay.Lists;
        if (lists.Count == 0) return;
        gl.Viewport(0, 0, (uint)windowWidth, (uint)windowHeight);
        gl.Disable(EnableCap.DepthTest);
        gl.Disable(EnableCap.CullFace);
        gl.DepthMask(false);
        gl.Enable(EnableCap.Blend);
        gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        var programBound = false;
        var scissorOn = false;
        for (var li = 0; li < lists.Count; li++)
        {
            var list = lists[li];
            if (!list.Visible || list.Commands.Count == 0 || list.Indices.Count == 0) continue;
            if (!programBound)
            {
                overlayProgram.Use();
                gl.Uniform2(overlayScreen, (float)windowWidth, windowHeight);
                gl.Uniform1(overlayTexture, 0);
                gl.ActiveTexture(TextureUnit.Texture0);
                setPasses++;
                programBound = true;
            }
            var gpu = UploadOverlay(list);
            gl.BindVertexArray(gpu.Vao);
            var indexCount = gpu.IndexCount;
            var commands = list.Commands;
            for (var ci = 0; ci < commands.Count; ci++)
            {
                var cmd = commands[ci];
                var start = Math.Max(0, cmd.IndexStart);
                var end = Math.Min(indexCount, (long)cmd.IndexStart + Math.Max(0, cmd.IndexCount));
                if (end - start < 3) continue;
                if (cmd.Clip is { } clip)
                {
                    if (clip.Width <= 0 || clip.Height <= 0) continue;
                    if (!scissorOn) { gl.Enable(EnableCap.ScissorTest); scissorOn = true; }
                    // Clips are top-left based; GL's scissor is bottom-left based.
                    gl.Scissor(clip.X, windowHeight - (clip.Y + clip.Height), (uint)clip.Width, (uint)clip.Height);
                }
                else if (scissorOn)
                {
                    gl.Disable(EnableCap.ScissorTest);
                    scissorOn = false;
                }
                BindTexture(cmd.Texture ?? Texture2D.White);
                var n = (int)(end - start);
                n -= n % 3;
                gl.DrawElements(PrimitiveType.Triangles, (uint)n, DrawElementsType.UnsignedInt, (void*)(start * sizeof(uint)));
                batches++;
                triangles += n / 3;
            }
            vertices += gpu.VertexCount;
        }
        if (scissorOn) gl.Disable(EnableCap.ScissorTest);
        gl.Disable(EnableCap.Blend);
        gl.DepthMask(true);
        gl.BindVertexArray(0);
    }

    private GpuOverlay UploadOverlay(OverlayDrawList list)
    {
        if (!overlays.TryGetValue(list, out var g))
        {
            g = new GpuOverlay { Vao = gl.GenVertexArray(), Vbo = gl.GenBuffer(), Ebo = gl.GenBuffer(), Version = list.Version - 1 };
            overlays.Add(list, g);
            gl.BindVertexArray(g.Vao);
            gl.BindBuffer(BufferTargetARB.ArrayBuffer, g.Vbo);
            gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, g.Ebo);
            var stride = (uint)sizeof(OverlayVertex);
            gl.EnableVertexAttribArray(0);
            gl.VertexAttribPointer(0, 2, VertexAttribPointerType.Float, false, stride, (void*)0);
            gl.EnableVertexAttribArray(1);
            gl.VertexAttribPointer(1, 2, VertexAttribPointerType.Float, false, stride, (void*)8);
            gl.EnableVertexAttribArray(2);
            gl.VertexAttribPointer(2, 4, VertexAttribPointerType.UnsignedByte, true, stride, (void*)16);
        }
        if (g.Version == list.Version) return g;

        var verts = CollectionsMarshal.AsSpan(list.Vertices);
        var source = CollectionsMarshal.AsSpan(list.Indices);
        if (indexScratch.Length < source.Length) indexScratch = new uint[Math.Max(source.Length, indexScratch.Length * 2)];
        var n = (uint)verts.Length;
        // An index past the vertices (lists edited by hand) is pointed at vertex 0 instead of reading garbage.
        for (var i = 0; i < source.Length; i++)
        {
            var v = (uint)source[i];
            indexScratch[i] = v < n ? v : 0u;
        }
        gl.BindVertexArray(g.Vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, g.Vbo);
        gl.BufferData<OverlayVertex>(BufferTargetARB.ArrayBuffer, verts, BufferUsageARB.DynamicDraw);
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, g.Ebo);
        gl.BufferData<uint>(BufferTargetARB.ElementArrayBuffer, indexScratch.AsSpan(0, source.Length), BufferUsageARB.DynamicDraw);
        g.IndexCount = source.Length;
        g.VertexCount = verts.Length;
        g.Version = list.Version;
        return g;
    }

    private void BindTexture(Texture2D texture)
    {
        if (texture.GpuHandle is not GpuTexture g || !ReferenceEquals(g.Owner, this))
        {
            g = new GpuTexture(this, texture) { Id = gl.GenTexture(), Version = texture.Version - 1 };
            textures.Add(g);
            texture.GpuHandle = g;
        }
        gl.BindTexture(TextureTarget.Texture2D, g.Id);
        if (g.Version != texture.Version)
        {
            gl.PixelStore(PixelStoreParameter.UnpackAlignment, 4);
            fixed (uint* p = texture.Pixels)
                gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)texture.Width, (uint)texture.Height, 0,
                    PixelFormat.Rgba, PixelType.UnsignedByte, p);
            if (HasMipMaps(texture)) gl.GenerateMipmap(TextureTarget.Texture2D);
            g.Version = texture.Version;
            g.ParamsSet = false;
        }
        var anisotropy = Anisotropy(texture);
        if (!g.ParamsSet || g.Filter != texture.Filter || g.Wrap != texture.Wrap || g.Anisotropy != anisotropy)
        {
            var mag = texture.Filter == TextureFilter.Point ? (int)GLEnum.Nearest : (int)GLEnum.Linear;
            var min = texture.Filter == TextureFilter.Trilinear ? (int)GLEnum.LinearMipmapLinear
                : !HasMipMaps(texture) ? mag
                : texture.Filter == TextureFilter.Point ? (int)GLEnum.NearestMipmapNearest : (int)GLEnum.LinearMipmapNearest;
            var wrap = texture.Wrap == TextureWrap.Repeat ? (int)GLEnum.Repeat : (int)GLEnum.ClampToEdge;
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, min);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, mag);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, wrap);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, wrap);
            if (maxAnisotropy > 1f) gl.TexParameter(TextureTarget.Texture2D, (TextureParameterName)TextureMaxAnisotropy, anisotropy);
            g.Filter = texture.Filter;
            g.Wrap = texture.Wrap;
            g.Anisotropy = anisotropy;
            g.ParamsSet = true;
        }
    }

    private static bool HasMipMaps(Texture2D texture) => texture.MipMaps || texture.Filter == TextureFilter.Trilinear;

    /// <summary>
    /// The anisotropy a texture is sampled with: its own level while the quality setting enables it, at least 9 when
    /// the setting forces it on, 1 when it is disabled; within what the device allows.
    /// </summary>
    private float Anisotropy(Texture2D texture)
    {
        var level = QualitySettings.AnisotropicFiltering switch
        {
            AnisotropicFiltering.Disable => 1,
            AnisotropicFiltering.ForceEnable => Math.Max(texture.AnisoLevel, 9),
            _ => texture.AnisoLevel,
        };
        return Math.Clamp(level, 1f, maxAnisotropy);
    }

    // ---- screenshots ----

    private void SaveScreenshot(string path)
    {
        try
        {
            int w = windowWidth, h = windowHeight;
            var raw = new byte[w * h * 3];
            gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
            gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
            fixed (byte* p = raw) gl.ReadPixels(0, 0, (uint)w, (uint)h, PixelFormat.Rgb, PixelType.UnsignedByte, p);
            // GL rows run bottom to top; pictures run top to bottom.
            var rgb = new byte[raw.Length];
            var row = w * 3;
            for (var y = 0; y < h; y++) System.Buffer.BlockCopy(raw, (h - 1 - y) * row, rgb, y * row, row);
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = File.Create(full))
                new ImageWriter().WritePng(rgb, w, h, ColorComponents.RedGreenBlue, stream);
            LastScreenshot = (rgb, w, h);
            Log.Info($"Screenshot saved: {path}");
            ScreenshotSaved?.Invoke(path);
        }
        catch (Exception e)
        {
            Log.Warning($"Screenshot failed: {path}: {e.Message}");
        }
    }

    // ---- programs ----

    private void CreatePrograms()
    {
        skyProgram = GlProgram.Create(gl, "sky", "sky.vert", "sky.frag");
        skyInvViewProj = skyProgram.Uniform("uInvViewProj");
        skyTop = skyProgram.Uniform("uTop");
        skyHorizon = skyProgram.Uniform("uHorizon");
        skyGround = skyProgram.Uniform("uGround");
        overlayProgram = GlProgram.Create(gl, "overlay", "overlay.vert", "overlay.frag");
        overlayScreen = overlayProgram.Uniform("uScreen");
        overlayTexture = overlayProgram.Uniform("uTexture");
        // The variants every preset without shadows or detail uses, ready before the first frame.
        meshPrograms[MeshProgram.VertexLit] = new MeshProgram(gl, MeshProgram.VertexLit);
        meshPrograms[MeshProgram.VertexLit | MeshProgram.TwoSided] = new MeshProgram(gl, MeshProgram.VertexLit | MeshProgram.TwoSided);
    }

    private bool HasExtension(string name)
    {
        gl.GetInteger(GLEnum.NumExtensions, out var n);
        for (var i = 0; i < n; i++)
            if (gl.GetStringS(StringName.Extensions, (uint)i) == name) return true;
        return false;
    }

    // ---- helpers ----

    private void SetMatrix(int location, Matrix4x4 m) => gl.UniformMatrix4(location, 1, false, (float*)&m);

    private void SetColor3(int location, Color c) => gl.Uniform3(location, c.R, c.G, c.B);

    private string SafeString(StringName name)
    {
        try { return gl.GetStringS(name) ?? ""; }
        catch { return ""; }
    }

    private void CheckErrors()
    {
        var error = gl.GetError();
        if (error == GLEnum.NoError) return;
        if (errorReports++ < 10) Log.Warning($"OpenGL error: {error}");
        // Drain the rest so the next frame reports its own.
        for (var i = 0; i < 16 && gl.GetError() != GLEnum.NoError; i++) { }
    }

    /// <summary>Frees the GPU copies of meshes, textures and overlay lists nobody holds any more.</summary>
    private void Sweep()
    {
        SweepParticles();
        for (var i = meshes.Count - 1; i >= 0; i--)
        {
            var g = meshes[i];
            if (g.Source.TryGetTarget(out _)) continue;
            gl.DeleteVertexArray(g.Vao);
            gl.DeleteBuffer(g.Vbo);
            gl.DeleteBuffer(g.Ebo);
            meshes.RemoveAt(i);
        }
        for (var i = textures.Count - 1; i >= 0; i--)
        {
            var g = textures[i];
            if (g.Source.TryGetTarget(out _)) continue;
            gl.DeleteTexture(g.Id);
            textures.RemoveAt(i);
        }
        var lists = Overlay.Lists;
        foreach (var pair in overlays)
        {
            var registered = false;
            for (var i = 0; i < lists.Count; i++)
                if (ReferenceEquals(lists[i], pair.Key)) { registered = true; break; }
            if (!registered) staleOverlays.Add(pair.Key);
        }
        foreach (var list in staleOverlays)
        {
            var g = overlays[list];
            gl.DeleteVertexArray(g.Vao);
            gl.DeleteBuffer(g.Vbo);
            gl.DeleteBuffer(g.Ebo);
            overlays.Remove(list);
        }
        staleOverlays.Clear();

        long bytes = 0;
        foreach (var g in meshes) bytes += (long)g.VertexCount * sizeof(MeshVertex) + (long)g.IndexCount * sizeof(uint);
        foreach (var g in textures)
            if (g.Source.TryGetTarget(out var tex)) bytes += (long)tex.Width * tex.Height * 4;
        RenderStats.GpuMeshes = meshes.Count;
        RenderStats.GpuTextures = textures.Count;
        // The offscreen targets and the shadow atlas count too.
        bytes += targets.Bytes + shadows.Bytes;
        RenderStats.GpuBytes = bytes;
        RenderStats.CleanupDone();
    }

    public override void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            foreach (var g in meshes)
            {
                gl.DeleteVertexArray(g.Vao);
                gl.DeleteBuffer(g.Vbo);
                gl.DeleteBuffer(g.Ebo);
                if (g.Source.TryGetTarget(out var mesh) && ReferenceEquals(mesh.GpuHandle, g)) mesh.GpuHandle = null;
            }
            foreach (var g in textures)
            {
                gl.DeleteTexture(g.Id);
                if (g.Source.TryGetTarget(out var tex) && ReferenceEquals(tex.GpuHandle, g)) tex.GpuHandle = null;
            }
            foreach (var g in overlays.Values)
            {
                gl.DeleteVertexArray(g.Vao);
                gl.DeleteBuffer(g.Vbo);
                gl.DeleteBuffer(g.Ebo);
            }
            ReleaseParticles();
            meshes.Clear();
            textures.Clear();
            overlays.Clear();
            targets.Dispose();
            shadows.Dispose();
            post.Dispose();
            gl.DeleteVertexArray(emptyVao);
            foreach (var p in meshPrograms) p?.Dispose();
            skyProgram.Dispose();
            overlayProgram.Dispose();
        }
        catch (Exception e)
        {
            Log.Warning($"Releasing GPU resources failed: {e.Message}");
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MeshVertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public uint Color;
    }

    private sealed class GpuMesh
    {
        public GpuMesh(GlRenderer owner, Mesh mesh)
        {
            Owner = owner;
            Source = new WeakReference<Mesh>(mesh);
            Version = mesh.Version - 1;
        }

        public readonly GlRenderer Owner;
        public readonly WeakReference<Mesh> Source;
        public uint Vao, Vbo, Ebo;
        public int IndexCount, VertexCount, Version;
    }

    private sealed class GpuTexture
    {
        public GpuTexture(GlRenderer owner, Texture2D texture)
        {
            Owner = owner;
            Source = new WeakReference<Texture2D>(texture);
        }

        public readonly GlRenderer Owner;
        public readonly WeakReference<Texture2D> Source;
        public uint Id;
        public int Version;
        public bool ParamsSet;
        public float Anisotropy;
        public TextureFilter Filter;
        public TextureWrap Wrap;
    }

    private sealed class GpuOverlay
    {
        public uint Vao, Vbo, Ebo;
        public int IndexCount, VertexCount, Version;
    }

    /// <summary>Binds the buffers to the vertex array with the mesh vertex layout: position, normal, colour.</summary>
    private void BindMeshVertexLayout(uint vao, uint vbo, uint ebo)
    {
        gl.BindVertexArray(vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, vbo);
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, ebo);
        var stride = (uint)sizeof(MeshVertex);
        gl.EnableVertexAttribArray(0);
        gl.VertexAttribPointer(0, 3, VertexAttribPointerType.Float, false, stride, (void*)0);
        gl.EnableVertexAttribArray(1);
        gl.VertexAttribPointer(1, 3, VertexAttribPointerType.Float, false, stride, (void*)12);
        gl.EnableVertexAttribArray(2);
        gl.VertexAttribPointer(2, 4, VertexAttribPointerType.UnsignedByte, true, stride, (void*)24);
    }
}
