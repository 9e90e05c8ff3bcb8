using Quarvelline.Engine.Logging;
using Silk.NET.OpenGL;

namespace Quarvelline.Engine.Rendering;

/// <summary>
/// The offscreen targets of the 3D view at the render scale: scene colour and depth as textures that later passes
/// sample, a multisampled target resolved into them, the post target read by edge smoothing, and the glow targets
/// at an eighth of the size. Rebuilt only when the plan's size, samples or format change.
/// </summary>
internal sealed class GlSceneTargets : IDisposable
{
    private readonly GL gl;
    private int width, height, samples = -1;
    private bool hdr, post, bloom;

    /// <summary>The glow is gathered at this fraction of the scene's size.</summary>
    public const int BloomDivisor = 8;

    public GlSceneTargets(GL gl) => this.gl = gl;

    public GlTexture? Color { get; private set; }
    public GlTexture? Depth { get; private set; }
    public GlFramebuffer? Scene { get; private set; }
    /// <summary>Multisampled target the cameras draw into; null when not multisampled.</summary>
    public GlFramebuffer? Msaa { get; private set; }
    public GlTexture? MsaaColor { get; private set; }
    public GlTexture? MsaaDepth { get; private set; }
    /// <summary>Low dynamic range target of the post pass when edge smoothing follows it.</summary>
    public GlTexture? PostColor { get; private set; }
    public GlFramebuffer? PostTarget { get; private set; }
    public GlTexture? BloomA { get; private set; }
    public GlTexture? BloomB { get; private set; }
    public GlFramebuffer? BloomTargetA { get; private set; }
    public GlFramebuffer? BloomTargetB { get; private set; }

    /// <summary>Where the cameras draw.</summary>
    public GlFramebuffer DrawTarget => Msaa ?? Scene!;

    public int Width => width;
    public int Height => height;
    public int Samples => Math.Max(0, samples);

    /// <summary>Samples per pixel the device really gave the multisampled target (0: not multisampled).</summary>
    public int DeviceSamples { get; private set; }

    public long Bytes
    {
        get
        {
            long b = 0;
            if (Color is not null) b += Color.Bytes + (long)width * height * 4;
            if (MsaaColor is not null) b += MsaaColor.Bytes + MsaaDepth!.Bytes;
            if (PostColor is not null) b += PostColor.Bytes;
            if (BloomA is not null) b += BloomA.Bytes * 2;
            return b;
        }
    }

    public void Ensure(FramePlan plan)
    {
        var wantPost = plan.Post.Any && plan.Fxaa;
        var wantBloom = plan.Post.Bloom > 0f;
        if (plan.Width != width || plan.Height != height || plan.Samples != samples || plan.Hdr != hdr || Scene is null)
        {
            DisposeScene();
            width = plan.Width;
            height = plan.Height;
            samples = plan.Samples;
            hdr = plan.Hdr;
            Color = GlTexture.Color(gl, width, height, hdr);
            Depth = GlTexture.Depth(gl, width, height);
            Scene = new GlFramebuffer(gl, width, height)
                .Attach(FramebufferAttachment.ColorAttachment0, Color)
                .Attach(FramebufferAttachment.DepthAttachment, Depth)
                .Check("scene");
            if (samples > 0)
            {
                MsaaColor = GlTexture.Multisampled(gl, width, height, hdr ? GlTexture.HdrFormat : InternalFormat.Rgba8, samples);
                MsaaDepth = GlTexture.Multisampled(gl, width, height, InternalFormat.DepthComponent24, samples);
                Msaa = new GlFramebuffer(gl, width, height)
                    .Attach(FramebufferAttachment.ColorAttachment0, MsaaColor)
                    .Attach(FramebufferAttachment.DepthAttachment, MsaaDepth)
                    .Check("multisampled scene");
                // A device may round the count up (llvmpipe gives 4 for 2): say what it really draws with.
                gl.GetInteger(GLEnum.Samples, out var given);
                DeviceSamples = given;
                if (given != samples) Log.Info($"Multisampling: {samples} samples asked, the device draws with {given}");
            }
            else DeviceSamples = 0;
            post = bloom = false;
        }
        if (wantPost != post || (wantPost && PostColor is null))
        {
            DisposePost();
            post = wantPost;
            if (post)
            {
                PostColor = GlTexture.Color(gl, width, height, hdr: false);
                PostTarget = new GlFramebuffer(gl, width, height).Attach(FramebufferAttachment.ColorAttachment0, PostColor).Check("post");
            }
        }
        if (wantBloom != bloom || (wantBloom && BloomA is null))
        {
            DisposeBloom();
            bloom = wantBloom;
            if (bloom)
            {
                int bw = Math.Max(1, width / BloomDivisor), bh = Math.Max(1, height / BloomDivisor);
                BloomA = GlTexture.Color(gl, bw, bh, hdr: true);
                BloomB = GlTexture.Color(gl, bw, bh, hdr: true);
                BloomTargetA = new GlFramebuffer(gl, bw, bh).Attach(FramebufferAttachment.ColorAttachment0, BloomA).Check("glow");
                BloomTargetB = new GlFramebuffer(gl, bw, bh).Attach(FramebufferAttachment.ColorAttachment0, BloomB).Check("glow");
            }
        }
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    private void DisposeScene()
    {
        Scene?.Dispose();
        Msaa?.Dispose();
        Color?.Dispose();
        Depth?.Dispose();
        MsaaColor?.Dispose();
        MsaaDepth?.Dispose();
        Scene = Msaa = null;
        Color = Depth = MsaaColor = MsaaDepth = null;
        DisposePost();
        DisposeBloom();
        samples = -1;
    }

    private void DisposePost()
    {
        PostTarget?.Dispose();
        PostColor?.Dispose();
        PostTarget = null;
        PostColor = null;
    }

    private void DisposeBloom()
    {
        BloomTargetA?.Dispose();
        BloomTargetB?.Dispose();
        BloomA?.Dispose();
        BloomB?.Dispose();
        BloomTargetA = BloomTargetB = null;
        BloomA = BloomB = null;
    }

    public void Dispose() => DisposeScene();
}
