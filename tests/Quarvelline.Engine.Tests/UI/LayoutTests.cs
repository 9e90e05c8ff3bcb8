/*
 * Builds small rectangle trees, runs a frame and compares the sizes and positions that layout
 * groups and fitters give them. Child adds an element with stated size wishes, and Min reads back
 * its bottom-left corner. Canvases are unscaled, so expected values are plain sums of padding,
 * spacing and sizes. World y grows upwards here, which is why a row at the top of the window has
 * its corner near 1080. The last test uses the rebuild counter to check that layout runs after a
 * change and not without one.
 */
using System.Numerics;
using Quarvelline.Engine.UI;

namespace Quarvelline.Engine.Tests.UI;

public class LayoutTests : UiTestBase
{
    private static RectTransform Child(RectTransform parent, string name, float prefW = -1, float prefH = -1, float flexW = -1, float minH = -1)
    {
        // The 10 by 10 starting size matches none of the sizes the tests expect, so a size check
        // cannot pass unless the group has really set it.
        var rt = MakeRect(name, parent, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        var le = Add<LayoutElement>(rt);
        le.PreferredWidth = prefW;
        le.PreferredHeight = prefH;
        le.FlexibleWidth = flexW;
        le.MinHeight = minH;
        return rt;
    }

    private static Vector2 Min(RectTransform rt)
    {
        // GetWorldCorners fills four corners starting at the bottom left; index 2 is the opposite
        // one.
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        return c[0];
    }

    [Fact]
    public void A_vertical_list_stacks_rows_with_padding_and_spacing_and_fits_its_height()
    {
        var canvas = MakeCanvas(scaled: false);
        var content = MakeRect("Content", canvas, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        content.AnchorMax = new Vector2(1, 1);
        var group = Add<VerticalLayoutGroup>(content);
        group.Spacing = 10;
        // The last value is the bottom padding: it adds 40 to the total height without moving row
        // A, which starts 10 below the top.
        group.Padding = new Padding(10, 10, 10, 40);
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandWidth = true;
        group.ChildForceExpandHeight = false;
        Add<ContentSizeFitter>(content).VerticalFit = FitMode.PreferredSize;
        var a = Child(content, "A", prefH: 100, minH: 100);
        var b = Child(content, "B", prefH: 50, minH: 50);
        var hidden = Child(content, "Hidden", prefH: 500);
        // An inactive child must add neither its 500 units nor another gap, so the height stays 10
        // + 100 + 10 + 50 + 40 = 210.
        hidden.GameObject.SetActive(false);
        Host.RunFrame(1 / 60.0);

        Assert.Equal(10 + 100 + 10 + 50 + 40, content.Size.Y);
        Assert.Equal(new Vector2(1900, 100), a.Size);
        Assert.Equal(new Vector2(1900, 50), b.Size);
        AssertNear(new Vector2(10, 1080 - 10 - 100), Min(a));
        AssertNear(new Vector2(10, 1080 - 10 - 100 - 10 - 50), Min(b));
    }

    [Theory]
    [InlineData(TextAnchor.LowerLeft, 0f)]
    [InlineData(TextAnchor.UpperLeft, 300f - 470f)]
    public void A_column_larger_than_its_group_overflows_away_from_its_alignment(TextAnchor alignment, float bottom)
    {
        var canvas = MakeCanvas(scaled: false);
        var column = MakeRect("Items", canvas, Vector2.Zero, Vector2.Zero, new Vector2(200, 300), Vector2.Zero);
        var group = Add<VerticalLayoutGroup>(column);
        group.Spacing = 10;
        group.ChildAlignment = alignment;
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        // Three items of 150 and two gaps of 10 need 470 units in a column of 300, and the minimum
        // height keeps them from shrinking. Lower alignment holds the bottom at 0 and overflows
        // upwards; upper alignment holds the top at 300, so the last item starts at 300 - 470 =
        // -170.
        var items = Enumerable.Range(0, 3).Select(i => Child(column, "Item" + i, prefH: 150, minH: 150)).ToArray();
        Host.RunFrame(1 / 60.0);

        AssertNear(new Vector2(0, bottom), Min(items[2]));
        // The first item sits two steps of 150 + 10 above the last.
        AssertNear(new Vector2(0, bottom + 320), Min(items[0]));
    }

    [Fact]
    public void A_row_gives_fixed_columns_their_width_and_the_rest_to_the_flexible_one()
    {
        var canvas = MakeCanvas(scaled: false);
        // Centred on 1920 by 1080, the row starts at x = 960 - 500 = 460 and its middle is at y =
        // 540.
        var row = MakeRect("Row", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 80));
        var group = Add<HorizontalLayoutGroup>(row);
        group.Spacing = 20;
        group.ChildAlignment = TextAnchor.MiddleLeft;
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        var label = Child(row, "Label", prefW: 300, prefH: 40);
        var control = Child(row, "Control", flexW: 1, prefH: 60);
        Host.RunFrame(1 / 60.0);

        Assert.Equal(new Vector2(300, 40), label.Size);
        Assert.Equal(new Vector2(1000 - 300 - 20, 60), control.Size);
        // Middle-left: vertically centred in the 80-unit row.
        AssertNear(new Vector2(460, 540 - 20), Min(label));
        AssertNear(new Vector2(460 + 320, 540 - 30), Min(control));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 60)]
    [InlineData(TextAnchor.MiddleCenter, 200, 30)]
    [InlineData(TextAnchor.LowerRight, 400, 0)]
    public void Children_that_leave_space_are_aligned(TextAnchor alignment, float x, float y)
    {
        var canvas = MakeCanvas(scaled: false);
        var box = MakeRect("Box", canvas, Vector2.Zero, Vector2.Zero, new Vector2(600, 100), Vector2.Zero);
        var group = Add<HorizontalLayoutGroup>(box);
        group.ChildAlignment = alignment;
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        // Leaves 600 - 200 = 400 units across and 100 - 40 = 60 upwards. The alignment takes none,
        // half or all of each, so the middle case lands at 200, 30.
        var only = Child(box, "Only", prefW: 200, prefH: 40);
        Host.RunFrame(1 / 60.0);
        AssertNear(new Vector2(x, y), Min(only));
    }

    [Fact]
    public void Force_expand_shares_the_spare_width()
    {
        var canvas = MakeCanvas(scaled: false);
        var box = MakeRect("Box", canvas, Vector2.Zero, Vector2.Zero, new Vector2(600, 100), Vector2.Zero);
        var group = Add<HorizontalLayoutGroup>(box);
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = true;
        // The preferred widths use 400 of 600 units. The spare 200 is split evenly, not in
        // proportion, giving 100 + 100 and 300 + 100.
        var a = Child(box, "A", prefW: 100);
        var b = Child(box, "B", prefW: 300);
        Host.RunFrame(1 / 60.0);
        Assert.Equal(new Vector2(200, 100), a.Size);
        Assert.Equal(new Vector2(400, 100), b.Size);
    }

    [Fact]
    public void Uncontrolled_children_keep_their_own_size()
    {
        var canvas = MakeCanvas(scaled: false);
        var box = MakeRect("Box", canvas, Vector2.Zero, Vector2.Zero, new Vector2(600, 100), Vector2.Zero);
        var group = Add<VerticalLayoutGroup>(box);
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        var a = MakeRect("A", box, Vector2.Zero, Vector2.Zero, new Vector2(120, 30));
        Host.RunFrame(1 / 60.0);
        Assert.Equal(new Vector2(120, 30), a.Size);
        // With no alignment set, the group places the child at its top left, so the bottom edge is
        // at 100 - 30 = 70.
        AssertNear(new Vector2(0, 70), Min(a));
    }

    [Theory]
    [InlineData(1920, 1080, 2, 2160, 1080)]  // wider picture: full height, cut at the sides
    [InlineData(1920, 1080, 1, 1920, 1920)]  // narrower picture: full width, cut at top and bottom
    [InlineData(1000, 1000, 2, 2000, 1000)] // square parent: full height, wider than the parent
    public void An_envelope_fitter_covers_its_parent(int w, int h, float ratio, float expectW, float expectH)
    {
        Quarvelline.Engine.Platform.Screen.SetSize(w, h);
        var canvas = MakeCanvas(scaled: false);
        var picture = MakeRect("Picture", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var fitter = Add<AspectRatioFitter>(picture);
        fitter.Mode = AspectMode.EnvelopeParent;
        // The picture takes the parent's height if the resulting width covers it, otherwise the
        // parent's width. At 1920 by 1080, ratio 2 gives 1080 * 2 = 2160, which is enough; ratio 1
        // gives just 1080, so the width of 1920 decides and the height becomes 1920.
        fitter.AspectRatio = ratio;
        Host.RunFrame(1 / 60.0);
        Assert.Equal(new Vector2(expectW, expectH), picture.Size);
        Span<Vector2> c = stackalloc Vector2[4];
        picture.GetWorldCorners(c);
        // The midpoint of opposite corners is the picture's centre. It must match the parent's, so
        // that the overhang is cut equally on both sides.
        AssertNear(new Vector2(w / 2f, h / 2f), (c[0] + c[2]) / 2);
    }

    [Fact]
    public void Layout_of_an_unchanged_canvas_is_not_run_again_but_a_change_is_laid_out()
    {
        var canvas = MakeCanvas(scaled: false);
        var box = MakeRect("Box", canvas, Vector2.Zero, Vector2.Zero, new Vector2(600, 100), Vector2.Zero);
        var group = Add<HorizontalLayoutGroup>(box);
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandWidth = true;
        var a = Child(box, "A", prefW: 100);
        var b = Child(box, "B", prefW: 100);
        Host.RunFrame(1 / 60.0);
        // A second frame lets the layout settle before the counter is read.
        Host.RunFrame(1 / 60.0);
        var builds = canvas.RebuildCount;
        Host.RunFrame(1 / 60.0);
        Assert.Equal(builds, canvas.RebuildCount);
        b.GameObject.SetActive(false);
        Host.RunFrame(1 / 60.0);
        Assert.Equal(builds + 1, canvas.RebuildCount);
        // With B gone, A receives its preferred 100 and all of the spare 500.
        Assert.Equal(600, a.Size.X);
    }
}
