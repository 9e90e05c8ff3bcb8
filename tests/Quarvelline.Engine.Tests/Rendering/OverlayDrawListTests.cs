/*
 * Tests the overlay's data without opening a window: how a draw list groups shapes into commands,
 * how clips nest, how the static Overlay orders its lists, and how Screen and Texture2D keep their
 * values. Most tests fill an OverlayDrawList and read back its vertices, indices, commands or
 * version. Overlay and Screen are static, so Dispose puts both back after each test.
 */
using System.Numerics;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Engine.Tests.Rendering;

public sealed class OverlayDrawListTests : IDisposable
{
    private const uint White = 0xFFFFFFFFu;

    public void Dispose()
    {
        Overlay.Clear();
        Screen.Reset();
    }

    [Fact]
    public void Shapes_share_a_command_until_the_texture_or_clip_changes()
    {
        // The expected commands follow from the calls: two plain quads share the white texture and
        // merge, then a new texture, a pushed clip and a popped clip each begin another command.
        var list = new OverlayDrawList();
        var atlas = new Texture2D(4, 4);
        list.AddQuad(Vector2.Zero, new Vector2(10, 10), White);
        list.AddQuad(new Vector2(20, 0), new Vector2(30, 10), White);
        list.AddQuad(atlas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.One, White);
        list.PushClip(new RectI(0, 0, 50, 50));
        list.AddQuad(atlas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.One, White);
        list.PopClip();
        // Texture and clip match the second command again, but a command covers one unbroken run
        // of indices, so this quad opens a fourth.
        list.AddQuad(atlas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.One, White);

        // Five quads of 4 vertices and 6 indices each give 20 and 30.
        Assert.Equal(20, list.Vertices.Count);
        Assert.Equal(30, list.Indices.Count);
        Assert.Collection(list.Commands,
            c => Assert.Equal((Texture2D.White, 0, 12, (RectI?)null), (c.Texture, c.IndexStart, c.IndexCount, c.Clip)),
            c => Assert.Equal((atlas, 12, 6, (RectI?)null), (c.Texture, c.IndexStart, c.IndexCount, c.Clip)),
            c => Assert.Equal((atlas, 18, 6, (RectI?)new RectI(0, 0, 50, 50)), (c.Texture, c.IndexStart, c.IndexCount, c.Clip)),
            c => Assert.Equal((atlas, 24, 6, (RectI?)null), (c.Texture, c.IndexStart, c.IndexCount, c.Clip)));
    }

    [Fact]
    public void Nested_clips_intersect_and_an_extra_pop_is_harmless()
    {
        var list = new OverlayDrawList();
        // Nothing has been pushed yet, so this pop has to leave the list as it was.
        list.PopClip();
        list.PushClip(new RectI(0, 0, 100, 100));
        list.PushClip(new RectI(50, 60, 100, 100));
        // The overlap runs from (50, 60) to (100, 100), which leaves a width of 50 and a height of
        // 40.
        Assert.Equal(new RectI(50, 60, 50, 40), list.CurrentClip);
        // This clip lies wholly outside the current one; the result must be empty, not a rectangle
        // of negative size.
        list.PushClip(new RectI(500, 500, 10, 10));
        Assert.True(list.CurrentClip!.Value.IsEmpty);
        list.PopClip();
        list.PopClip();
        Assert.Equal(new RectI(0, 0, 100, 100), list.CurrentClip);
        // The outermost clip is still pushed here, and Clear drops it along with the shapes.
        list.Clear();
        Assert.Null(list.CurrentClip);
    }

    [Fact]
    public void Every_change_moves_the_version()
    {
        var list = new OverlayDrawList();
        var v0 = list.Version;
        list.AddQuad(Vector2.Zero, Vector2.One, White);
        var v1 = list.Version;
        list.Clear();
        var v2 = list.Version;
        list.AddTriangles(null, [new OverlayVertex(Vector2.Zero, Vector2.Zero, White), new(Vector2.One, Vector2.Zero, White), new(Vector2.UnitX, Vector2.Zero, White)], [0, 1, 2]);
        // Only the order of the versions is compared, since one call may move the number by more
        // than one.
        Assert.True(v0 < v1 && v1 < v2 && v2 < list.Version);
    }

    [Fact]
    public void Triangles_naming_missing_vertices_are_dropped()
    {
        var list = new OverlayDrawList();
        OverlayVertex[] verts = [new(Vector2.Zero, Vector2.Zero, White), new(Vector2.One, Vector2.Zero, White), new(Vector2.UnitX, Vector2.Zero, White)];
        // Of these eleven indices only the first three survive: 7 is past the last vertex, -1 is
        // below the first, and the closing 1, 2 make no full triangle.
        list.AddTriangles(null, verts, [0, 1, 2, 0, 2, 7, 2, 1, -1, 1, 2]);
        Assert.Equal([0, 1, 2], list.Indices);
        Assert.Equal(3, Assert.Single(list.Commands).IndexCount);
    }

    [Fact]
    public void Lists_are_kept_in_sort_order_even_when_it_changes()
    {
        var menu = new OverlayDrawList { Name = "menu", SortOrder = 10 };
        var noise = new OverlayDrawList { Name = "noise", SortOrder = 5 };
        var hud = new OverlayDrawList { Name = "hud", SortOrder = 10 };
        var loading = new OverlayDrawList { Name = "loading", SortOrder = 100 };
        Overlay.Add(menu);
        Overlay.Add(loading);
        Overlay.Add(noise);
        Overlay.Add(hud);
        // Adding the same list twice keeps one entry. Lists with equal order stay as they were
        // added, so menu comes before hud at 10.
        Overlay.Add(hud);
        Assert.Equal(["noise", "menu", "hud", "loading"], Overlay.Lists.Select(l => l.Name));
        // The order changes while the list is already in the overlay, and it must move without
        // being added again.
        noise.SortOrder = 200;
        Assert.Equal(["menu", "hud", "loading", "noise"], Overlay.Lists.Select(l => l.Name));
        Assert.True(Overlay.Remove(menu));
        Assert.Equal(["hud", "loading", "noise"], Overlay.Lists.Select(l => l.Name));
    }

    [Fact]
    public void The_safe_area_follows_the_window_unless_set()
    {
        // This is the size before any SetSize call, so it holds only if earlier tests reset
        // Screen.
        Assert.Equal((1920, 1080), (Screen.Width, Screen.Height));
        Screen.SetSize(800, 600);
        Assert.Equal(new RectF(0, 0, 800, 600), Screen.SafeArea);
        // A safe area set by hand survives the next resize; ClearSafeArea makes it follow the
        // window again.
        Screen.SafeArea = new RectF(40, 0, 720, 600);
        Screen.SetSize(1024, 768);
        Assert.Equal(new RectF(40, 0, 720, 600), Screen.SafeArea);
        Screen.ClearSafeArea();
        Assert.Equal(new RectF(0, 0, 1024, 768), Screen.SafeArea);
    }

    [Fact]
    public void Textures_count_their_changes_and_share_one_white()
    {
        Assert.Same(Texture2D.White, Texture2D.White);
        Assert.Equal(0xFFFFFFFFu, Texture2D.White.Pixels[0]);
        var t = new Texture2D(3, 2);
        Assert.Equal(6, t.Pixels.Length);
        t.SetPixel(2, 1, Color.Red);
        t.Apply();
        Assert.Equal(1, t.Version);
        // Pixels lie row by row, so (2, 1) in a texture 3 wide is at 1 * 3 + 2 = 5.
        Assert.Equal(Color.Red.ToRgba32(), t.Pixels[5]);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
    }
}
