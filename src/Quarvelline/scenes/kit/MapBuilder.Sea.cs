using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Physics;
using Quarvelline.Engine.Rendering;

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
    /// opaque in <paramref name="deep"/>, which costs far less to draw over a whole horizon.
    /// </summary>
    public SeaWaves Sea(Vector2 min, Vector2 max, float level, Color color, Color deep, float shallowsTo, Vector2 shoreward, (Vector2 Min, Vector2 Max) near, float cell = 4f)
    {
        var xs = GridLines(min.X, max.X, near.Min.X, near.Max.X, cell);
        var zs = GridLines(min.Y, max.Y, near.Min.Y, near.Max.Y, cell);
        var vertices = new Vector3[xs.Count * zs.Count];
        for (var i = 0; i < xs.Count; i++)
        for (var k = 0; k < zs.Count; k++)
            vertices[i * zs.Count + k] = new Vector3(xs[i], 0f, zs[k]);
        var shallow = new List<int>();
        var open = new List<int>();
        for (var i = 0; i + 1 < xs.Count; i++)
        for (var k = 0; k + 1 < zs.Count; k++)
        {
            int a = i * zs.Count + k, b = a + 1, c = a + zs.Count, d = c + 1;
            // Clockwise seen from above, as the rest of the map's faces.
            (zs[k] < shallowsTo ? shallow : open).AddRange([a, b, d, a, d, c]);
        }
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        var colors = new Color[vertices.Length];
        Array.Fill(colors, Color.White);

        var go = new GameObject("Sea", Root.Transform);
        go.Transform.Position = new Vector3(0f, level, 0f);
        // Both parts share the grid's vertices, so the waves run on across the seam between them.
        Mesh Part(string name, List<int> indices, Material material)
        {
            var mesh = new Mesh(name) { Vertices = vertices, Normals = normals, Colors = colors, Indices = indices.ToArray() };
            var part = new GameObject(name, go.Transform);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterial = material;
            renderer.CastShadows = false;
            return mesh;
        }
        var shallows = Part("Sea Shallows", shallow, new Material("Sea Shallows", color with { A = color.A < 1f ? color.A : 0.8f }) { Blend = BlendMode.Transparent, DoubleSided = true });
        var deepWater = Part("Open Sea", open, new Material("Open Sea", deep with { A = 1f }) { DoubleSided = true });
        var waves = go.AddComponent<SeaWaves>();
        waves.Configure(shoreward, shallows, deepWater);

        const float depth = 4f;
        var slab = new GameObject("Sea Surface", go.Transform);
        slab.Transform.LocalPosition = new Vector3((min.X + max.X) / 2f, -depth / 2f, (min.Y + max.Y) / 2f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(max.X - min.X, depth, max.Y - min.Y);
        return waves;
    }

    // Lines every cell inside [nearLo, nearHi], then each step a quarter longer out to the ends.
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
            step *= 1.25f;
            x = MathF.Max(lo, x - step);
            lines.Insert(0, x);
        }
        step = cell;
        for (var x = nearHi; x < hi;)
        {
            step *= 1.25f;
            x = MathF.Min(hi, x + step);
            lines.Add(x);
        }
        return lines;
    }
}
