/*
 * Checks the sprites that UiFactory draws in code, pixel by pixel through their alpha, and then
 * one of them rendered on a canvas. The last test runs a host frame and rasterises the canvas's
 * draw list in software, so tint and position are tested together.
 */
using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

public class SpriteTests
{
    [Fact]
    public void The_disc_matches_its_edge_measure()
    {
        var disc = UiFactory.CreateCircleSprite(128);
        Assert.Equal("UiCircle", disc.Texture.Name);
        Assert.Equal(TextureFilter.Bilinear, disc.Texture.Filter);
        Assert.Equal(TextureWrap.Clamp, disc.Texture.Wrap);
        // With an even width the centre falls between pixels 63 and 64, so both are checked.
        Assert.Equal(255, UiFactory.AlphaAt(disc, 63, 63));
        Assert.Equal(255, UiFactory.AlphaAt(disc, 64, 64));
        foreach (var (x, y) in new[] { (0, 0), (127, 0), (0, 127), (127, 127) }) Assert.Equal(0, UiFactory.AlphaAt(disc, x, y));
        // The value fits a soft rim one pixel wide: the pixel lies √(0.5² + 63.5²) ≈ 63.502 from
        // the centre, 0.498 inside a radius of 64, and 0.498 × 255 cut to a whole number is 126.
        Assert.Equal(126, UiFactory.AlphaAt(disc, 64, 0));
        Assert.Equal(126, UiFactory.AlphaAt(disc, 63, 127));
        // The low 24 bits hold the colour. They stay white even where alpha is 0, so a tint isn't
        // darkened when bilinear filtering blends rim pixels.
        Assert.All(disc.Texture.Pixels, p => Assert.Equal(0xFFFFFFu, p & 0xFFFFFFu));
        Assert.Equal(new Vector2(0.5f, 0.5f), disc.Pivot);
        Assert.Equal(100f, disc.PixelsPerUnit);
        Assert.Equal(new RectI(0, 0, 128, 128), disc.Rect);
    }

    [Fact]
    public void The_triangle_points_up_with_a_soft_rim()
    {
        var tri = UiFactory.CreateTriangleSprite(64);
        Assert.Equal("UiTriangle", tri.Texture.Name);
        // Row 0 is the base and row 63 the top. Only the middle pair, 31 and 32, still shows in
        // row 62, at partial alpha.
        Assert.Equal(255, UiFactory.AlphaAt(tri, 31, 0));
        Assert.Equal(255, UiFactory.AlphaAt(tri, 32, 0));
        Assert.Equal(63, UiFactory.AlphaAt(tri, 0, 0));
        Assert.Equal(63, UiFactory.AlphaAt(tri, 63, 0));
        for (var x = 0; x < 64; x++) Assert.Equal(0, UiFactory.AlphaAt(tri, x, 63));
        for (var x = 0; x < 64; x++) Assert.Equal(x is 31 or 32 ? 63 : 0, UiFactory.AlphaAt(tri, x, 62));
    }

    [Fact]
    public void The_shared_sprites_are_drawn_once_and_again_after_destruction()
    {
        var a = UiFactory.CircleSprite;
        Assert.Same(a, UiFactory.CircleSprite);
        Assert.Equal(128, a.Texture.Width);
        Assert.Equal(64, UiFactory.TriangleSprite.Texture.Width);
        // The cached sprite is now unusable, so the next access must draw a new one instead of
        // returning it.
        a.Destroy();
        Assert.NotSame(a, UiFactory.CircleSprite);
    }

    [Fact]
    public void A_tinted_disc_shows_the_tint_inside_and_nothing_outside()
    {
        Screen.Reset();
        Overlay.Clear();
        using var host = new GameHost();
        var canvas = UiFactory.CreateCanvas("Marker", 12, false);
        var tint = new Color(0.2f, 1f, 0.55f, 0.9f);
        var image = UiFactory.CreateImage("Marker", canvas, tint, UiFactory.CircleSprite);
        // Anchor and pivot are both at the lower left, so the centre is 100 + 128 / 2 = 164 on
        // each axis.
        UiFactory.Place(image.RectTransform, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(128, 128));
        host.RunFrame(1 / 60.0);
        var raster = new OverlayRaster(400, 1080);
        raster.Draw(canvas.DrawList);
        // The disc's centre is at (164, 1080 - 164) in window pixels.
        var inside = raster.At(164, 1080 - 164);
        // The raster holds premultiplied colour: each channel is the tint times its alpha, so red
        // is 0.2 × 0.9 = 0.18.
        Assert.Equal(0.2f * 0.9f, inside.X, 2);
        Assert.Equal(1f * 0.9f, inside.Y, 2);
        Assert.Equal(0.55f * 0.9f, inside.Z, 2);
        Assert.Equal(0.9f, inside.W, 2);
        Assert.Equal(0f, raster.At(101, 1080 - 101).W, 2); // a corner of the sprite's square
        Overlay.Clear();
    }
}
