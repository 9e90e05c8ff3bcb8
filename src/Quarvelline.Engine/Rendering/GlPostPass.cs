using System.Numerics;
using Silk.NET.OpenGL;

namespace Quarvelline.Engine.Rendering;

/// <summary>
/// The full-screen passes after the scene: the glow (bright parts at a quarter of the size, blurred), the post
/// effects in one pass compiled for the effects that run, and edge smoothing. Each draws one triangle over its
/// target; whichever runs last draws into the window, which also stretches a view drawn below full scale.
/// </summary>
internal sealed unsafe class GlPostPass : IDisposable
{
    private readonly GL gl;
    private readonly uint vao;
    private readonly GlProgram prefilter, blur, fxaa;
    private readonly int preSource, preTexel, preThreshold;
    private readonly int blurSource, blurTexel, blurDirection;
    private readonly int fxaaSource, fxaaTexel;
    private readonly PostProgram?[] variants = new PostProgram?[1 << 7];

    public GlPostPass(GL gl, uint emptyVao)
    {
        this.gl = gl;
        vao = emptyVao;
        prefilter = GlProgram.Create(gl, "glow prefilter", "fullscreen.vert", "bloom.frag", "PREFILTER");
        preSource = prefilter.Uniform("uSource");
        preTexel = prefilter.Uniform("uTexel");
        preThreshold = prefilter.Uniform("uThreshold");
        blur = GlProgram.Create(gl, "glow blur", "fullscreen.vert", "bloom.frag");
        blurSource = blur.Uniform("uSource");
        blurTexel = blur.Uniform("uTexel");
        blurDirection = blur.Uniform("uDirection");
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

    /// <summary>Scene colour to the bright parts at a quarter of the size.</summary>
    public void Prefilter(GlSceneTargets t, bool hdr)
    {
        Begin();
        t.BloomTargetA!.BindDraw();
        prefilter.Use();
        t.Color!.Bind(0);
        gl.Uniform1(preSource, 0);
        gl.Uniform2(preTexel, 1f / t.Width, 1f / t.Height);
        // Without HDR nothing is brighter than white, so the glow starts a little below it.
        gl.Uniform1(preThreshold, hdr ? 1f : 0.93f);
        Triangle();
    }

    /// <summary>Blurs the glow across, then down (ending in the first glow target).</summary>
    public void Blur(GlSceneTargets t)
    {
        Begin();
        blur.Use();
        gl.Uniform1(blurSource, 0);
        gl.Uniform2(blurTexel, 1f / t.BloomA!.Width, 1f / t.BloomA.Height);
        // One wide pass each way: every full-screen pass has a fixed cost on a software rasteriser.
        t.BloomTargetB!.BindDraw();
        t.BloomA.Bind(0);
        gl.Uniform2(blurDirection, 2f, 0f);
        Triangle();
        t.BloomTargetA!.BindDraw();
        t.BloomB!.Bind(0);
        gl.Uniform2(blurDirection, 0f, 2f);
        Triangle();
    }

    /// <summary>The post effects from the scene colour into the bound target (viewport already set).</summary>
    public void Post(in PostEffectSettings post, GlSceneTargets t, in Matrix4x4 inverseViewProj, in Matrix4x4 previousViewProj, int frame)
    {
        Begin();
        var p = Variant(post.Mask);
        p.Program.Use();
        t.Color!.Bind(0);
        gl.Uniform1(p.Scene, 0);
        if (post.MotionBlur > 0f && t.Depth is not null)
        {
            t.Depth.Bind(1);
            gl.Uniform1(p.Depth, 1);
            var inv = inverseViewProj;
            var prev = previousViewProj;
            gl.UniformMatrix4(p.InvViewProj, 1, false, (float*)&inv);
            gl.UniformMatrix4(p.PrevViewProj, 1, false, (float*)&prev);
        }
        if (post.Bloom > 0f && t.BloomA is not null)
        {
            t.BloomA.Bind(2);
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
        blur.Dispose();
        fxaa.Dispose();
        foreach (var v in variants) v?.Program.Dispose();
    }

    private sealed class PostProgram
    {
        private static readonly string[] defines = ["BLOOM", "TONEMAP", "COLOR", "VIGNETTE", "GRAIN", "CHROMATIC", "MOTION_BLUR"];

        public PostProgram(GL gl, int mask)
        {
            var list = new List<string>();
            for (var k = 0; k < defines.Length; k++)
                if ((mask & (1 << k)) != 0) list.Add(defines[k]);
            Program = GlProgram.Create(gl, "post", "fullscreen.vert", "post.frag", list.ToArray());
            Scene = Program.Uniform("uScene");
            Depth = Program.Uniform("uDepth");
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
        public readonly int Scene, Depth, Bloom, InvViewProj, PrevViewProj, BloomIntensity, Tonemap, ColorAdjust, Vignette, Grain,
            Chromatic, MotionBlur, Frame;
    }
}
