namespace Quarvelline.Engine.Rendering;

/// <summary>
/// The surface detail texture: soft grey value noise that tiles, mipmapped (bilinear from the nearest level: half the
/// reads of trilinear on the pixels that cost most), asking for anisotropic filtering.
/// </summary>
internal static class DetailNoise
{
    public const int Size = 128;

    public static Texture2D Create()
    {
        var t = new Texture2D(Size, Size) { Name = "Surface Detail", Wrap = TextureWrap.Repeat, Filter = TextureFilter.Bilinear, MipMaps = true, AnisoLevel = 8 };
        var random = new Random(7);
        // Two octaves of value noise on tiling lattices of 16 and 32 cells.
        var coarse = Lattice(random, 16);
        var fine = Lattice(random, 32);
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var v = 0.65f * Sample(coarse, 16, x, y) + 0.35f * Sample(fine, 32, x, y);
            var b = (byte)Math.Clamp((int)(v * 255f), 0, 255);
            t.SetPixel(x, y, 0xFF000000u | (uint)(b << 16) | (uint)(b << 8) | b);
        }
        t.Apply();
        return t;
    }

    private static float[] Lattice(Random random, int cells)
    {
        var values = new float[cells * cells];
        for (var i = 0; i < values.Length; i++) values[i] = random.NextSingle();
        return values;
    }

    private static float Sample(float[] lattice, int cells, int x, int y)
    {
        var step = Size / (float)cells;
        float fx = x / step, fy = y / step;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        int x1 = (x0 + 1) % cells, y1 = (y0 + 1) % cells;
        x0 %= cells;
        y0 %= cells;
        var a = lattice[y0 * cells + x0] + (lattice[y0 * cells + x1] - lattice[y0 * cells + x0]) * tx;
        var b = lattice[y1 * cells + x0] + (lattice[y1 * cells + x1] - lattice[y1 * cells + x0]) * tx;
        return a + (b - a) * ty;
    }
}
