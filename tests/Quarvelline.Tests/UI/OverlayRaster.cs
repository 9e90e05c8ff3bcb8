/*
 * Rasterises overlay draw lists in software so that tests can read colours back. DrawAll walks the
 * visible lists, Draw splits their commands into triangles, and Triangle fills the covered pixels,
 * taking texture colours through Sample and Texel and blending them into Pixels. Later triangles
 * cover earlier ones, so the order of lists and commands matters and the background has to be
 * filled first. SavePng turns the float pixels into bytes.
 */
using System.Numerics;
using Quarvelline.Engine.Rendering;
using StbImageWriteSharp;

namespace Quarvelline.Tests.UI;

/// <summary>
/// Draws overlay lists into an RGBA picture on the CPU the way the renderer does (textures with their filter and wrap,
/// vertex colours, alpha blending, scissor), so tests can look at interface pixels without a display.
/// </summary>
public sealed class OverlayRaster
{
    public OverlayRaster(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Row by row from the top, with red, green, blue and alpha in X to W. A new picture is
    /// transparent black.
    /// </summary>
    public Vector4[] Pixels { get; }

    /// <summary>A vertical gradient standing in for the 3D view.</summary>
    public void FillBackground(Vector4 top, Vector4 bottom)
    {
        for (var y = 0; y < Height; y++)
        {
            // Max keeps a picture one pixel high from dividing by zero. With three rows the
            // factors are 0, 0.5 and 1.
            var c = Vector4.Lerp(top, bottom, y / (float)Math.Max(1, Height - 1));
            Array.Fill(Pixels, c, y * Width, Width);
        }
    }

    public void DrawAll()
    {
        foreach (var list in Overlay.Lists) if (list.Visible) Draw(list);
    }

    public void Draw(OverlayDrawList list)
    {
        foreach (var cmd in list.Commands)
        {
            // Indices left over after the last full triple are ignored: a count of 7 draws two
            // triangles.
            for (var k = cmd.IndexStart; k + 2 < cmd.IndexStart + cmd.IndexCount; k += 3)
                Triangle(list.Vertices[list.Indices[k]], list.Vertices[list.Indices[k + 1]], list.Vertices[list.Indices[k + 2]], cmd.Texture, cmd.Clip);
        }
    }

    /// <summary>
    /// The caller keeps x and y inside the picture. An x equal to Width would read the first pixel
    /// of the next row.
    /// </summary>
    public Vector4 At(int x, int y) => Pixels[y * Width + x];

    private void Triangle(OverlayVertex a, OverlayVertex b, OverlayVertex c, Texture2D tex, RectI? clip)
    {
        // The box around the triangle in whole pixels, with the upper ends exclusive: corners from
        // 2.3 to 5.1 give columns 2 to 5.
        var x0 = (int)MathF.Floor(MathF.Min(a.Position.X, MathF.Min(b.Position.X, c.Position.X)));
        var x1 = (int)MathF.Ceiling(MathF.Max(a.Position.X, MathF.Max(b.Position.X, c.Position.X)));
        var y0 = (int)MathF.Floor(MathF.Min(a.Position.Y, MathF.Min(b.Position.Y, c.Position.Y)));
        var y1 = (int)MathF.Ceiling(MathF.Max(a.Position.Y, MathF.Max(b.Position.Y, c.Position.Y)));
        x0 = Math.Max(x0, 0); y0 = Math.Max(y0, 0); x1 = Math.Min(x1, Width); y1 = Math.Min(y1, Height);
        // The clip rectangle can only shrink the box. Without one, only the picture's edges limit
        // it.
        if (clip is { } r)
        {
            x0 = Math.Max(x0, r.X); y0 = Math.Max(y0, r.Y); x1 = Math.Min(x1, r.XMax); y1 = Math.Min(y1, r.YMax);
        }
        // Twice the signed area. Dividing the weights by it makes them positive inside for both
        // windings: (0,0), (4,0), (0,4) gives 16 and the reverse order -16. A triangle with next
        // to no area is skipped, which also avoids dividing by zero.
        var area = Edge(a.Position, b.Position, c.Position);
        if (MathF.Abs(area) < 1e-8f) return;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            // Nudged off the exact centre so a pixel on the edge two triangles share is drawn by only one.
            var p = new Vector2(x + 0.5f + 1.7e-4f, y + 0.5f + 2.9e-4f);
            var w0 = Edge(b.Position, c.Position, p) / area;
            var w1 = Edge(c.Position, a.Position, p) / area;
            // The weights add up to 1, so a negative one means that the pixel lies outside the
            // edge opposite that corner.
            var w2 = 1 - w0 - w1;
            if (w0 < 0 || w1 < 0 || w2 < 0) continue;
            var uv = a.Uv * w0 + b.Uv * w1 + c.Uv * w2;
            var col = Unpack(a.Color) * w0 + Unpack(b.Color) * w1 + Unpack(c.Color) * w2;
            var src = Sample(tex, uv) * col;
            ref var dst = ref Pixels[y * Width + x];
            var alpha = src.W;
            // Colours are not premultiplied, so the source is scaled by its alpha here. White at
            // alpha 0.5 over opaque black gives 0.5 grey, and the alpha is 0.5 + 1 * 0.5 = 1, so
            // an opaque background stays opaque.
            dst = new Vector4(
                src.X * alpha + dst.X * (1 - alpha),
                src.Y * alpha + dst.Y * (1 - alpha),
                src.Z * alpha + dst.Z * (1 - alpha),
                alpha + dst.W * (1 - alpha));
        }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>
    /// Red sits in the lowest byte and alpha in the highest: 0x80FF0000 is blue at an alpha of
    /// about 0.5.
    /// </summary>
    private static Vector4 Unpack(uint c) => new((c & 0xFF) / 255f, ((c >> 8) & 0xFF) / 255f, ((c >> 16) & 0xFF) / 255f, (c >> 24) / 255f);

    private static Vector4 Texel(Texture2D t, int x, int y)
    {
        if (t.Wrap == TextureWrap.Repeat)
        {
            // The remainder keeps the sign in C#, so the width is added before the second one: x =
            // -1 with a width of 4 gives 3, the last column.
            x = ((x % t.Width) + t.Width) % t.Width;
            y = ((y % t.Height) + t.Height) % t.Height;
        }
        else
        {
            x = Math.Clamp(x, 0, t.Width - 1);
            y = Math.Clamp(y, 0, t.Height - 1);
        }
        return Unpack(t.Pixels[y * t.Width + x]);
    }

    private static Vector4 Sample(Texture2D t, Vector2 uv)
    {
        // Texel centres lie at half positions, hence the 0.5: u = 0.5 on a width of 4 gives 1.5,
        // halfway between texels 1 and 2.
        var fx = uv.X * t.Width - 0.5f;
        var fy = uv.Y * t.Height - 0.5f;
        if (t.Filter == TextureFilter.Point) return Texel(t, (int)MathF.Round(fx), (int)MathF.Round(fy));
        // Floor, unlike a plain cast, is right left of the first centre: -0.5 gives texel -1 and a
        // fraction of 0.5, and Texel then wraps or clamps the index.
        var ix = (int)MathF.Floor(fx);
        var iy = (int)MathF.Floor(fy);
        var tx = fx - ix;
        var ty = fy - iy;
        var top = Vector4.Lerp(Texel(t, ix, iy), Texel(t, ix + 1, iy), tx);
        var bottom = Vector4.Lerp(Texel(t, ix, iy + 1), Texel(t, ix + 1, iy + 1), tx);
        return Vector4.Lerp(top, bottom, ty);
    }

    public void SavePng(string path) => SavePng(path, new RectI(0, 0, Width, Height), 1);

    /// <summary>Saves a part of the picture, each pixel enlarged <paramref name="zoom"/> times (to look at edges).</summary>
    public void SavePng(string path, RectI region, int zoom)
    {
        // A region that sticks out is cut to the picture, and one wholly outside writes no file.
        region = RectI.Intersect(region, new RectI(0, 0, Width, Height));
        if (region.IsEmpty) return;
        var w = region.Width * zoom;
        var h = region.Height * zoom;
        var bytes = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // Whole-number division repeats the source pixel: at zoom 2, output columns 0 and 1
            // both read column 0.
            var p = Pixels[(region.Y + y / zoom) * Width + region.X + x / zoom];
            var i = (y * w + x) * 4;
            // Clamped before the cast, because a value such as 306 would wrap to 50 in a byte.
            bytes[i] = (byte)Math.Clamp((int)MathF.Round(p.X * 255), 0, 255);
            bytes[i + 1] = (byte)Math.Clamp((int)MathF.Round(p.Y * 255), 0, 255);
            bytes[i + 2] = (byte)Math.Clamp((int)MathF.Round(p.Z * 255), 0, 255);
            bytes[i + 3] = 255;
        }
        try
        {
            // The full path is taken first so that a bare file name also has a folder to create.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using var stream = File.Create(path);
            new ImageWriter().WritePng(bytes, w, h, ColorComponents.RedGreenBlueAlpha, stream);
        }
        catch (IOException)
        {
            // A picture that cannot be written (a viewer holding it) does not fail the test that drew it.
        }
    }
}
