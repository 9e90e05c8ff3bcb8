/*
 * Builds one mesh shader program from a set of variant bits and keeps its uniform locations. The
 * constructor turns the bits into shader defines, has GlProgram create the program, then looks up
 * each location once, so drawing code can use the stored numbers instead of names. UniformsFor is
 * mutable state kept for the renderer, and Dispose releases the program.
 */
using Silk.NET.OpenGL;

namespace Quarvelline.Engine.Rendering;

/// <summary>One variant of the lit mesh program (shadows, soft shadows, detail texture, lit per vertex, two-sided) with its uniform locations.</summary>
internal sealed class MeshProgram : IDisposable
{
    /// <summary>
    /// The flags are single bits to be combined with |, and VariantCount is 2 to the power of 5,
    /// covering variants 0 to 31. Variant 5 is Shadows plus Detail and yields the defines SHADOWS
    /// and DETAIL. A further flag needs the next free bit, a doubled VariantCount and its own
    /// define in the constructor.
    /// </summary>
    public const int Shadows = 1, Soft = 2, Detail = 4, VertexLit = 8, TwoSided = 16, VariantCount = 32;

    public MeshProgram(GL gl, int variant)
    {
        var defines = new List<string>(5);
        if ((variant & Shadows) != 0) defines.Add("SHADOWS");
        if ((variant & Soft) != 0) defines.Add("SOFT");
        if ((variant & Detail) != 0) defines.Add("DETAIL");
        if ((variant & VertexLit) != 0) defines.Add("VERTEX_LIT");
        if ((variant & TwoSided) != 0) defines.Add("TWO_SIDED");
        Variant = variant;
        Program = GlProgram.Create(gl, "mesh", "mesh.vert", "mesh.frag", defines.ToArray());
        var p = Program;
        Model = p.Uniform("uModel");
        NormalMatrix = p.Uniform("uNormalMatrix");
        ViewProj = p.Uniform("uViewProj");
        Color = p.Uniform("uColor");
        Emission = p.Uniform("uEmission");
        Flags = p.Uniform("uFlags");
        CameraPos = p.Uniform("uCameraPos");
        SunDir = p.Uniform("uSunDir");
        SunColor = p.Uniform("uSunColor");
        Ambient = p.Uniform("uAmbient");
        Fog = p.Uniform("uFog");
        FogColor = p.Uniform("uFogColor");
        ShadowMap = p.Uniform("uShadowMap");
        ShadowMatrix = p.Uniform("uShadowMatrix");
        CascadeEnds = p.Uniform("uCascadeEnds");
        ShadowTexel = p.Uniform("uShadowTexel");
        Cascades = p.Uniform("uCascades");
        CameraForward = p.Uniform("uCameraForward");
        AtlasTexel = p.Uniform("uAtlasTexel");
        DetailTexture = p.Uniform("uDetail");
        DetailParams = p.Uniform("uDetailParams");
        DetailMask = p.Uniform("uDetailMask");
        PixelRay = p.Uniform("uPixelRay");
        ClipPlane = p.Uniform("uClipPlane");
        DepthToView = p.Uniform("uDepthToView");
    }

    public GlProgram Program { get; }
    public int Variant { get; }
    /// <summary>The camera pass whose uniforms this program holds (the renderer's count).</summary>
    public int UniformsFor { get; set; } = -1;
    /// <summary>
    /// Locations are valid for this Program alone, since OpenGL may place the same uniform
    /// elsewhere in another variant.
    /// </summary>
    public readonly int Model, NormalMatrix, ViewProj, Color, Emission, Flags, CameraPos, SunDir, SunColor, Ambient, Fog, FogColor;
    public readonly int ShadowMap, ShadowMatrix, CascadeEnds, ShadowTexel, Cascades, CameraForward, AtlasTexel;
    public readonly int DetailTexture, DetailParams, DetailMask;
    public readonly int PixelRay, DepthToView, ClipPlane;

    /// <summary>
    /// The program was created by this object's constructor, so it is released here too.
    /// </summary>
    public void Dispose() => Program.Dispose();
}
