using Quarvelline.Engine.Rendering;

namespace Quarvelline.Engine.UI;

/// <summary>
/// One texture shared by every text: glyphs rasterised at the exact pixel size they are drawn at (so text stays sharp
/// at any window size) and a small white block for plain rectangles, so texts and panels batch together.
/// When the texture fills up it grows once, then starts over; <see cref="Generation"/> tells canvases to redraw.
/// </summary>
public static class GlyphAtlas
{
    private const int StartSize = 1024, MaxSize = 2048, Padding = 1;

    private static Texture2D? texture;
    private static readonly Dictionary<long, AtlasGlyph> cache = new();
    private static int shelfX, shelfY, shelfHeight;
    private static byte[] scratch = new byte[64 * 64];

    /// <summary>Changes whenever the atlas starts over; glyph positions taken before are void.</summary>
    public static int Generation { get; private set; }

    public static Texture2D Texture
    {
        get
        {
            if (texture is null) Reset(StartSize);
            return texture!;
        }
    }

    /// <summary>The texture and the texture coordinate of a white texel.</summary>
    public static (Texture2D Texture, System.Numerics.Vector2 Uv) WhitePixel
    {
        get
        {
            var t = Texture;
            return (t, new System.Numerics.Vector2(2f / t.Width, 2f / t.Height));
        }
    }

    public static int CachedGlyphCount => cache.Count;

    /// <summary>The glyph drawn at <paramref name="pixelsPerEm"/> (whole pixels), rasterising it on first use.</summary>
    public static bool TryGet(Font font, in GlyphRef glyph, int pixelsPerEm, out AtlasGlyph result)
    {
        _ = Texture;
        pixelsPerEm = Math.Clamp(pixelsPerEm, 1, 512);
        var key = ((long)font.Id << 48) ^ ((long)(glyph.Face + 2) << 40) ^ ((long)pixelsPerEm << 24) ^ (uint)(glyph.Face == GlyphRef.DrawnInCode ? glyph.Codepoint : glyph.Index);
        if (cache.TryGetValue(key, out result)) return true;

        int x0, y0, x1, y1;
        FontFace? face = null;
        if (glyph.Face == GlyphRef.DrawnInCode) DrawnGlyphs.StopwatchBox(pixelsPerEm, out x0, out y0, out x1, out y1);
        else
        {
            face = font.Face(glyph.Face);
            face.GetBox(glyph.Index, pixelsPerEm, out x0, out y0, out x1, out y1);
        }
        var w = Math.Max(0, x1 - x0);
        var h = Math.Max(0, y1 - y0);
        if (w == 0 || h == 0)
        {
            result = new AtlasGlyph(default, default, x0, y0, 0, 0);
            cache[key] = result;
            return true;
        }
        if (!Reserve(w, h, out var px, out var py))
        {
            Reset(Math.Min(MaxSize, texture!.Width * 2));
            if (!Reserve(w, h, out px, out py)) { result = default; return false; }
        }
        if (scratch.Length < w * h) scratch = new byte[Math.Max(w * h, scratch.Length * 2)];
        Array.Clear(scratch, 0, w * h);
        if (face is null) DrawnGlyphs.RasterizeStopwatch(pixelsPerEm, scratch, w, h, y0);
        else face.Rasterize(glyph.Index, pixelsPerEm, scratch, w, h);

        var t = texture!;
        for (var j = 0; j < h; j++)
        {
            var row = (py + j) * t.Width + px;
            for (var i = 0; i < w; i++) t.Pixels[row + i] = 0x00FFFFFFu | ((uint)scratch[j * w + i] << 24);
        }
        t.Apply();
        var size = (float)t.Width;
        result = new AtlasGlyph(new System.Numerics.Vector2(px / size, py / size), new System.Numerics.Vector2((px + w) / size, (py + h) / size), x0, y0, w, h);
        cache[key] = result;
        return true;
    }

    private static bool Reserve(int w, int h, out int x, out int y)
    {
        var size = texture!.Width;
        x = y = 0;
        if (w + Padding > size || h + Padding > size) return false;
        if (shelfX + w + Padding > size)
        {
            shelfY += shelfHeight + Padding;
            shelfX = Padding;
            shelfHeight = 0;
        }
        if (shelfY + h + Padding > size) return false;
        x = shelfX;
        y = shelfY;
        shelfX += w + Padding;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }

    private static void Reset(int size)
    {
        if (texture is null || texture.Width != size)
            texture = new Texture2D(size, size) { Name = "UiGlyphAtlas", Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        else Array.Clear(texture.Pixels);
        cache.Clear();
        // A 4x4 white block in the corner for plain rectangles.
        for (var j = 0; j < 4; j++)
        for (var i = 0; i < 4; i++) texture.Pixels[j * size + i] = 0xFFFFFFFFu;
        shelfX = 4 + Padding;
        shelfY = 0;
        shelfHeight = 4;
        texture.Apply();
        Generation++;
    }
}
