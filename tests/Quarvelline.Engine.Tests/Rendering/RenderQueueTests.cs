/*
 * Checks which renderers a RenderQueue takes in, in what order, and how static batching lowers
 * their number. AddBox puts unit boxes into the scene, a frame is run, and Build fills a fresh
 * queue from the static registry MeshRenderer.AllEnabled, seen by a fixed camera at the origin.
 * The tests then read the opaque and blended lists and the culled count. Because the registry is
 * shared, each of these tests opens its own GameHost first and counts just what it added.
 */
using System.Numerics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Engine.Tests.Rendering;

public sealed class RenderQueueTests
{
    /// <summary>
    /// The identity stands for the view matrix, and view comes before projection because vectors
    /// are multiplied from the left. The far plane at 500 is what the culling tests count on.
    /// </summary>
    private static readonly Matrix4x4 ViewProjection =
        Matrix4x4.Identity * Camera.Perspective(60f, 16f / 9f, 0.3f, 500f); // camera at the origin looking along +z

    /// <summary>
    /// Returns the renderer so a test can go on to disable it, take its mesh away or look for it in
    /// the queue.
    /// </summary>
    private static MeshRenderer AddBox(GameObject parent, Vector3 position, Material material, int layer = 0)
    {
        var go = new GameObject("Box", parent.Transform) { Layer = layer };
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(Vector3.One);
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// The mask holds one bit per layer; the default -1 has all bits set and so lets every layer
    /// through.
    /// </summary>
    private static RenderQueue Build(int mask = -1)
    {
        var q = new RenderQueue();
        q.Build(MeshRenderer.AllEnabled, mask, ViewProjection, Vector3.Zero);
        return q;
    }

    [Fact]
    public void Static_batching_reduces_draw_batches_to_one_per_material()
    {
        using var host = new GameHost();
        var root = new GameObject("Map");
        var stone = new Material("Stone", Color.Gray);
        var wood = new Material("Wood", new Color(0.5f, 0.3f, 0.1f));
        for (var i = 0; i < 40; i++)
        {
            var r = AddBox(root, new Vector3(i % 8 - 4, 0, 10 + i / 8), i % 2 == 0 ? stone : wood);
            // Boxes 0, 5, 10 and so on, four of each material, get their own colour; the count of
            // two batches below shows that an override does not split a batch.
            if (i % 5 == 0) r.ColorOverride = Color.Red;
        }
        host.RunFrame(1 / 60.0);
        var before = Build();
        Assert.Equal(40, before.OpaqueCount);

        StaticBatcher.Combine(root);
        host.RunFrame(1 / 60.0);
        var after = Build();
        Assert.Equal(2, after.OpaqueCount);
        var triangles = 0;
        foreach (var item in after.Opaque) triangles += item.Mesh.TriangleCount;
        // A box has 12 triangles, so the two batches must hold 480 together: merging loses none
        // and doubles none.
        Assert.Equal(40 * 12, triangles);
    }

    [Fact]
    public void Batching_by_area_cell_lets_the_view_leave_out_what_is_behind_or_beyond_the_far_plane()
    {
        using var host = new GameHost();
        var root = new GameObject("Map");
        var stone = new Material("Stone", Color.Gray);
        // A row of boxes every 20 m from 1 km behind the camera to 1 km ahead.
        for (var z = -1000; z <= 1000; z += 20) AddBox(root, new Vector3(0, 0, z), stone);
        // The second argument is the cell size in metres, so boxes are merged per 64 m cell and
        // each cell can be culled as a whole. A single batch for the 2 km row would always be in
        // view.
        StaticBatcher.Combine(root, 64f);
        host.RunFrame(1 / 60.0);
        var q = Build();
        // Only the cells from the camera out to the far plane (500 m) are drawn.
        Assert.InRange(q.OpaqueCount, 500 / 64, 500 / 64 + 2);
        Assert.True(q.CulledCount > q.OpaqueCount);
        var drawn = 0;
        foreach (var item in q.Opaque) drawn += item.Mesh.TriangleCount;
        // Boxes at 0, 20, ... 500 make 26 in range; the upper bound leaves room for a few more,
        // since a cell that is partly in view is drawn with all its boxes.
        Assert.InRange(drawn, 25 * 12, 30 * 12);
    }

    [Fact]
    public void Only_visible_renderers_on_the_camera_layers_are_queued()
    {
        using var host = new GameHost();
        var root = new GameObject("Root");
        var m = new Material("M", Color.White);
        var visible = AddBox(root, new Vector3(0, 0, 10), m);
        AddBox(root, new Vector3(0, 0, 10), m, layer: 5);
        AddBox(root, new Vector3(0, 0, -10), m);            // behind the camera
        AddBox(root, new Vector3(400, 0, 10), m);           // far off to the side
        AddBox(root, new Vector3(0, 0, 800), m);            // past the far plane
        AddBox(root, new Vector3(0, 0, 12), m).Enabled = false;
        AddBox(root, new Vector3(0, 0, 12), m).GameObject.SetActive(false);
        AddBox(root, new Vector3(0, 0, 12), m).Mesh = null;
        var child = new GameObject("Hidden parent", root.Transform);
        AddBox(child, new Vector3(0, 0, 14), m);
        child.SetActive(false);
        host.RunFrame(1 / 60.0);

        var all = Build();
        // The box on layer 0 and the one on layer 5, as the default mask takes both.
        Assert.Equal(2, all.OpaqueCount);
        // Culled counts what the view rejects: behind, to the side and past the far plane. The
        // disabled, inactive and meshless boxes and the one under a hidden parent are in neither
        // count.
        Assert.Equal(3, all.CulledCount);

        // Mask 1 has bit 0 alone set, which is layer 0.
        var layerZeroOnly = Build(mask: 1);
        Assert.Equal(1, layerZeroOnly.OpaqueCount);
        Assert.Same(visible, layerZeroOnly.Opaque[0].Renderer);

        var none = Build(mask: 0);
        Assert.Equal(0, none.OpaqueCount);
    }

    [Fact]
    public void Blended_renderers_come_after_opaque_ones_far_to_near()
    {
        using var host = new GameHost();
        var root = new GameObject("Root");
        var glass = new Material("Glass", Color.White.WithAlpha(0.5f)) { Blend = BlendMode.Transparent };
        var glow = new Material("Glow", Color.White) { Blend = BlendMode.Additive };
        var near = AddBox(root, new Vector3(0, 0, 5), glass);
        var far = AddBox(root, new Vector3(0, 0, 40), glow);
        var middle = AddBox(root, new Vector3(0, 0, 20), glass);
        AddBox(root, new Vector3(0, 0, 30), new Material("Solid", Color.White));
        host.RunFrame(1 / 60.0);

        var q = Build();
        Assert.Equal(1, q.OpaqueCount);
        Assert.Equal(3, q.BlendedCount);
        // The boxes were added as 5, 40, 20, so the order 40, 20, 5 comes from sorting by
        // distance. Additive and transparent ones share one list, since blending needs what lies
        // behind to be drawn first.
        Assert.Same(far, q.Blended[0].Renderer);
        Assert.Same(middle, q.Blended[1].Renderer);
        Assert.Same(near, q.Blended[2].Renderer);
    }

    [Fact]
    public void Renderers_leave_the_registry_when_disabled_cloned_or_destroyed()
    {
        using var host = new GameHost();
        var root = new GameObject("Root");
        var m = new Material("M", Color.White);
        var a = AddBox(root, new Vector3(0, 0, 10), m);
        var b = AddBox(root, new Vector3(1, 0, 10), m);
        host.RunFrame(1 / 60.0);
        Assert.Equal(2, MeshRenderer.AllEnabled.Count);

        var copy = GameObject.Instantiate(a.GameObject);
        host.RunFrame(1 / 60.0);
        Assert.Equal(3, MeshRenderer.AllEnabled.Count);

        a.Enabled = false;
        GameObject.Destroy(copy);
        // After this frame both the disabled original and the destroyed copy must be gone, leaving
        // b alone.
        host.RunFrame(1 / 60.0);
        Assert.Single(MeshRenderer.AllEnabled);
        Assert.Same(b, MeshRenderer.AllEnabled[0]);
        // Enabling registers the renderer at once; no frame is run before the count.
        a.Enabled = true;
        Assert.Equal(2, MeshRenderer.AllEnabled.Count);
    }

    [Fact]
    public void The_bounding_sphere_holds_every_corner_of_a_scaled_and_turned_box()
    {
        // A child turned under a parent scaled unevenly: the box is sheared, and its half diagonals differ in length.
        var half = new Vector3(2f, 0.5f, 1f);
        // Vectors multiply from the left, so the turns come first and the uneven scale after them,
        // which is what shears the box.
        var model = Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateScale(3f, 0.5f, 1f)
            * Matrix4x4.CreateTranslation(5f, 1f, -2f);
        var centre = Vector3.Transform(Vector3.Zero, model);
        var radius = RenderQueue.BoundingRadius(half, model);
        var farthest = 0f;
        for (var k = 0; k < 8; k++)
        {
            // The three bits of k pick the sign on each axis, so 0 to 7 visits all eight corners.
            var corner = new Vector3((k & 1) == 0 ? -half.X : half.X, (k & 2) == 0 ? -half.Y : half.Y, (k & 4) == 0 ? -half.Z : half.Z);
            farthest = MathF.Max(farthest, Vector3.Distance(Vector3.Transform(corner, model), centre));
        }
        // Equality, not just an upper bound: a smaller sphere would cull boxes still in view, a
        // larger one would keep boxes that are out of it.
        Assert.Equal(farthest, radius, 3);
    }
}
