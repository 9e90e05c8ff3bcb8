using System.Numerics;
using System.Runtime.InteropServices;
using Quarvelline.Engine.Logging;
using Silk.NET.OpenGL;
using StbImageWriteSharp;

namespace Quarvelline.Engine.Rendering;

/// <summary>
/// Draws the frame with OpenGL 3.3 core at the end of every host frame: the sky gradient and the meshes of every
/// enabled camera into an offscreen target at <see cref="RenderScale"/> (optionally multisampled), upscaled to
/// the window, then the overlay lists at full window resolution. An installed <see cref="RenderPipeline"/>
/// overrides the scale and the multisampling. Nothing is allocated per frame once the
/// scene's meshes and textures are uploaded.
/// </summary>
public sealed unsafe partial class GlRenderer : EngineSystem
{
    private const int SweepInterval = 600;

    private readonly GL gl;
    private readonly RenderQueue queue = new();
    private readonly List<GpuMesh> meshes = new();
    private readonly List<GpuTexture> textures = new();
    private readonly Dictionary<OverlayDrawList, GpuOverlay> overlays = new(ReferenceEqualityComparer.Instance);
    private readonly List<OverlayDrawList> staleOverlays = new();
    private Camera[] cameras = new Camera[4];

    private uint meshProgram, skyProgram, overlayProgram, emptyVao;
    private MeshUniforms mu;
    private int skyInvViewProj, skyTop, skyHorizon, skyGround;
    private int overlayScreen, overlayTexture;

    private uint sceneFbo, sceneColor, sceneDepth;
    private uint msaaFbo, msaaColor, msaaDepth;
    private int targetWidth, targetHeight, targetSamples = -1;
    private int maxSamples;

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
        CreatePrograms();
        emptyVao = gl.GenVertexArray();
    }

    /// <summary>Draws after every other system's end of frame.</summary>
    public override int Order => 1000;

    /// <summary>The graphics device's name as the driver reports it.</summary>
    public string DeviceName { get; }

    /// <summary>The OpenGL version string.</summary>
    public string Version { get; }

    /// <summary>
    /// Share of the window's resolution the 3D view is drawn at, 0.5..1 (values outside are held to that range,
    /// NaN counts as 1); the result is stretched to the window with linear filtering.
    /// </summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.5f, 1f);
    }

    /// <summary>Multisampling of the 3D view: 0 (off), 2 or 4 samples; other values take the nearest of those the device allows.</summary>
    public int Msaa
    {
        get => msaa;
        set => msaa = value <= 1 ? 0 : value < 4 ? 2 : 4;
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
    public (int Width, int Height) TargetSize => (targetWidth, targetHeight);

    /// <summary>Samples per pixel of the offscreen 3D target in the last frame (0: not multisampled).</summary>
    public int TargetSamples => Math.Max(0, targetSamples);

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

        // An installed pipeline decides scale and multisampling; without one the renderer's own values hold.
        var scale = renderScale;
        var samples = msaa;
        var pipeline = RenderPipeline.InEffect;
        if (pipeline is not null)
        {
            scale = Math.Clamp(pipeline.RenderScale, 0.5f, 1f);
            samples = pipeline.MsaaSamples > 1 && (Camera.Main?.AllowMsaa ?? true) ? pipeline.MsaaSamples : 0;
        }
        var w = Math.Max(1, (int)MathF.Round(windowWidth * scale));
        var h = Math.Max(1, (int)MathF.Round(windowHeight * scale));
        EnsureTargets(w, h, Math.Min(samples, Math.Max(0, maxSamples)));

        gl.BindFramebuffer(FramebufferTarget.Framebuffer, targetSamples > 0 ? msaaFbo : sceneFbo);
        gl.Viewport(0, 0, (uint)w, (uint)h);
        gl.Disable(EnableCap.ScissorTest);
        gl.DepthMask(true);
        gl.ColorMask(true, true, true, true);

        var count = SortCameras();
        if (count == 0)
        {
            gl.ClearColor(0f, 0f, 0f, 1f);
            gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        }
        for (var i = 0; i < count; i++) DrawCamera(cameras[i], first: i == 0);
        Array.Clear(cameras, 0, count);

        // Multisampled: resolve at the same size first, since a scaling blit cannot resolve.
        if (targetSamples > 0)
        {
            gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, msaaFbo);
            gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, sceneFbo);
            gl.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        }
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, sceneFbo);
        gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, 0);
        var same = w == windowWidth && h == windowHeight;
        gl.BlitFramebuffer(0, 0, w, h, 0, 0, windowWidth, windowHeight, ClearBufferMask.ColorBufferBit,
            same ? BlitFramebufferFilter.Nearest : BlitFramebufferFilter.Linear);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);

        DrawOverlays();
        PublishStats();

        if (pendingScreenshot is { } path)
        {
            pendingScreenshot = null;
            SaveScreenshot(path);
        }

        queue.Release();
        if (frames % SweepInterval == 0) Sweep();
        CheckErrors();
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

    private void DrawCamera(Camera cam, bool first)
    {
        var near = cam.NearClip;
        var far = cam.FarClip;
        if (!(near > 0) || float.IsInfinity(near)) near = 0.01f;
        if (!(far > near) || float.IsInfinity(far)) far = near + 1000f;
        var fov = cam.FieldOfView;
        if (!(fov > 0.1f && fov < 179f)) fov = 60f;
        var aspect = cam.Aspect;
        if (!(aspect > 0) || float.IsInfinity(aspect)) aspect = 16f / 9f;

        var projection = Camera.Perspective(fov, aspect, near, far);
        var view = cam.ViewMatrix;
        var viewProj = view * projection;
        var cameraPos = cam.Transform.Position;

        if (first)
        {
            var fog = RenderSettings.FogColor;
            gl.ClearColor(fog.R, fog.G, fog.B, 1f);
            gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
            var rotationOnly = view;
            rotationOnly.Translation = Vector3.Zero;
            if (Matrix4x4.Invert(rotationOnly * projection, out var inverse)) DrawSky(inverse);
        }
        else
        {
            gl.Clear(ClearBufferMask.DepthBufferBit);
        }

        queue.Build(MeshRenderer.AllEnabled, cam.CullingMask, viewProj, cameraPos);
        CulledLastFrame += queue.CulledCount;
        if (queue.OpaqueCount + queue.BlendedCount == 0)
        {
            DrawParticles(cam, viewProj, cameraPos);
            return;
        }

        gl.UseProgram(meshProgram);
        SetFrameUniforms(viewProj, cameraPos);
        gl.Enable(EnableCap.DepthTest);
        gl.DepthFunc(DepthFunction.Lequal);
        gl.FrontFace(FrontFaceDirection.CW); // our triangles wind clockwise seen from the front
        Material? current = null;
        foreach (ref readonly var item in queue.Opaque) DrawItem(item, ref current);
        foreach (ref readonly var item in queue.Blended) DrawItem(item, ref current);
        DrawParticles(cam, viewProj, cameraPos);
        gl.DepthMask(true);
        gl.Disable(EnableCap.Blend);
        gl.BindVertexArray(0);
    }

    private void DrawSky(in Matrix4x4 inverseViewProjection)
    {
        gl.Disable(EnableCap.DepthTest);
        gl.Disable(EnableCap.CullFace);
        gl.Disable(EnableCap.Blend);
        gl.DepthMask(false);
        gl.UseProgram(skyProgram);
        SetMatrix(skyInvViewProj, inverseViewProjection);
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

    private void SetFrameUniforms(in Matrix4x4 viewProj, Vector3 cameraPos)
    {
        SetMatrix(mu.ViewProj, viewProj);
        gl.Uniform3(mu.CameraPos, cameraPos.X, cameraPos.Y, cameraPos.Z);
        var sun = RenderSettings.Sun;
        if (sun is not null && !sun.IsDestroyed && sun.IsActiveAndEnabled)
        {
            var d = sun.Direction;
            d = d.LengthSquared() > 1e-12f && float.IsFinite(d.X + d.Y + d.Z) ? Vector3.Normalize(d) : -Vector3.UnitY;
            var k = float.IsFinite(sun.Intensity) ? Math.Max(0f, sun.Intensity) : 0f;
            gl.Uniform3(mu.SunDir, d.X, d.Y, d.Z);
            gl.Uniform3(mu.SunColor, sun.Color.R * k, sun.Color.G * k, sun.Color.B * k);
        }
        else
        {
            gl.Uniform3(mu.SunDir, 0f, -1f, 0f);
            gl.Uniform3(mu.SunColor, 0f, 0f, 0f);
        }
        SetColor3(mu.Ambient, RenderSettings.AmbientColor);
        var start = RenderSettings.FogStart;
        var end = RenderSettings.FogEnd;
        var fogOn = RenderSettings.FogEnabled && float.IsFinite(start) && float.IsFinite(end);
        gl.Uniform3(mu.Fog, fogOn ? start : 0f, fogOn ? end : 1f, fogOn ? 1f : 0f);
        SetColor3(mu.FogColor, RenderSettings.FogColor);
    }

    private void DrawItem(in DrawItem item, ref Material? current)
    {
        var gpu = Upload(item.Mesh);
        if (gpu.IndexCount == 0) return;
        var material = item.Material;
        if (!ReferenceEquals(material, current))
        {
            ApplyMaterial(material);
            current = material;
        }
        var c = item.Renderer.ColorOverride ?? material.BaseColor;
        gl.Uniform4(mu.Color, c.R, c.G, c.B, c.A);
        var model = item.Model;
        SetMatrix(mu.Model, model);
        var normal = model;
        normal.Translation = Vector3.Zero;
        normal = Matrix4x4.Invert(normal, out var inv) ? Matrix4x4.Transpose(inv) : normal;
        SetMatrix(mu.NormalMatrix, normal);
        gl.BindVertexArray(gpu.Vao);
        gl.DrawElements(PrimitiveType.Triangles, (uint)gpu.IndexCount, DrawElementsType.UnsignedInt, null);
        batches++;
        triangles += gpu.IndexCount / 3;
        vertices += gpu.VertexCount;
    }

    private void ApplyMaterial(Material m)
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
        gl.Uniform3(mu.Emission, e.R, e.G, e.B);
        gl.Uniform3(mu.Flags, m.Unlit ? 1f : 0f, m.IgnoreFog ? 0f : 1f, m.Blend == BlendMode.Additive ? 1f : 0f);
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
                gl.UseProgram(overlayProgram);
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
            g.Version = texture.Version;
            g.ParamsSet = false;
        }
        if (!g.ParamsSet || g.Filter != texture.Filter || g.Wrap != texture.Wrap)
        {
            var filter = texture.Filter == TextureFilter.Point ? (int)GLEnum.Nearest : (int)GLEnum.Linear;
            var wrap = texture.Wrap == TextureWrap.Repeat ? (int)GLEnum.Repeat : (int)GLEnum.ClampToEdge;
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, filter);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, filter);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, wrap);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, wrap);
            g.Filter = texture.Filter;
            g.Wrap = texture.Wrap;
            g.ParamsSet = true;
        }
    }

    // ---- targets ----

    private void EnsureTargets(int width, int height, int samples)
    {
        if (width == targetWidth && height == targetHeight && samples == targetSamples && sceneFbo != 0) return;
        DeleteTargets();
        targetWidth = width;
        targetHeight = height;
        targetSamples = samples;

        sceneFbo = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, sceneFbo);
        sceneColor = gl.GenRenderbuffer();
        gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, sceneColor);
        gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Rgba8, (uint)width, (uint)height);
        gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, RenderbufferTarget.Renderbuffer, sceneColor);
        if (samples == 0)
        {
            sceneDepth = gl.GenRenderbuffer();
            gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, sceneDepth);
            gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Depth24Stencil8, (uint)width, (uint)height);
            gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, RenderbufferTarget.Renderbuffer, sceneDepth);
        }
        CheckFramebuffer("scene");

        if (samples > 0)
        {
            msaaFbo = gl.GenFramebuffer();
            gl.BindFramebuffer(FramebufferTarget.Framebuffer, msaaFbo);
            msaaColor = gl.GenRenderbuffer();
            gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, msaaColor);
            gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)samples, InternalFormat.Rgba8, (uint)width, (uint)height);
            gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, RenderbufferTarget.Renderbuffer, msaaColor);
            msaaDepth = gl.GenRenderbuffer();
            gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, msaaDepth);
            gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)samples, InternalFormat.Depth24Stencil8, (uint)width, (uint)height);
            gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, RenderbufferTarget.Renderbuffer, msaaDepth);
            CheckFramebuffer("multisampled scene");
        }
        gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, 0);
    }

    private void CheckFramebuffer(string what)
    {
        var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete) Log.Warning($"The {what} framebuffer is incomplete: {status}");
    }

    private void DeleteTargets()
    {
        if (sceneFbo != 0) gl.DeleteFramebuffer(sceneFbo);
        if (sceneColor != 0) gl.DeleteRenderbuffer(sceneColor);
        if (sceneDepth != 0) gl.DeleteRenderbuffer(sceneDepth);
        if (msaaFbo != 0) gl.DeleteFramebuffer(msaaFbo);
        if (msaaColor != 0) gl.DeleteRenderbuffer(msaaColor);
        if (msaaDepth != 0) gl.DeleteRenderbuffer(msaaDepth);
        sceneFbo = sceneColor = sceneDepth = msaaFbo = msaaColor = msaaDepth = 0;
        targetSamples = -1;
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
        meshProgram = Link("mesh", GlShaders.MeshVertex, GlShaders.MeshFragment);
        mu = new MeshUniforms
        {
            Model = gl.GetUniformLocation(meshProgram, "uModel"),
            NormalMatrix = gl.GetUniformLocation(meshProgram, "uNormalMatrix"),
            ViewProj = gl.GetUniformLocation(meshProgram, "uViewProj"),
            Color = gl.GetUniformLocation(meshProgram, "uColor"),
            Emission = gl.GetUniformLocation(meshProgram, "uEmission"),
            Flags = gl.GetUniformLocation(meshProgram, "uFlags"),
            CameraPos = gl.GetUniformLocation(meshProgram, "uCameraPos"),
            SunDir = gl.GetUniformLocation(meshProgram, "uSunDir"),
            SunColor = gl.GetUniformLocation(meshProgram, "uSunColor"),
            Ambient = gl.GetUniformLocation(meshProgram, "uAmbient"),
            Fog = gl.GetUniformLocation(meshProgram, "uFog"),
            FogColor = gl.GetUniformLocation(meshProgram, "uFogColor"),
        };
        skyProgram = Link("sky", GlShaders.SkyVertex, GlShaders.SkyFragment);
        skyInvViewProj = gl.GetUniformLocation(skyProgram, "uInvViewProj");
        skyTop = gl.GetUniformLocation(skyProgram, "uTop");
        skyHorizon = gl.GetUniformLocation(skyProgram, "uHorizon");
        skyGround = gl.GetUniformLocation(skyProgram, "uGround");
        overlayProgram = Link("overlay", GlShaders.OverlayVertex, GlShaders.OverlayFragment);
        overlayScreen = gl.GetUniformLocation(overlayProgram, "uScreen");
        overlayTexture = gl.GetUniformLocation(overlayProgram, "uTexture");
    }

    private uint Link(string name, string vertexSource, string fragmentSource)
    {
        var vs = Compile(name, ShaderType.VertexShader, vertexSource);
        var fs = Compile(name, ShaderType.FragmentShader, fragmentSource);
        var program = gl.CreateProgram();
        gl.AttachShader(program, vs);
        gl.AttachShader(program, fs);
        gl.LinkProgram(program);
        gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out var ok);
        gl.DetachShader(program, vs);
        gl.DetachShader(program, fs);
        gl.DeleteShader(vs);
        gl.DeleteShader(fs);
        if (ok == 0)
        {
            var log = gl.GetProgramInfoLog(program);
            gl.DeleteProgram(program);
            throw new InvalidOperationException($"The {name} shader program did not link: {log}");
        }
        return program;
    }

    private uint Compile(string name, ShaderType type, string source)
    {
        var shader = gl.CreateShader(type);
        gl.ShaderSource(shader, source);
        gl.CompileShader(shader);
        gl.GetShader(shader, ShaderParameterName.CompileStatus, out var ok);
        if (ok == 0)
        {
            var log = gl.GetShaderInfoLog(shader);
            gl.DeleteShader(shader);
            throw new InvalidOperationException($"The {name} {type} did not compile: {log}");
        }
        return shader;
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
            DeleteTargets();
            gl.DeleteVertexArray(emptyVao);
            gl.DeleteProgram(meshProgram);
            gl.DeleteProgram(skyProgram);
            gl.DeleteProgram(overlayProgram);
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

    private struct MeshUniforms
    {
        public int Model, NormalMatrix, ViewProj, Color, Emission, Flags, CameraPos, SunDir, SunColor, Ambient, Fog, FogColor;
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
