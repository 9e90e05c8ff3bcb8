using System.Numerics;
using Silk.NET.OpenGL;

namespace Quarvelline.Engine.Rendering;

/// <summary>
/// The sun's shadow maps: one tile of a depth atlas per cascade (two tiles side by side, or two by two), drawn
/// depth only from the shadow-casting opaque renderers, with a slope-scaled depth offset against acne. The far
/// cascades, which hold most of the casters, are drawn every other frame: in between, the receivers look their map
/// up with the box it was drawn with, as long as that box still holds the slice (otherwise it is drawn again).
/// </summary>
internal sealed unsafe class GlShadowPass : IDisposable
{
    public const int TileSize = 512;

    private readonly GL gl;
    private readonly GlProgram program;
    private readonly int uModel, uViewProj;
    // The boxes the tiles were last drawn with, the boxes fitted this frame, and which tiles are drawn this frame.
    private readonly ShadowCascade[] cascades = new ShadowCascade[4];
    private readonly ShadowCascade[] fitted = new ShadowCascade[4];
    private readonly bool[] redraw = new bool[4];
    private int preparedFrame = int.MinValue;
    private readonly Matrix4x4[] atlasMatrices = new Matrix4x4[4];
    private GlTexture? atlas;
    private GlFramebuffer? target;
    private int columns, rows;

    public GlShadowPass(GL gl)
    {
        this.gl = gl;
        program = GlProgram.Create(gl, "shadow", "shadow.vert", "shadow.frag");
        uModel = program.Uniform("uModel");
        uViewProj = program.Uniform("uViewProj");
    }

    public int Count { get; private set; }
    /// <summary>The boxes the tiles hold, per cascade.</summary>
    public ReadOnlySpan<ShadowCascade> Cascades => cascades.AsSpan(0, Count);
    /// <summary>World to atlas uv (x, y) and depth (z, 0..1) per cascade, for the box each tile was drawn with.</summary>
    public ReadOnlySpan<Matrix4x4> AtlasMatrices => atlasMatrices.AsSpan(0, Count);
    public Vector2 AtlasTexel => atlas is null ? Vector2.Zero : new Vector2(1f / atlas.Width, 1f / atlas.Height);
    public long Bytes => atlas is null ? 0 : (long)atlas.Width * atlas.Height * 4;

    /// <summary>Whether the cascade's tile is drawn this frame (false: the map of the frame before still serves).</summary>
    public bool Redraws(int cascade) => redraw[cascade];

    /// <summary>
    /// Whether a cascade may keep its map on this frame: with two cascades the far one is drawn on odd frames, with
    /// four the two far ones take turns; the near ones, which hold the moving drones, are drawn every frame.
    /// </summary>
    public static bool MayKeep(int cascade, int count, int frame) =>
        count > 1 && cascade >= count / 2 && ((frame + cascade) & 1) != 0;

    /// <summary>Fits the cascades to the camera and makes sure the atlas has a tile for each.</summary>
    public void Prepare(FramePlan plan, Vector3 cameraPosition, Vector3 cameraForward, float fov, float aspect, float near, Vector3 sunDirection,
        int frame)
    {
        // Maps of an earlier frame than the last one, or of another cascade layout, are never reused.
        var fresh = frame != preparedFrame + 1 || plan.ShadowCascades != Count;
        preparedFrame = frame;
        Count = plan.ShadowCascades;
        int c = Count > 1 ? 2 : 1, r = Count > 2 ? 2 : 1;
        if (atlas is null || c != columns || r != rows)
        {
            fresh = true;
            target?.Dispose();
            atlas?.Dispose();
            columns = c;
            rows = r;
            atlas = GlTexture.ShadowMap(gl, columns * TileSize, rows * TileSize);
            target = new GlFramebuffer(gl, atlas.Width, atlas.Height).Attach(FramebufferAttachment.DepthAttachment, atlas).NoColor().Check("shadow");
        }
        ShadowCascades.Fit(cameraPosition, cameraForward, fov, aspect, near, plan.ShadowDistance, sunDirection, TileSize, fitted.AsSpan(0, Count));
        for (var i = 0; i < Count; i++)
        {
            redraw[i] = fresh || !MayKeep(i, Count, frame) || !ShadowCascades.StillCovers(cascades[i], fitted[i]);
            if (!redraw[i]) continue;
            cascades[i] = fitted[i];
            float sx = 0.5f / columns, sy = 0.5f / rows;
            float ox = (i % 2 + 0.5f) / columns, oy = (i / 2 + 0.5f) / rows;
            var toAtlas = new Matrix4x4(
                sx, 0, 0, 0,
                0, sy, 0, 0,
                0, 0, 0.5f, 0,
                ox, oy, 0.5f, 1);
            atlasMatrices[i] = cascades[i].WorldToClip * toAtlas;
        }
    }

    /// <summary>Draws one cascade's casters, which <paramref name="queue"/> holds (built with the cascade's matrix).</summary>
    public void Draw(int cascade, RenderQueue queue, GlRenderer renderer)
    {
        if (target is null) return;
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, target.Id);
        int x = cascade % 2 * TileSize, y = cascade / 2 * TileSize;
        gl.Viewport(x, y, TileSize, TileSize);
        gl.Enable(EnableCap.ScissorTest);
        gl.Scissor(x, y, TileSize, TileSize);
        gl.DepthMask(true);
        gl.Clear(ClearBufferMask.DepthBufferBit);
        gl.Disable(EnableCap.ScissorTest);
        gl.Enable(EnableCap.DepthTest);
        gl.DepthFunc(DepthFunction.Less);
        gl.Disable(EnableCap.Blend);
        // Both sides cast: open low-poly shapes (planes, roofs) would otherwise let light through.
        gl.Disable(EnableCap.CullFace);
        gl.Enable(EnableCap.PolygonOffsetFill);
        gl.PolygonOffset(1.5f, 3f);
        program.Use();
        var m = cascades[cascade].WorldToClip;
        gl.UniformMatrix4(uViewProj, 1, false, (float*)&m);
        renderer.DrawDepthOnly(queue, uModel);
        gl.Disable(EnableCap.PolygonOffsetFill);
    }

    public void Bind(int unit)
    {
        if (atlas is null) return;
        atlas.Bind(unit);
    }

    public void Dispose()
    {
        target?.Dispose();
        atlas?.Dispose();
        program.Dispose();
    }
}
