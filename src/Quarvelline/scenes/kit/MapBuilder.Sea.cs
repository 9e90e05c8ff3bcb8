using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Physics;
using Quarvelline.Engine.Rendering;
using Quarvelline.Maps;

namespace Quarvelline.Scenes.Kit;

public sealed partial class MapBuilder
{
    /// <summary>
    /// Ground lying wholly below this height is not drawn by <see cref="Terrain"/> (pieces wholly below it are left
    /// out altogether): the floor of a deep sea, which the sea's opaque surface hides and its slab keeps the drone
    /// off. Set it before the terrain.
    /// </summary>
    public float GroundHiddenBelow { get; set; } = float.NegativeInfinity;

    // Drops the triangles whose corners all lie below the height (in the mesh's own space).
    private static Mesh HideBelow(Mesh mesh, float height)
    {
        if (float.IsNegativeInfinity(height)) return mesh;
        var v = mesh.Vertices;
        var source = mesh.Indices;
        var kept = new List<int>(source.Length);
        for (var i = 0; i + 2 < source.Length; i += 3)
        {
            if (v[source[i]].Y < height && v[source[i + 1]].Y < height && v[source[i + 2]].Y < height) continue;
            kept.Add(source[i]);
            kept.Add(source[i + 1]);
            kept.Add(source[i + 2]);
        }
        if (kept.Count < source.Length) mesh.Indices = kept.ToArray();
        return mesh;
    }

    /// <summary>
    /// A sea out to the horizon: one grid from <paramref name="min"/> to <paramref name="max"/> at
    /// <paramref name="level"/> m, fine (<paramref name="cell"/> m) inside the <paramref name="near"/> rectangle and
    /// ever coarser beyond it, with waves rolling toward <paramref name="shoreward"/> (<see cref="SeaWaves"/>), and a
    /// solid slab whose top is the level, so a drone that flies into the sea hits it and cannot sink. The shallows
    /// (rows with z below <paramref name="shallowsTo"/>) are translucent over the sand; the open sea beyond is drawn
    /// opaque in <paramref name="deep"/>, which costs far less to draw over a whole horizon. The grid is cut into a
    /// few tiles, so the camera draws only the ones in view, and cells under dry ground (a headland's rock) are left
    /// out.
    /// </summary>
    public SeaWaves Sea(Vector2 min, Vector2 max, float level, Color color, Color deep, float shallowsTo, Vector2 shoreward, (Vector2 Min, Vector2 Max) near, float cell = 4f)
    {
        var xs = GridLines(min.X, max.X, near.Min.X, near.Max.X, cell);
        var zs = GridLines(min.Y, max.Y, near.Min.Y, near.Max.Y, cell);
        var go = new GameObject("Sea", Root.Transform);
        go.Transform.Position = new Vector3(0f, level, 0f);
        var shallowsMaterial = new Material("Sea Shallows", color with { A = color.A < 1f ? color.A : 0.8f }) { Blend = BlendMode.Transparent, DoubleSided = true };
        var openMaterial = new Material("Open Sea", deep with { A = 1f }) { DoubleSided = true };

        // Tiles: the near rectangle in three columns, the shallows, the near open sea and the far sea in rows.
        var columns = Breaks(xs, near.Min.X + (near.Max.X - near.Min.X) / 3f, near.Max.X - (near.Max.X - near.Min.X) / 3f);
        var rows = Breaks(zs, shallowsTo, near.Max.Y);
        var surfaces = new List<Mesh>();
        for (var c = 0; c + 1 < columns.Count; c++)
        for (var r = 0; r + 1 < rows.Count; r++)
        {
            var tile = Tile(xs, zs, columns[c], columns[c + 1], rows[r], rows[r + 1], level);
            if (tile is null) continue;
            var shallow = zs[rows[r]] < shallowsTo;
            var part = new GameObject(shallow ? "Sea Shallows" : "Open Sea", go.Transform);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = tile;
            renderer.SharedMaterial = shallow ? shallowsMaterial : openMaterial;
            renderer.CastShadows = false;
            surfaces.Add(tile);
        }
        var waves = go.AddComponent<SeaWaves>();
        waves.Configure(shoreward, surfaces.ToArray());

        const float depth = 4f;
        var slab = new GameObject("Sea Surface", go.Transform);
        slab.Transform.LocalPosition = new Vector3((min.X + max.X) / 2f, -depth / 2f, (min.Y + max.Y) / 2f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(max.X - min.X, depth, max.Y - min.Y);
        return waves;
    }

    // Indices of the grid lines where tiles meet: the ends and the first line at or past each split.
    private static List<int> Breaks(List<float> lines, params float[] splits)
    {
        var breaks = new List<int> { 0, lines.Count - 1 };
        foreach (var split in splits)
        {
            var i = lines.FindIndex(x => x >= split - 0.01f);
            if (i > 0 && i < lines.Count - 1) breaks.Add(i);
        }
        breaks.Sort();
        return breaks.Distinct().ToList();
    }

    // One tile of the grid over lines [i0, i1] x [k0, k1], its own vertices; null when every cell lies under dry ground.
    private Mesh? Tile(List<float> xs, List<float> zs, int i0, int i1, int k0, int k1, float level)
    {
        var width = k1 - k0 + 1;
        var vertices = new Vector3[(i1 - i0 + 1) * width];
        for (var i = i0; i <= i1; i++)
        for (var k = k0; k <= k1; k++)
            vertices[(i - i0) * width + (k - k0)] = new Vector3(xs[i], 0f, zs[k]);
        // Above the highest wave, with room: a cell whose corners and middle are all that far up is under rock.
        var dry = level + 1.2f;
        var indices = new List<int>();
        for (var i = i0; i < i1; i++)
        for (var k = k0; k < k1; k++)
        {
            if (GroundAt(xs[i], zs[k]) > dry && GroundAt(xs[i + 1], zs[k]) > dry && GroundAt(xs[i], zs[k + 1]) > dry
                && GroundAt(xs[i + 1], zs[k + 1]) > dry && GroundAt((xs[i] + xs[i + 1]) / 2f, (zs[k] + zs[k + 1]) / 2f) > dry) continue;
            int a = (i - i0) * width + (k - k0), b = a + 1, c = a + width, d = c + 1;
            // Clockwise seen from above, as the rest of the map's faces.
            indices.AddRange([a, b, d, a, d, c]);
        }
        if (indices.Count == 0) return null;
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        var colors = new Color[vertices.Length];
        Array.Fill(colors, Color.White);
        return new Mesh("Sea") { Vertices = vertices, Normals = normals, Colors = colors, Indices = indices.ToArray() };
    }

    // Lines every cell inside [nearLo, nearHi], then each step 1.6 times longer out to the ends.
    private static List<float> GridLines(float lo, float hi, float nearLo, float nearHi, float cell)
    {
        nearLo = Math.Clamp(nearLo, lo, hi);
        nearHi = Math.Clamp(nearHi, nearLo, hi);
        var lines = new List<float>();
        var count = Math.Max(1, (int)MathF.Ceiling((nearHi - nearLo) / cell));
        for (var i = 0; i <= count; i++) lines.Add(nearLo + (nearHi - nearLo) * i / count);
        var step = cell;
        for (var x = nearLo; x > lo;)
        {
            step *= 1.6f;
            x = MathF.Max(lo, x - step);
            lines.Insert(0, x);
        }
        step = cell;
        for (var x = nearHi; x < hi;)
        {
            step *= 1.6f;
            x = MathF.Min(hi, x + step);
            lines.Add(x);
        }
        return lines;
    }
}
