using System.Numerics;
using Quarvelline.Engine.Physics;

namespace Quarvelline.Engine.Tests.Physics;

public sealed class StaticGeometryTests : IDisposable
{
    private readonly PhysicsFixture f = new();

    public void Dispose() => f.Host.Dispose();

    private static HeightfieldCollider Field(Vector3 origin, float[,] heights, float cell)
    {
        var go = new GameObject("Terrain");
        go.Transform.Position = origin;
        var field = go.AddComponent<HeightfieldCollider>();
        field.SetHeights(heights, cell);
        return field;
    }

    [Fact]
    public void Static_pieces_that_touch_are_never_candidate_pairs_but_a_body_on_them_is()
    {
        // Two patches of ground side by side and a wall standing in them.
        Field(new Vector3(-40, 0, 0), new float[11, 11], 4f);
        Field(new Vector3(0, 0, 0), new float[11, 11], 4f);
        f.StaticBox(new Vector3(0, 1, 20), new Vector3(2, 4, 10));
        f.Step();
        Assert.Equal(0, f.World.CandidatePairCount);

        f.Body(new Vector3(1, 0.6f, 1));
        f.Step();
        Assert.True(f.World.CandidatePairCount > 0);
    }

    [Theory]
    // A twisted cell is split along the drawn diagonal, so a ray down meets the drawn surface rather than the
    // cell's hull. Cell (0, 0) is drawn with the diagonal from corner (0,0) to (1,1): raising those two corners by
    // 1 m lifts its middle to 1 m; raising the other two leaves its middle on the low diagonal at 0 m.
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void A_twisted_cell_is_hit_where_it_is_drawn(bool raiseDrawnDiagonal, float expected)
    {
        var heights = new float[3, 3];
        if (raiseDrawnDiagonal) { heights[0, 0] = 1f; heights[1, 1] = 1f; }
        else { heights[1, 0] = 1f; heights[0, 1] = 1f; }
        Field(Vector3.Zero, heights, 4f);
        f.Step();
        Assert.True(f.World.Raycast(new Vector3(2f, 10f, 2f), -Vector3.UnitY, 20f, out var hit));
        Assert.Equal(expected, hit.Point.Y, 0.02f);
    }

    [Fact]
    public void A_box_set_is_solid_at_each_of_its_boxes_and_open_between_them()
    {
        var set = new GameObject("Solids").AddComponent<BoxSetCollider>();
        // A slab turned 90 degrees about y: 0.4 m thick along x, 6 m long along z.
        set.Add(new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 0.4f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        set.Add(new Vector3(10f, 1f, 0f), Vector3.One, Quaternion.Identity);
        f.Step();
        Assert.True(f.World.Raycast(new Vector3(-5f, 1f, 2.5f), Vector3.UnitX, 20f, out var hit));
        Assert.Equal(-0.2f, hit.Point.X, 0.02f);
        Assert.Same(set, hit.Collider);
        Assert.True(f.World.Raycast(new Vector3(5f, 1f, 0f), Vector3.UnitX, 20f, out hit));
        Assert.Equal(9.5f, hit.Point.X, 0.02f);
        Assert.False(f.World.Raycast(new Vector3(-5f, 1f, 3.5f), Vector3.UnitX, 20f, out _));
    }
}
