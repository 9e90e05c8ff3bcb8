using Silk.NET.OpenGL;

namespace Quarvelline.Engine.Rendering;

/// <summary>One variant of the lit mesh program (shadows, soft shadows, detail texture) with its uniform locations.</summary>
internal sealed class MeshProgram : IDisposable
{
    public const int Shadows = 1, Soft = 2, Detail = 4, VariantCount = 8;

    public MeshProgram(GL gl, int variant)
    {
        var defines = new List<string>(3);
        if ((variant & Shadows) != 0) defines.Add("SHADOWS");
        if ((variant & Soft) != 0) defines.Add("SOFT");
        if ((variant & Detail) != 0) defines.Add("DETAIL");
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
    }

    public GlProgram Program { get; }
    public int Variant { get; }
    public readonly int Model, NormalMatrix, ViewProj, Color, Emission, Flags, CameraPos, SunDir, SunColor, Ambient, Fog, FogColor;
    public readonly int ShadowMap, ShadowMatrix, CascadeEnds, ShadowTexel, Cascades, CameraForward, AtlasTexel;
    public readonly int DetailTexture, DetailParams, DetailMask;

    public void Dispose() => Program.Dispose();
}
