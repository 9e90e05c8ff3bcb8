using System.Numerics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Scenes.Kit;

/// <summary>
/// Draws a patch of ground from its height grid with fewer triangles than two per cell: level stretches of one
/// colour (streets, yards, lawns) as a few large triangles, and, for the coarse version seen from afar, the rest in
/// blocks of 2 x 2 cells. Every grid point of the patch's border is kept, and every corner of a piece lies on the
/// edges of its neighbours (a piece is a fan from its centre through the needed points round its edge), so no crack
/// opens inside a patch or between patches, whichever version each one shows.
/// </summary>
internal static class FlatGround
{
    /// <summary>Corners of a level cell lie within this of one another, m.</summary>
    public const float HeightTolerance = 0.02f;
    /// <summary>Cells merged into one colour differ from it by at most this per channel.</summary>
    public const float ColorTolerance = 0.02f;

    /// <param name="step">1: every cell; 2: blocks of 2 x 2 cells (only when both sides hold an even number of cells).</param>
    public static Mesh Build(float[,] heights, float cell, Func<Vector3, float, Color> colorAt, bool mergeLevel, int step = 1)
    {
        var nx = heights.GetLength(0) - 1;
        var nz = heights.GetLength(1) - 1;
        if (step < 1 || nx % step != 0 || nz % step != 0) step = 1;
        var bx = nx / step;
        var bz = nz / step;
        Vector3 P(int i, int j) => new(i * cell, heights[i, j], j * cell);

        var first = new Color[bx, bz];
        var second = new Color[bx, bz];
        var level = new bool[bx, bz];
        for (var i = 0; i < bx; i++)
        for (var j = 0; j < bz; j++)
        {
            Block(P, i, j, step, out var a0, out var a1, out var a2, out var b0, out var b1, out var b2);
            first[i, j] = ColorOf(a0, a1, a2, colorAt);
            second[i, j] = ColorOf(b0, b1, b2, colorAt);
            if (!mergeLevel) continue;
            float lo = float.MaxValue, hi = float.MinValue;
            for (var x = i * step; x <= (i + 1) * step; x++)
            for (var z = j * step; z <= (j + 1) * step; z++)
            {
                lo = MathF.Min(lo, heights[x, z]);
                hi = MathF.Max(hi, heights[x, z]);
            }
            level[i, j] = hi - lo <= HeightTolerance && Close(first[i, j], second[i, j]);
        }

        // Level rectangles of blocks, grown greedily along z and then along x; every other block stands alone.
        var used = new bool[bx, bz];
        var rects = new List<(int X, int Z, int D, int W, Color Color)>();
        for (var i = 0; i < bx; i++)
        for (var j = 0; j < bz; j++)
        {
            if (used[i, j]) continue;
            used[i, j] = true;
            if (!level[i, j]) continue;
            var seed = first[i, j];
            var h = heights[i * step, j * step];
            bool Fits(int a, int c) => !used[a, c] && level[a, c] && MathF.Abs(heights[a * step, c * step] - h) <= HeightTolerance
                && Close(first[a, c], seed) && Close(second[a, c], seed);
            var w = 1;
            var d = 1;
            while (j + w < bz && Fits(i, j + w)) w++;
            while (i + d < bx && RowFits(i + d, j, w, Fits)) d++;
            for (var a = i; a < i + d; a++)
            for (var c = j; c < j + w; c++) used[a, c] = true;
            rects.Add((i, j, d, w, seed));
        }

        // The grid points an edge must pass through: every corner of a piece, and every point of the patch's
        // border (the next patch is drawn on its own, finely or coarsely).
        var needed = new bool[nx + 1, nz + 1];
        for (var x = 0; x <= nx; x++) needed[x, 0] = needed[x, nz] = true;
        for (var z = 0; z <= nz; z++) needed[0, z] = needed[nx, z] = true;
        var inRect = new bool[bx, bz];
        foreach (var (i, j, d, w, _) in rects)
        {
            needed[i * step, j * step] = needed[(i + d) * step, j * step] = true;
            needed[i * step, (j + w) * step] = needed[(i + d) * step, (j + w) * step] = true;
            for (var a = i; a < i + d; a++)
            for (var c = j; c < j + w; c++) inRect[a, c] = true;
        }
        for (var i = 0; i < bx; i++)
        for (var j = 0; j < bz; j++)
            if (!inRect[i, j])
            {
                needed[i * step, j * step] = needed[(i + 1) * step, j * step] = true;
                needed[i * step, (j + 1) * step] = needed[(i + 1) * step, (j + 1) * step] = true;
            }

        var b = new MeshBuilder();
        var edge = new List<Vector3>();
        for (var i = 0; i < bx; i++)
        for (var j = 0; j < bz; j++)
        {
            if (inRect[i, j]) continue;
            Edge(P, needed, edge, i * step, j * step, step, step);
            if (edge.Count == 4)
            {
                Block(P, i, j, step, out var a0, out var a1, out var a2, out var b0, out var b1, out var b2);
                b.CurrentColor = first[i, j];
                b.Triangle(a0, a1, a2);
                b.CurrentColor = second[i, j];
                b.Triangle(b0, b1, b2);
                continue;
            }
            // A block on the patch's border: a fan from its middle grid point through the border's points.
            var centre = P(i * step + step / 2, j * step + step / 2);
            for (var k = 0; k < edge.Count; k++)
            {
                var p = edge[k];
                var q = edge[(k + 1) % edge.Count];
                b.CurrentColor = ColorOf(centre, p, q, colorAt);
                b.Triangle(centre, p, q);
            }
        }
        foreach (var (i, j, d, w, color) in rects)
        {
            b.CurrentColor = color;
            Edge(P, needed, edge, i * step, j * step, d * step, w * step);
            if (edge.Count == 4)
            {
                b.Triangle(edge[0], edge[1], edge[2]);
                b.Triangle(edge[0], edge[2], edge[3]);
                continue;
            }
            var centre = new Vector3((i + d / 2f) * step * cell, heights[i * step, j * step], (j + w / 2f) * step * cell);
            for (var k = 0; k < edge.Count; k++) b.Triangle(centre, edge[k], edge[(k + 1) % edge.Count]);
        }
        return b.ToMesh("Terrain");
    }

    private static bool RowFits(int i, int z, int w, Func<int, int, bool> fits)
    {
        for (var j = z; j < z + w; j++)
            if (!fits(i, j)) return false;
        return true;
    }

    // The two triangles of a block, with the plain grid's alternating diagonal.
    private static void Block(Func<int, int, Vector3> p, int i, int j, int step, out Vector3 a0, out Vector3 a1, out Vector3 a2, out Vector3 b0, out Vector3 b1, out Vector3 b2)
    {
        var p00 = p(i * step, j * step); var p10 = p((i + 1) * step, j * step);
        var p01 = p(i * step, (j + 1) * step); var p11 = p((i + 1) * step, (j + 1) * step);
        if (((i + j) & 1) == 0)
        {
            (a0, a1, a2) = (p00, p01, p11);
            (b0, b1, b2) = (p00, p11, p10);
        }
        else
        {
            (a0, a1, a2) = (p00, p01, p10);
            (b0, b1, b2) = (p10, p01, p11);
        }
    }

    /// <summary>
    /// The needed grid points round the cells x..x+d, z..z+w, starting at (x, z): up the near side in z, across in
    /// x, back down in z, back across. Seen from above this runs the way the grid's triangles wind.
    /// </summary>
    private static void Edge(Func<int, int, Vector3> p, bool[,] needed, List<Vector3> edge, int x, int z, int d, int w)
    {
        edge.Clear();
        for (var j = z; j < z + w; j++) if (needed[x, j]) edge.Add(p(x, j));
        for (var i = x; i < x + d; i++) if (needed[i, z + w]) edge.Add(p(i, z + w));
        for (var j = z + w; j > z; j--) if (needed[x + d, j]) edge.Add(p(x + d, j));
        for (var i = x + d; i > x; i--) if (needed[i, z]) edge.Add(p(i, z));
    }

    private static Color ColorOf(Vector3 a, Vector3 b, Vector3 c, Func<Vector3, float, Color> colorAt)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        return colorAt((a + b + c) / 3f, 1f - MathF.Abs(n.Y));
    }

    private static bool Close(Color a, Color b) =>
        MathF.Abs(a.R - b.R) <= ColorTolerance && MathF.Abs(a.G - b.G) <= ColorTolerance && MathF.Abs(a.B - b.B) <= ColorTolerance;
}
