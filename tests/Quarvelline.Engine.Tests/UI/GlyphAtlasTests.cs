/*
 * Forces the shared glyph atlas to start over while one canvas is already drawn, then checks that
 * this canvas was rebuilt and that its quads point at pixels with content. The atlas is shared
 * between canvases, so what the second one requests can invalidate texture coordinates stored by
 * the first.
 */
using System.Numerics;
using Quarvelline.Engine.UI;

namespace Quarvelline.Engine.Tests.UI;

public class GlyphAtlasTests : UiTestBase
{
    [Fact]
    public void When_the_atlas_starts_over_every_canvas_draws_again_from_the_new_pixels()
    {
        var font = Font.Default!;
        var first = MakeCanvas(order: 1, name: "First");
        var a = Add<Text>(MakeRect("A", first, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 200)));
        a.Font = font;
        a.FontSize = 40;
        a.Value = "Респаун";
        Host.RunFrame(1 / 60.0);
        var builds = first.RebuildCount;

        // Another canvas asks for glyphs at very many sizes, more than the atlas holds.
        var generation = GlyphAtlas.Generation;
        var second = MakeCanvas(order: 2, name: "Second");
        // Sizes 20 to 256 in steps of 4 make 60 texts of 29 letters, or 1740 glyph images, since
        // each size is rasterised separately.
        for (var size = 20; size < 260; size += 4)
        {
            var t = Add<Text>(MakeRect("T" + size, second, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000, 400)));
            t.Font = font;
            t.FontSize = size;
            t.Value = "АБВГДЕЖЗИЙКЛМНОПРСТУФХЦЧШЩЭЮЯ";
        }
        Host.RunFrame(1 / 60.0);
        Assert.NotEqual(generation, GlyphAtlas.Generation);
        Assert.True(first.RebuildCount > builds);

        // Every quad of the first canvas samples a glyph that is in the atlas now.
        var tex = GlyphAtlas.Texture;
        var list = first.DrawList;
        for (var i = 0; i + 3 < list.Vertices.Count; i += 4)
        {
            var uv0 = list.Vertices[i].Uv;
            var uv1 = list.Vertices[i + 2].Uv;
            var x0 = (int)(uv0.X * tex.Width);
            var y0 = (int)(uv0.Y * tex.Height);
            var x1 = (int)(uv1.X * tex.Width);
            var y1 = (int)(uv1.Y * tex.Height);
            // Sums the alpha over the quad's area; zero means its coordinates still point at a
            // place the new atlas has left empty.
            var ink = 0;
            for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++) ink += (int)(tex.GetPixel(x, y) >> 24);
            Assert.True(ink > 0, $"glyph quad {i / 4} is blank");
        }
    }
}
