using Quarvelline.Engine.Logging;
using Silk.NET.OpenGL;

namespace Quarvelline.Engine.Rendering;

/// <summary>A framebuffer over textures (ordinary or multisampled) that later passes sample; the textures are the caller's.</summary>
internal sealed class GlFramebuffer : IDisposable
{
    private readonly GL gl;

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
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, attachment, texture.Target, texture.Id, 0);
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
        Id = 0;
    }
}
