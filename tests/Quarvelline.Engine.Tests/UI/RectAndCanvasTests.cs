/*
 * Checks how anchors, pivots, offsets, rotation and canvas scale become corners, how window pixels
 * map back to local points, and in what order canvases reach the overlay. The tests build elements
 * with the UiTestBase helpers and run a frame so that the canvas takes its size from Screen. A
 * test that needs another size calls Screen.SetSize before that frame; the rest rely on the size
 * left by Screen.Reset, 1920 by 1080 in the expected numbers. In these numbers corner 0 is the
 * lower left and corner 2 the upper right, with world y up and window y down.
 */
using System.Numerics;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;

namespace Quarvelline.Engine.Tests.UI;

public class RectAndCanvasTests : UiTestBase
{
    /// <summary>
    /// The scale is the window height over 1080: for 3200 by 1440 it is 1.3333, and 3200 / 1.3333
    /// gives 2400 units of width. Width never enters the scale, so a square window is just 1080
    /// units wide.
    /// </summary>
    [Theory]
    [InlineData(3200, 1440, 2400, 1080)]
    [InlineData(2340, 1080, 2340, 1080)]
    [InlineData(1280, 720, 1920, 1080)]
    [InlineData(1080, 1080, 1080, 1080)]
    public void A_scaled_canvas_is_always_1080_units_high(int w, int h, float unitsW, float unitsH)
    {
        Screen.SetSize(w, h);
        var canvas = MakeCanvas();
        Host.RunFrame(1 / 60.0);
        AssertNear(new Vector2(unitsW, unitsH), canvas.Size, 0.01f);
        AssertNear(new Vector2(unitsW, unitsH), canvas.RectTransform.Rect.Size, 0.01f);
    }

    [Fact]
    public void A_constant_pixel_canvas_measures_in_pixels()
    {
        Screen.SetSize(3200, 1440);
        var canvas = MakeCanvas(scaled: false);
        Host.RunFrame(1 / 60.0);
        Assert.Equal(new Vector2(3200, 1440), canvas.Size);
        Assert.Equal(1f, canvas.ScaleFactor);
    }

    [Fact]
    public void Anchors_pivot_position_and_size_place_a_rectangle()
    {
        var canvas = MakeCanvas(scaled: false);
        Host.RunFrame(1 / 60.0);
        // Hung on the top-right corner by its own top-right corner, 10 units in from each edge.
        var rt = MakeRect("Corner", canvas, new Vector2(1, 1), new Vector2(-10, -10), new Vector2(200, 100), new Vector2(1, 1));
        // The anchor is the canvas corner (1920, 1080), and the position moves the pivot to (1910,
        // 1070). With pivot (1, 1) that is corner 2, so corner 0 lies 200 and 100 below it, at
        // (1710, 970).
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        AssertNear(new Vector2(1710, 970), c[0]);
        AssertNear(new Vector2(1910, 1070), c[2]);
        rt.GetScreenCorners(c);
        AssertNear(new Vector2(1710, 110), c[0]); // window pixels are y down
        AssertNear(new Vector2(1910, 10), c[2]);
    }

    [Fact]
    public void Offsets_stretch_between_anchors()
    {
        var canvas = MakeCanvas(scaled: false);
        Host.RunFrame(1 / 60.0);
        var rt = MakeRect("Panel", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // MakeRect left both anchors at zero; moving the upper one to (1, 1) makes the rectangle
        // span its parent. The offsets are then measured from the two anchors, so the size is 1920
        // - 20 - 30 = 1870 by 1080 - 40 - 10 = 1030.
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(20, 40);
        rt.OffsetMax = new Vector2(-30, -10);
        Assert.Equal(new Vector2(1870, 1030), rt.Size);
        Assert.Equal(new Vector2(20, 40), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -10), rt.OffsetMax);
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        AssertNear(new Vector2(20, 40), c[0]);
        AssertNear(new Vector2(1890, 1070), c[2]);
    }

    [Fact]
    public void Rotation_turns_the_corners_about_the_pivot_and_points_map_back()
    {
        var canvas = MakeCanvas(scaled: false);
        Host.RunFrame(1 / 60.0);
        var rt = MakeRect("Arrow", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 20));
        rt.Rotation = 90;
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        // Lower-left (-50,-10) turned a quarter counter-clockwise about the centre (960, 540).
        AssertNear(new Vector2(970, 490), c[0], 1e-2f);
        Assert.True(rt.ScreenPointToLocalPoint(new Vector2(960, 540 - 40), out var local));
        AssertNear(new Vector2(40, 0), local, 1e-2f); // 40 px up the screen is 40 units along the turned x axis
        // Turned upright, the 100 by 20 box covers x 950 to 970 and y 490 to 590. The first point
        // is 40 above the centre and inside; the second is 50 to the right, beyond the half width
        // of 10.
        Assert.True(rt.ContainsScreenPoint(new Vector2(960, 500)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(1010, 540)));
    }

    [Fact]
    public void Screen_points_map_to_local_points_on_a_scaled_canvas()
    {
        Screen.SetSize(3840, 2160);
        var canvas = MakeCanvas();
        Host.RunFrame(1 / 60.0);
        var rt = MakeRect("Box", canvas, new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 200), Vector2.Zero);
        Assert.Equal(2f, canvas.ScaleFactor);
        // The pixel is 400 above the bottom edge, which is 200 units at scale 2. Less the pivot at
        // (100, 100), that leaves (100, 100).
        Assert.True(rt.ScreenPointToLocalPoint(new Vector2(400, 2160 - 400), out var local));
        AssertNear(new Vector2(100, 100), local);
    }

    [Fact]
    public void Canvases_draw_in_sorting_order()
    {
        // Made out of order, so that creation order cannot pass for sorting order.
        var top = MakeCanvas(order: 20, name: "Top");
        var back = MakeCanvas(order: 5, name: "Back");
        var middle = MakeCanvas(order: 10, name: "Middle");
        Host.RunFrame(1 / 60.0);
        Assert.Equal(new[] { back.DrawList, middle.DrawList, top.DrawList }, Overlay.Lists.ToArray());
        // No frame runs between these changes and the checks, so a new order or a disabled canvas
        // must show in Overlay.Lists at once.
        middle.SortingOrder = 30;
        Assert.Equal(middle.DrawList, Overlay.Lists[^1]);
        middle.Enabled = false;
        Assert.DoesNotContain(middle.DrawList, Overlay.Lists);
    }

    [Fact]
    public void Bad_scaler_values_and_nan_sizes_draw_nothing_wrong()
    {
        var canvas = MakeCanvas();
        var scaler = canvas.GameObject.GetComponent<CanvasScaler>()!;
        scaler.ReferenceResolution = new Vector2(0, float.NaN);
        var rt = MakeRect("Odd", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(float.NaN, 50));
        Add<Image>(rt);
        Host.RunFrame(1 / 60.0);
        // A reference of 0 by NaN falls back to scale 1 and a NaN width reads as 0, so neither may
        // put a non-finite number into the Image's vertices.
        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.Equal(0f, rt.Size.X);
        foreach (var v in canvas.DrawList.Vertices) Assert.True(float.IsFinite(v.Position.X) && float.IsFinite(v.Position.Y));
    }
}
