namespace Quarvelline.Engine.Rendering;

/// <summary>
/// A picture made in code: RGBA8 pixels (bytes R, G, B, A in memory, as <see cref="Color.ToRgba32"/> packs them),
/// row 0 at the top. After editing <see cref="Pixels"/> call <see cref="Apply"/> so the renderer uploads again.
/// </summary>
public sealed class Texture2D
{
    private static Texture2D? white;

    public Texture2D(int width, int height)
    {
        if (width <= 0) throw new ArgumentOutOfRangeException(nameof(width), width, "A texture needs at least one pixel.");
        if (height <= 0) throw new ArgumentOutOfRangeException(nameof(height), height, "A texture needs at least one pixel.");
        Width = width;
        Height = height;
        Pixels = new uint[width * height];
    }

    /// <summary>A shared 1x1 white texture for untextured overlay shapes.</summary>
    public static Texture2D White
    {
        get
        {
            if (white is null)
            {
                var t = new Texture2D(1, 1) { Name = "White", Filter = TextureFilter.Point };
                t.Pixels[0] = 0xFFFFFFFFu;
                white = t;
            }
            return white;
        }
    }

    public string Name { get; set; } = "Texture";
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major pixels, row 0 at the top.</summary>
    public uint[] Pixels { get; }

    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>
    /// Anisotropic filtering this texture asks for (1: none, up to 16); applied while the quality setting allows it.
    /// Textures seen at grazing angles (ground detail) ask for it.
    /// </summary>
    public int AnisoLevel
    {
        get => anisoLevel;
        set => anisoLevel = Math.Clamp(value, 1, 16);
    }

    private int anisoLevel = 1;

    /// <summary>Builds smaller copies for distant sampling; bilinear filtering then picks the nearest one, trilinear
    /// (which always has them) blends two.</summary>
    public bool MipMaps { get; set; }

    /// <summary>Bumped by <see cref="Apply"/>; the renderer uploads again when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Opaque slot for the renderer's GPU texture.</summary>
    public object? GpuHandle { get; set; }

    public uint GetPixel(int x, int y) => Pixels[y * Width + x];

    public void SetPixel(int x, int y, uint rgba) => Pixels[y * Width + x] = rgba;

    public void SetPixel(int x, int y, Color color) => Pixels[y * Width + x] = color.ToRgba32();

    public void Fill(uint rgba) => Array.Fill(Pixels, rgba);

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;
}
