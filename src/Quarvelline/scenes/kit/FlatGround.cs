using System.Numerics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Scenes.Kit;

/// <summary>
/// Draws a patch of ground from its height grid like the plain grid does, except that level stretches of one colour
/// (streets, yards, lawns) are drawn as a few large triangles instead of two per cell. A merged rectangle is a fan
/// from its centre through every grid point on its edge, so its neighbours' corners all lie on its own edges and
/// no crack can open between them.
/// </summary>
internal static class FlatGround
{
    /// <summary>Corners of a level cell lie within this of one another, m.</summary>
    public const float HeightTolerance = 0.02f;
    /// <summary>Cells merged into one colour differ from it by at most this per channel.</summary>
    public const float ColorTolerance = 0.02f;

    public static Mesh Build(float[,] heights, float cell, Func<Vector3, float, Color> colorAt)
    {
        var nx = heights.GetLength(0) - 1;
        var nz = heights.GetLength(1) - 1;
        var b = new MeshBuilder();
        var first = new Color[nx, nz];
        var second = new Color[nx, nz];
        var level = new bool[nx, nz];
        for (var x = 0; x < nx; x++)
        for (var z = 0; z < nz; z++)
        {
            Cell(heights, cell, x, z, out var a0, out var a1, out var a2, out var b0, out var b1, out var b2);
            first[x, z] = ColorOf(a0, a1, a2, colorAt);
            second[x, z] = ColorOf(b0, b1, b2, colorAt);
            var lo = MathF.Min(MathF.Min(heights[x, z], heights[x + 1, z]), MathF.Min(heights[x, z + 1], heights[x + 1, z + 1]));
            var hi = MathF.Max(MathF.Max(heights[x, z], heights[x + 1, z]), MathF.Max(heights[x, z + 1], heights[x + 1, z + 1]));
            level[x, z] = hi - lo <= HeightTolerance && Close(first[x, z], second[x, z]);
        }

        // Level rectangles, grown greedily along z and then along x; every other cell stands alone.
        var used = new bool[nx, nz];
        var rects = new List<(int X, int Z, int D, int W, Color Color)>();
        for (var x = 0; x < nx; x++)
        for (var z = 0; z < nz; z++)
        {
            if (used[x, z]) continue;
            used[x, z] = true;
            if (!level[x, z]) continue;
            var seed = first[x, z];
            var h = heights[x, z];
            bool Fits(int i, int j) => !used[i, j] && level[i, j] && MathF.Abs(heights[i, j] - h) <= HeightTolerance
                && Close(first[i, j], seed) && Close(second[i, j], seed);
            var w = 1;
            var d = 1;
            while (z + w < nz && Fits(x, z + w)) w++;
            while (x + d < nx && RowFits(x + d, z, w, Fits)) d++;
            for (var i = x; i < x + d; i++)
            for (var j = z; j < z + w; j++) used[i, j] = true;
            rects.Add((x, z, d, w, seed));
        }

        // The grid points an edge must pass through: every corner of a piece, and the whole border of the patch
        // (the next patch is drawn on its own).
        var needed = new bool[nx + 1, nz + 1];
        for (var i = 0; i <= nx; i++) needed[i, 0] = needed[i, nz] = true;
        for (var j = 0; j <= nz; j++) needed[0, j] = needed[nx, j] = true;
        var inRect = new bool[nx, nz];
        foreach (var (x, z, d, w, _) in rects)
        {
            needed[x, z] = needed[x + d, z] = needed[x, z + w] = needed[x + d, z + w] = true;
            for (var i = x; i < x + d; i++)
            for (var j = z; j < z + w; j++) inRect[i, j] = true;
        }
        for (var x = 0; x < nx; x++)
        for (var z = 0; z < nz; z++)
            if (!inRect[x, z]) needed[x, z] = needed[x + 1, z] = needed[x, z + 1] = needed[x + 1, z + 1] = true;

        for (var x = 0; x < nx; x++)
        for (var z = 0; z < nz; z++)
        {
            if (inRect[x, z]) continue;
            Cell(heights, cell, x, z, out var a0, out var a1, out var a2, out var b0, out var b1, out var b2);
            b.CurrentColor = first[x, z];
            b.Triangle(a0, a1, a2);
            b.CurrentColor = second[x, z];
            b.Triangle(b0, b1, b2);
        }
        var edge = new List<Vector3>();
        foreach (var (x, z, d, w, color) in rects) Rectangle(b, heights, cell, needed, edge, x, z, d, w, color);
        return b.ToMesh("Terrain");
    }

    private static bool RowFits(int i, int z, int w, Func<int, int, bool> fits)
    {
        for (var j = z; j < z + w; j++)
            if (!fits(i, j)) return false;
        return true;
    }

    // The two triangles of a cell, with the plain grid's alternating diagonal.
    private static void Cell(float[,] h, float cell, int x, int z, out Vector3 a0, out Vector3 a1, out Vector3 a2, out Vector3 b0, out Vector3 b1, out Vector3 b2)
    {
        Vector3 P(int i, int j) => new(i * cell, h[i, j], j * cell);
        var p00 = P(x, z); var p10 = P(x + 1, z); var p01 = P(x, z + 1); var p11 = P(x + 1, z + 1);
        if (((x + z) & 1) == 0)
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

    private static Color ColorOf(Vector3 a, Vector3 b, Vector3 c, Func<Vector3, float, Color> colorAt)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        return colorAt((a + b + c) / 3f, 1f - MathF.Abs(n.Y));
    }

    private static bool Close(Color a, Color b) =>
        MathF.Abs(a.R - b.R) <= ColorTolerance && MathF.Abs(a.G - b.G) <= ColorTolerance && MathF.Abs(a.B - b.B) <= ColorTolerance;

    /// <summary>
    /// Cells x..x+d, z..z+w as one piece: two triangles when only its corners are needed, else a fan from its
    /// centre through every needed grid point round its edge.
    /// </summary>
    private static void Rectangle(MeshBuilder b, float[,] h, float cell, bool[,] needed, List<Vector3> edge, int x, int z, int d, int w, Color color)
    {
        b.CurrentColor = color;
        Vector3 P(int i, int j) => new(i * cell, h[i, j], j * cell);
        // Round the edge: up the near side in z, across in x, back down in z, back across. Seen from above this runs
        // the way the plain grid's triangles wind (their Cross(b - a, c - a) points up).
        edge.Clear();
        for (var j = z; j < z + w; j++) if (needed[x, j]) edge.Add(P(x, j));
        for (var i = x; i < x + d; i++) if (needed[i, z + w]) edge.Add(P(i, z + w));
        for (var j = z + w; j > z; j--) if (needed[x + d, j]) edge.Add(P(x + d, j));
        for (var i = x + d; i > x; i--) if (needed[i, z]) edge.Add(P(i, z));
        if (edge.Count == 4)
        {
            b.Triangle(edge[0], edge[1], edge[2]);
            b.Triangle(edge[0], edge[2], edge[3]);
            return;
        }
        var centre = new Vector3((x + d / 2f) * cell, (h[x, z] + h[x + d, z] + h[x, z + w] + h[x + d, z + w]) / 4f, (z + w / 2f) * cell);
        for (var k = 0; k < edge.Count; k++) b.Triangle(centre, edge[k], edge[(k + 1) % edge.Count]);
    }
}
