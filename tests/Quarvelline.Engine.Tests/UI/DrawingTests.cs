/*
 * Runs frames through the test host and then reads what a canvas produced: draw commands,
 * vertices, rebuild and layout counters, and the pixels of the shared glyph atlas. The scene of
 * panel, title and scrolling rows comes from BuildList, while the alignment, shrinking and
 * truncation tests put a single text on an unscaled 1920 by 1080 canvas. The usual path is to
 * change a property, run a frame and then measure, because the draw list is refreshed during the
 * frame. Four consecutive vertices form one quad, and y grows downwards in the list.
 */
using System.Numerics;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;

namespace Quarvelline.Engine.Tests.UI;

public class DrawingTests : UiTestBase
{
    /// <summary>A panel with a title and a scroll list of rows, each a label and a button.</summary>
    private static (Canvas Canvas, List<Text> Labels) BuildList(int rows)
    {
        var canvas = MakeCanvas();
        var panel = MakeRect("Panel", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1400, 900));
        Add<Image>(panel).Color = new Color(0, 0, 0, 0.8f);
        var title = Add<Text>(MakeRect("Title", panel, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(800, 60)));
        title.Font = Font.Default;
        title.FontSize = 48;
        title.Value = "Settings";
        var view = MakeRect("Viewport", panel, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // With the lower anchor at zero and the upper at one, the viewport stretches with the
        // panel. The -100 offset keeps the top 100 units free for the title, which leaves 1400 by
        // 800 for the list.
        view.AnchorMax = Vector2.One;
        view.OffsetMax = new Vector2(0, -100);
        Add<RectMask>(view);
        // Anchored and pivoted at the top edge, so the height set by the fitter grows downwards
        // and row 0 stays at the top of the view.
        var content = MakeRect("Content", view, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        content.AnchorMax = Vector2.One;
        var group = Add<VerticalLayoutGroup>(content);
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        group.Spacing = 10;
        // Turns the group's preferred height into the content's real height: 70 rows of 80 with 69
        // gaps of 10 give 6290 units.
        Add<ContentSizeFitter>(content).VerticalFit = FitMode.PreferredSize;
        var scroll = Add<ScrollRect>(MakeRect("Scroll", panel, Vector2.Zero, Vector2.Zero, Vector2.Zero));
        scroll.Content = content;
        scroll.Viewport = view;
        var labels = new List<Text>();
        for (var i = 0; i < rows; i++)
        {
            var row = MakeRect("Row", content, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            Add<LayoutElement>(row).PreferredHeight = 80;
            var h = Add<HorizontalLayoutGroup>(row);
            h.ChildControlWidth = h.ChildControlHeight = true;
            h.ChildForceExpandWidth = false;
            var label = Add<Text>(MakeRect("Label", row, Vector2.Zero, Vector2.Zero, Vector2.Zero));
            label.Font = Font.Default;
            label.FontSize = 36;
            label.Value = "Row " + i;
            label.Alignment = TextAnchor.MiddleLeft;
            Add<Outline>(label.RectTransform);
            Add<LayoutElement>(label.RectTransform).PreferredWidth = 640;
            var button = MakeButton("Cycle", row, Vector2.Zero);
            Add<LayoutElement>(button.RectTransform).PreferredWidth = 300;
            labels.Add(label);
        }
        return (canvas, labels);
    }

    [Fact]
    public void A_canvas_of_panels_and_texts_draws_in_few_commands()
    {
        // At 70 rows, a list that started a new command for each label and button would need over
        // 140, so the limit of 3 fails as soon as batching breaks.
        var (canvas, _) = BuildList(70);
        Host.RunFrame(1 / 60.0);
        // Outside the list, inside the list's scissor: texts and plain rectangles share the glyph atlas.
        Assert.InRange(canvas.DrawList.Commands.Count, 1, 3);
        Assert.All(canvas.DrawList.Commands, c => Assert.Same(GlyphAtlas.Texture, c.Texture));
    }

    [Fact]
    public void An_unchanged_canvas_rebuilds_nothing_and_allocates_nothing()
    {
        var (canvas, labels) = BuildList(70);
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        events.InputModule = new ScriptedUiInput();
        // Warm up: the first frames create the host's cached delegates and the physics world's buffers once.
        for (var i = 0; i < 10; i++) Host.RunFrame(1 / 60.0);
        // Taken after the warm-up and compared after all the idle passes below, so a single
        // needless rebuild anywhere among them fails the test.
        var builds = canvas.RebuildCount;
        var version = canvas.DrawList.Version;

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Event processing and canvas refresh are measured apart from the rest of the frame first,
        // so an allocation found here belongs to the UI and not to another system.
        for (var i = 0; i < 100; i++)
        {
            events.Process();
            UiSystem.RefreshAll();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Whole frames too, once every system has warmed up.
        for (var i = 0; i < 200; i++) Host.RunFrame(1 / 60.0);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Host.RunFrame(1 / 60.0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(builds, canvas.RebuildCount);
        Assert.Equal(version, canvas.DrawList.Version);

        // The counter-check: one changed label must cost exactly one rebuild. Without it, the
        // equalities above would also hold for a canvas that never notices a change.
        labels[5].Value = "Changed";
        Host.RunFrame(1 / 60.0);
        Assert.Equal(builds + 1, canvas.RebuildCount);
        Assert.NotEqual(version, canvas.DrawList.Version);
    }

    [Fact]
    public void Scrolling_redraws_without_layout_and_skips_rows_outside_the_view()
    {
        var (canvas, labels) = BuildList(70);
        Host.RunFrame(1 / 60.0);
        var layouts = canvas.LayoutCount;
        var quads = canvas.DrawList.Vertices.Count / 4;
        // 70 rows of about 6 glyphs drawn five times (outline), a button and a label each: far more than is drawn.
        Assert.True(quads < 70 * 30 / 4, $"quads: {quads}");
        // A label's parent is its row, and the row's parent is the scrolled content.
        var content = labels[0].RectTransform.ParentRect!.ParentRect!;
        // The content can scroll by 6290 - 800 = 5490 units, so 3000 is in range and the scroll
        // rect has no cause to pull it back. That is why the position can be compared exactly
        // after the frame.
        content.AnchoredPosition += new Vector2(0, 3000);
        Host.RunFrame(1 / 60.0);
        Assert.Equal(layouts, canvas.LayoutCount);
        Assert.Equal(3000, content.AnchoredPosition.Y);
        // Row 60 starts at 60 * 90 = 5400, outside the visible 3000 to 3800, yet a new font size
        // there still has to trigger one layout pass, since it can alter preferred sizes.
        labels[60].FontSize = 20;
        Host.RunFrame(1 / 60.0);
        Assert.Equal(layouts + 1, canvas.LayoutCount);
    }

    [Fact]
    public void A_window_resize_redraws_text_at_the_new_pixel_size()
    {
        var (canvas, labels) = BuildList(3);
        Host.RunFrame(1 / 60.0);
        var small = GlyphHeight(canvas);
        // Twice 1920 by 1080 in both directions, so the scaled canvas should draw glyphs about
        // twice as tall. Rounding to whole pixels keeps the ratio from being exactly 2, hence the
        // tolerance.
        Screen.SetSize(3840, 2160);
        Host.RunFrame(1 / 60.0);
        var large = GlyphHeight(canvas);
        Assert.InRange(large / small, 1.9f, 2.1f);
        // Glyph quads sit on whole pixels, so the text stays sharp.
        foreach (var v in canvas.DrawList.Vertices)
        {
            Assert.Equal(MathF.Round(v.Position.X), v.Position.X);
            Assert.Equal(MathF.Round(v.Position.Y), v.Position.Y);
        }
    }

    private static float GlyphHeight(Canvas canvas)
    {
        // The tallest quad that is not the panel, a button or a row: a glyph of the 48-unit title.
        var tallest = 0f;
        var verts = canvas.DrawList.Vertices;
        // Vertices i and i + 2 are opposite corners, so the absolute differences give the quad's
        // size in either direction. The limits are multiplied by the scale factor so that the same
        // quads are left out at both window sizes.
        for (var i = 0; i + 3 < verts.Count; i += 4)
        {
            var h = MathF.Abs(verts[i + 2].Position.Y - verts[i].Position.Y);
            var w = MathF.Abs(verts[i + 2].Position.X - verts[i].Position.X);
            if (w < 60 * canvas.ScaleFactor && h < 80 * canvas.ScaleFactor) tallest = MathF.Max(tallest, h);
        }
        return tallest;
    }

    [Fact]
    public void The_stopwatch_sign_is_drawn_even_though_no_font_file_has_it()
    {
        var font = Font.Default!;
        var g = font.GetGlyph(Font.Stopwatch);
        Assert.Equal(GlyphRef.DrawnInCode, g.Face);
        Assert.True(GlyphAtlas.TryGet(font, g, 40, out var ag));
        Assert.True(ag.Width > 20 && ag.Height > 20);
        var covered = 0;
        var t = GlyphAtlas.Texture;
        // Texture coordinates are fractions of the atlas, so multiplying by its size gives the
        // glyph's first pixel.
        var x0 = (int)(ag.UvTopLeft.X * t.Width);
        var y0 = (int)(ag.UvTopLeft.Y * t.Height);
        // The top byte of a pixel is its alpha, and pixels more than half opaque are counted.
        // Asking for a tenth to a half of the box rejects an empty glyph as well as a solid block.
        for (var y = 0; y < ag.Height; y++)
        for (var x = 0; x < ag.Width; x++)
            if (t.GetPixel(x0 + x, y0 + y) >> 24 > 128) covered++;
        Assert.InRange(covered, ag.Width * ag.Height / 10, ag.Width * ag.Height / 2);
    }

    [Fact]
    public void Text_alignment_places_the_lines_in_the_rectangle()
    {
        var canvas = MakeCanvas(scaled: false);
        // Centred on the 1920 by 1080 canvas, the box spans x 660 to 1260 and y 390 to 690; the
        // expected ranges below follow from these edges.
        var rt = MakeRect("Box", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 300));
        var text = Add<Text>(rt);
        text.Font = Font.Default;
        text.FontSize = 40;
        text.Value = "Mid";
        // Runs the frame as well as measuring, while MinY and MaxY just read the list it leaves.
        // It therefore has to be called first after an alignment change; the tuple below relies on
        // C# evaluating its elements from left to right.
        float MinX() { Host.RunFrame(1 / 60.0); return canvas.DrawList.Vertices.Min(v => v.Position.X); }
        float MinY() => canvas.DrawList.Vertices.Min(v => v.Position.Y);
        float MaxY() => canvas.DrawList.Vertices.Max(v => v.Position.Y);
        text.Alignment = TextAnchor.UpperLeft;
        Assert.InRange(MinX(), 660, 670);
        Assert.InRange(MinY(), 390, 410);
        text.Alignment = TextAnchor.MiddleCenter;
        var mid = (MinX(), (MinY() + MaxY()) / 2);
        Assert.InRange(mid.Item1, 900, 940);
        Assert.InRange(mid.Item2, 525, 555);
        text.Alignment = TextAnchor.LowerRight;
        Assert.InRange(MinX(), 1180, 1260);
        Assert.InRange(MaxY(), 670, 690);
    }

    [Theory]
    [InlineData(HorizontalWrapMode.Overflow, 20, true)]
    [InlineData(HorizontalWrapMode.Overflow, 0, false)]
    [InlineData(HorizontalWrapMode.Wrap, 20, false)] // a wrapping text breaks its lines instead
    public void A_label_with_a_minimum_size_shrinks_into_its_width(HorizontalWrapMode overflow, int minSize, bool shrinks)
    {
        var canvas = MakeCanvas(scaled: false);
        var rt = MakeRect("Button", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 90));
        var text = Add<Text>(rt);
        text.Font = Font.Default;
        text.FontSize = 40;
        text.HorizontalOverflow = overflow;
        text.Alignment = TextAnchor.MiddleCenter;
        text.MinFontSize = minSize;
        // Too wide for 200 units at size 40. The first case shrinks it to a size from 20 to 39,
        // the second sticks out because a minimum of 0 leaves shrinking off, and the third stays
        // inside by breaking lines at full size.
        text.Value = "Mode: ANGLE, long";
        Host.RunFrame(1 / 60.0);
        var left = canvas.DrawList.Vertices.Min(v => v.Position.X);
        var right = canvas.DrawList.Vertices.Max(v => v.Position.X);
        // The rectangle spans 860..1060 on the 1920-wide canvas.
        Assert.Equal(shrinks || overflow == HorizontalWrapMode.Wrap, left >= 858 && right <= 1062);
        if (shrinks) Assert.InRange(text.SizeForWidth(200), 20, 39);
        else Assert.Equal(40, text.SizeForWidth(200));

        // Short enough: drawn at its own size.
        text.Value = "Go";
        Assert.Equal(40, text.SizeForWidth(200));
    }

    [Fact]
    public void Truncated_text_draws_only_whole_lines_that_fit()
    {
        var canvas = MakeCanvas(scaled: false);
        var rt = MakeRect("Box", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 100));
        var text = Add<Text>(rt);
        text.Font = Font.Default;
        text.FontSize = 40;
        // The 100-unit box has room for two lines of size 40 but not for a third. Line breaks
        // produce no quad, so the overflowing text gives 4 * 11 = 44 vertices and the truncated
        // one 4 * 6 = 24.
        text.Value = "one\ntwo\nthree";
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        Host.RunFrame(1 / 60.0);
        var truncated = canvas.DrawList.Vertices.Count;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Host.RunFrame(1 / 60.0);
        Assert.Equal(4 * "onetwothree".Length, canvas.DrawList.Vertices.Count);
        Assert.Equal(4 * "onetwo".Length, truncated);
    }
}
