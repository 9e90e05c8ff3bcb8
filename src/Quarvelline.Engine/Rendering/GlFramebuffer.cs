using Quarvelline.Engine.Logging;
using Silk.NET.OpenGL;

namespace Quarvelline.Engine.Rendering;

/// <summary>A framebuffer with its attachments: textures it samples later, or multisampled renderbuffers it owns.</summary>
internal sealed class GlFramebuffer : IDisposable
{
    private readonly GL gl;
    private readonly List<uint> renderbuffers = new(2);

    public GlFramebuffer(GL gl, int width, int height)
    {
        this.gl = gl;
        Width = width;
        Height = height;
        Id = gl.GenFramebuffer();
    }

    public uint Id { get; private set; }
    public int Width { get; }
    public int Height { get; }

    public GlFramebuffer Attach(FramebufferAttachment attachment, GlTexture texture)
    {
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, Id);
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, attachment, TextureTarget.Texture2D, texture.Id, 0);
        return this;
    }

    public GlFramebuffer AttachMultisampled(FramebufferAttachment attachment, InternalFormat format, int samples)
    {
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, Id);
        var rb = gl.GenRenderbuffer();
        renderbuffers.Add(rb);
        gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, rb);
        gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)samples, format, (uint)Width, (uint)Height);
        gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, attachment, RenderbufferTarget.Renderbuffer, rb);
        gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, 0);
        return this;
    }

    /// <summary>For depth-only targets: no colour is written or read.</summary>
    public GlFramebuffer NoColor()
    {
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, Id);
        gl.DrawBuffer(DrawBufferMode.None);
        gl.ReadBuffer(ReadBufferMode.None);
        return this;
    }

    public GlFramebuffer Check(string what)
    {
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, Id);
        var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete) Log.Warning($"The {what} framebuffer is incomplete: {status}");
        return this;
    }

    /// <summary>Binds for drawing with a viewport over the whole target.</summary>
    public void BindDraw()
    {
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, Id);
        gl.Viewport(0, 0, (uint)Width, (uint)Height);
    }

    public void Dispose()
    {
        if (Id == 0) return;
        gl.DeleteFramebuffer(Id);
        foreach (var rb in renderbuffers) gl.DeleteRenderbuffer(rb);
        renderbuffers.Clear();
        Id = 0;
    }
}
