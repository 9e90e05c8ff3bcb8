using System.Numerics;
using Quarvelline.Engine.Rendering;
using Quarvelline.Scenes.Kit;

namespace Quarvelline.Tests.Scenes;

public sealed class FlatGroundTests
{
    private const int Cells = 12;
    private const float Cell = 4f;

    // A patch with a hill in one corner and level ground of two colours (a street across it) elsewhere.
    private static float[,] Heights()
    {
        var h = new float[Cells + 1, Cells + 1];
        for (var x = 0; x <= Cells; x++)
        for (var z = 0; z <= Cells; z++)
            h[x, z] = MathF.Max(0f, 6f - Vector2.Distance(new Vector2(x, z), new Vector2(2f, 3f))) * 0.7f;
        return h;
    }

    private static Color ColorAt(Vector3 p, float slope) => p.Z > 28f && p.Z < 36f ? new Color(0.3f, 0.3f, 0.3f) : new Color(0.4f, 0.6f, 0.3f);

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    [InlineData(true, 2)]
    public void The_ground_is_covered_once_facing_up_with_no_crack_inside_or_on_the_border(bool merge, int step)
    {
        var heights = Heights();
        var mesh = FlatGround.Build(heights, Cell, ColorAt, merge, step);
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        Assert.InRange(idx.Length / 3, 1, 2 * Cells * Cells - 1);

        var area = 0f;
        var edges = new List<(Vector3 A, Vector3 B)>();
        for (var i = 0; i < idx.Length; i += 3)
        {
            var (a, b, c) = (v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]);
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(n.Y > 0f, $"triangle {a} {b} {c} faces down or is flat");
            area += n.Y / 2f;
            edges.Add((a, b));
            edges.Add((b, c));
            edges.Add((c, a));
        }
        // Facing up everywhere and adding up to the patch: no hole and no overlap.
        Assert.Equal(Cells * Cells * Cell * Cell, area, 0.5f);

        // No corner of one triangle lies inside another's edge (that is where a crack would open).
        var corners = v.Distinct().ToArray();
        foreach (var (a, b) in edges)
            foreach (var p in corners)
            {
                if (Vector3.Distance(p, a) < 1e-3f || Vector3.Distance(p, b) < 1e-3f) continue;
                var t = Vector3.Dot(p - a, b - a) / (b - a).LengthSquared();
                if (t <= 0f || t >= 1f) continue;
                Assert.False(Vector3.Distance(a + (b - a) * t, p) < 1e-3f, $"{p} lies inside the edge {a}-{b}");
            }

        // The border runs through every grid point at its height, as the plain grid's does, so a neighbouring
        // patch drawn either way meets it exactly.
        const float side = Cells * Cell;
        foreach (var (a, b) in edges)
        {
            var onBorder = (a.X == 0f && b.X == 0f) || (a.X == side && b.X == side) || (a.Z == 0f && b.Z == 0f) || (a.Z == side && b.Z == side);
            if (!onBorder) continue;
            Assert.Equal(Cell, Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)), 1e-3f);
            foreach (var p in new[] { a, b })
                Assert.Equal(heights[(int)MathF.Round(p.X / Cell), (int)MathF.Round(p.Z / Cell)], p.Y, 1e-4f);
        }
    }
}
