using Silk.NET.OpenGL;

namespace Quarvelline.Engine.Rendering;

/// <summary>A 2D texture the renderer draws into and samples (colour, depth or shadow map).</summary>
internal sealed unsafe class GlTexture : IDisposable
{
    private readonly GL gl;

    private GlTexture(GL gl, uint id, int width, int height, InternalFormat format, int samples = 0)
    {
        this.gl = gl;
        Id = id;
        Width = width;
        Height = height;
        Format = format;
        Samples = samples;
    }

    /// <summary>Samples per texel of a multisampled texture; 0 for an ordinary one.</summary>
    public int Samples { get; }

    public TextureTarget Target => Samples > 0 ? TextureTarget.Texture2DMultisample : TextureTarget.Texture2D;

    /// <summary>A multisampled texture that later passes read sample by sample.</summary>
    public static GlTexture Multisampled(GL gl, int width, int height, InternalFormat format, int samples)
    {
        var id = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2DMultisample, id);
        gl.TexImage2DMultisample(TextureTarget.Texture2DMultisample, (uint)samples, format, (uint)width, (uint)height, true);
        gl.BindTexture(TextureTarget.Texture2DMultisample, 0);
        return new GlTexture(gl, id, width, height, format, samples);
    }

    public uint Id { get; private set; }
    public int Width { get; }
    public int Height { get; }
    public InternalFormat Format { get; }

    /// <summary>
    /// The float format of HDR targets: half floats. Twice the memory of packed 11/11/10-bit floats, but a software
    /// rasteriser converts half floats in one instruction where it packs the others bit by bit, on every sample.
    /// </summary>
    public const InternalFormat HdrFormat = InternalFormat.Rgba16f;

    public static GlTexture Color(GL gl, int width, int height, bool hdr) =>
        Create(gl, width, height, hdr ? HdrFormat : InternalFormat.Rgba8, PixelFormat.Rgba,
            hdr ? PixelType.Float : PixelType.UnsignedByte, linear: true);

    public static GlTexture Depth(GL gl, int width, int height) =>
        Create(gl, width, height, InternalFormat.DepthComponent24, PixelFormat.DepthComponent, PixelType.UnsignedInt, linear: false);

    /// <summary>
    /// A depth texture read with depth comparison (sampler2DShadow); linear filtering blends the four nearest
    /// comparisons, so even one lookup gives an edge a texel wide rather than a staircase.
    /// </summary>
    public static GlTexture ShadowMap(GL gl, int width, int height)
    {
        var t = Create(gl, width, height, InternalFormat.DepthComponent24, PixelFormat.DepthComponent, PixelType.UnsignedInt, linear: true);
        gl.BindTexture(TextureTarget.Texture2D, t.Id);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureCompareMode, (int)GLEnum.CompareRefToTexture);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureCompareFunc, (int)GLEnum.Lequal);
        gl.BindTexture(TextureTarget.Texture2D, 0);
        return t;
    }

    private static GlTexture Create(GL gl, int width, int height, InternalFormat format, PixelFormat pixelFormat, PixelType type, bool linear)
    {
        var id = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, id);
        gl.TexImage2D(TextureTarget.Texture2D, 0, format, (uint)width, (uint)height, 0, pixelFormat, type, null);
        var filter = linear ? (int)GLEnum.Linear : (int)GLEnum.Nearest;
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, filter);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, filter);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)GLEnum.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)GLEnum.ClampToEdge);
        gl.BindTexture(TextureTarget.Texture2D, 0);
        return new GlTexture(gl, id, width, height, format);
    }

    public void Bind(int unit)
    {
        gl.ActiveTexture(TextureUnit.Texture0 + unit);
        gl.BindTexture(Target, Id);
    }

    public long Bytes => (long)Width * Height * (Format == HdrFormat ? 8 : 4) * Math.Max(1, Samples);

    public void Dispose()
    {
        if (Id == 0) return;
        gl.DeleteTexture(Id);
        Id = 0;
    }
}
