using System.Numerics;
using Silk.NET.OpenGL;

namespace Quarvelline.Engine.Rendering;

/// <summary>
/// The full-screen passes after the scene: the glow (bright parts at an eighth of the size, blurred), the post
/// effects in one pass compiled for the effects that run, and edge smoothing. Each draws one triangle over its
/// target; whichever runs last draws into the window, which also stretches a view drawn below full scale.
/// </summary>
internal sealed unsafe class GlPostPass : IDisposable
{
    private readonly GL gl;
    private readonly uint vao;
    private readonly GlProgram prefilter, prefilterSamples, blur, fxaa;
    private readonly int preSource, preThreshold, preSamplesSource, preSamplesThreshold;
    private readonly int blurSource, blurTexel;
    private readonly int fxaaSource, fxaaTexel;
    // One bit per effect (PostEffectKind) and one for reading a multisampled scene.
    private const int MsaaBit = 1 << 7;
    private readonly PostProgram?[] variants = new PostProgram?[1 << 8];

    public GlPostPass(GL gl, uint emptyVao)
    {
        this.gl = gl;
        vao = emptyVao;
        prefilter = GlProgram.Create(gl, "glow prefilter", "fullscreen.vert", "bloom.frag", "PREFILTER");
        preSource = prefilter.Uniform("uSource");
        preThreshold = prefilter.Uniform("uThreshold");
        prefilterSamples = GlProgram.Create(gl, "glow prefilter", "fullscreen.vert", "bloom.frag", "PREFILTER", "MSAA");
        preSamplesSource = prefilterSamples.Uniform("uSourceMS");
        preSamplesThreshold = prefilterSamples.Uniform("uThreshold");
        blur = GlProgram.Create(gl, "glow blur", "fullscreen.vert", "bloom.frag");
        blurSource = blur.Uniform("uSource");
        blurTexel = blur.Uniform("uTexel");
        fxaa = GlProgram.Create(gl, "edge smoothing", "fullscreen.vert", "fxaa.frag");
        fxaaSource = fxaa.Uniform("uSource");
        fxaaTexel = fxaa.Uniform("uTexel");
    }

    private void Begin()
    {
        gl.Disable(EnableCap.DepthTest);
        gl.Disable(EnableCap.CullFace);
        gl.Disable(EnableCap.Blend);
        gl.DepthMask(false);
        gl.BindVertexArray(vao);
    }

    private void Triangle()
    {
        gl.DrawArrays(PrimitiveType.Triangles, 0, 3);
    }

    /// <summary>Scene colour (or its first samples) to the bright parts, in the first glow target.</summary>
    public void Prefilter(GlSceneTargets t, bool hdr, bool readSamples)
    {
        Begin();
        t.BloomTargetA!.BindDraw();
        // Without HDR nothing is brighter than white, so the glow starts a little below it.
        var threshold = hdr ? 1f : 0.93f;
        if (readSamples)
        {
            prefilterSamples.Use();
            t.MsaaColor!.Bind(0);
            gl.Uniform1(preSamplesSource, 0);
            gl.Uniform1(preSamplesThreshold, threshold);
        }
        else
        {
            prefilter.Use();
            t.Color!.Bind(0);
            gl.Uniform1(preSource, 0);
            gl.Uniform1(preThreshold, threshold);
        }
        Triangle();
    }

    /// <summary>Blurs the glow once, into the second glow target (what the post pass reads).</summary>
    public void Blur(GlSceneTargets t)
    {
        Begin();
        blur.Use();
        gl.Uniform1(blurSource, 0);
        gl.Uniform2(blurTexel, 1f / t.BloomA!.Width, 1f / t.BloomA.Height);
        t.BloomTargetB!.BindDraw();
        t.BloomA.Bind(0);
        Triangle();
    }

    /// <summary>The post effects from the scene colour into the bound target (viewport already set).</summary>
    public void Post(in PostEffectSettings post, GlSceneTargets t, bool readSamples, in Matrix4x4 inverseViewProj,
        in Matrix4x4 previousViewProj, int frame)
    {
        Begin();
        var p = Variant(post.Mask | (readSamples ? MsaaBit : 0));
        p.Program.Use();
        if (readSamples)
        {
            t.MsaaColor!.Bind(0);
            gl.Uniform1(p.SceneSamples, 0);
            gl.Uniform1(p.SampleCount, t.Samples);
        }
        else
        {
            t.Color!.Bind(0);
            gl.Uniform1(p.Scene, 0);
        }
        if (post.MotionBlur > 0f)
        {
            (readSamples ? t.MsaaDepth! : t.Depth!).Bind(1);
            gl.Uniform1(readSamples ? p.DepthSamples : p.Depth, 1);
            var inv = inverseViewProj;
            var prev = previousViewProj;
            gl.UniformMatrix4(p.InvViewProj, 1, false, (float*)&inv);
            gl.UniformMatrix4(p.PrevViewProj, 1, false, (float*)&prev);
        }
        if (post.Bloom > 0f && t.BloomB is not null)
        {
            t.BloomB.Bind(2);
            gl.Uniform1(p.Bloom, 2);
        }
        gl.Uniform1(p.BloomIntensity, post.Bloom);
        gl.Uniform1(p.Tonemap, post.Tonemapping);
        gl.Uniform1(p.ColorAdjust, post.ColorAdjustments);
        gl.Uniform1(p.Vignette, post.Vignette);
        gl.Uniform1(p.Grain, post.FilmGrain);
        gl.Uniform1(p.Chromatic, post.ChromaticAberration);
        gl.Uniform1(p.MotionBlur, post.MotionBlur);
        gl.Uniform1(p.Frame, (float)(frame % 1024));
        Triangle();
        gl.ActiveTexture(TextureUnit.Texture0);
    }

    /// <summary>Edge smoothing of <paramref name="source"/> into the bound target.</summary>
    public void Fxaa(GlTexture source)
    {
        Begin();
        fxaa.Use();
        source.Bind(0);
        gl.Uniform1(fxaaSource, 0);
        gl.Uniform2(fxaaTexel, 1f / source.Width, 1f / source.Height);
        Triangle();
    }

    private PostProgram Variant(int mask) => variants[mask] ??= new PostProgram(gl, mask);

    public void Dispose()
    {
        prefilter.Dispose();
        prefilterSamples.Dispose();
        blur.Dispose();
        fxaa.Dispose();
        foreach (var v in variants) v?.Program.Dispose();
    }

    private sealed class PostProgram
    {
        private static readonly string[] defines = ["BLOOM", "TONEMAP", "COLOR", "VIGNETTE", "GRAIN", "CHROMATIC", "MOTION_BLUR", "MSAA"];

        public PostProgram(GL gl, int mask)
        {
            var list = new List<string>();
            for (var k = 0; k < defines.Length; k++)
                if ((mask & (1 << k)) != 0) list.Add(defines[k]);
            Program = GlProgram.Create(gl, "post", "fullscreen.vert", "post.frag", list.ToArray());
            Scene = Program.Uniform("uScene");
            Depth = Program.Uniform("uDepth");
            SceneSamples = Program.Uniform("uSceneMS");
            DepthSamples = Program.Uniform("uDepthMS");
            SampleCount = Program.Uniform("uSamples");
            Bloom = Program.Uniform("uBloom");
            InvViewProj = Program.Uniform("uInvViewProj");
            PrevViewProj = Program.Uniform("uPrevViewProj");
            BloomIntensity = Program.Uniform("uBloomIntensity");
            Tonemap = Program.Uniform("uTonemap");
            ColorAdjust = Program.Uniform("uColorAdjust");
            Vignette = Program.Uniform("uVignette");
            Grain = Program.Uniform("uGrain");
            Chromatic = Program.Uniform("uChromatic");
            MotionBlur = Program.Uniform("uMotionBlur");
            Frame = Program.Uniform("uFrame");
        }

        public readonly GlProgram Program;
        public readonly int Scene, Depth, SceneSamples, DepthSamples, SampleCount, Bloom, InvViewProj, PrevViewProj, BloomIntensity, Tonemap, ColorAdjust, Vignette, Grain,
            Chromatic, MotionBlur, Frame;
    }
}
