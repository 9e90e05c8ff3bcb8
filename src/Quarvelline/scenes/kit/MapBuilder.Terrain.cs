using System.Numerics;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Physics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Scenes.Kit;

public sealed partial class MapBuilder
{
    /// <summary>Edge of the coarse ring around the playable ground: beyond the longest draw distance, m.</summary>
    public const float FarRingSize = 896f;
    public const float FarRingCell = 16f;
    /// <summary>How far the coarse ring drops under the fine ground, so it never shows through.</summary>
    public const float FarRingSink = 3f;
    /// <summary>Edge of one drawn and solid piece of the fine ground, and of the coarse ring, m (about).</summary>
    public const float NearPatch = 96f, FarPatch = 224f;

    /// <summary>
    /// Whether <see cref="Terrain"/> draws level stretches of one colour (streets, yards, lawns) as a few large
    /// triangles instead of two per cell: the same picture for a fraction of the triangles. The collider keeps
    /// every cell. Set it before the terrain.
    /// </summary>
    public bool MergeFlatGround { get; set; }

    /// <summary>
    /// The ground from the map's height function: a fine playable square of <paramref name="size"/> m in cells of
    /// <paramref name="cell"/> m, and a coarse ring out beyond the longest draw distance, so the map's edge always
    /// lies in the fog. Both are solid, in patches of about one area cell, each patch drawn and hit as one piece.
    /// <paramref name="colorAt"/> gives a triangle's colour from its world centre and slope (0 flat .. 1 sheer).
    /// </summary>
    public void Terrain(float size, float cell, Func<Vector3, float, Color> colorAt, float farSize = FarRingSize, float farCell = FarRingCell)
    {
        var terrain = new GameObject("Terrain", Root.Transform);
        var material = Palette.VertexLit("Terrain");
        TerrainPatch(terrain, "Near", size, cell, NearPatch, 0f, colorAt, material);
        if (farSize > size) TerrainPatch(terrain, "Far", farSize, farCell, FarPatch, size / 2f - farCell / 4f, colorAt, material);
    }

    private void TerrainPatch(GameObject parent, string name, float size, float cell, float patchSize, float sinkInside, Func<Vector3, float, Color> colorAt, Material material)
    {
        var n = (int)MathF.Round(size / cell);
        var origin = new Vector3(-n * cell / 2f, 0f, -n * cell / 2f);
        // Patches of an even number of cells keep the alternating diagonals of one whole grid.
        var per = Math.Max(2, (int)MathF.Round(patchSize / cell / 2f) * 2);
        for (var px = 0; px < n; px += per)
        for (var pz = 0; pz < n; pz += per)
        {
            var cx = Math.Min(per, n - px);
            var cz = Math.Min(per, n - pz);
            var heights = new float[cx + 1, cz + 1];
            var patchOrigin = origin + new Vector3(px * cell, 0f, pz * cell);
            var allSunk = sinkInside > 0f;
            var allHidden = true;
            for (var x = 0; x <= cx; x++)
            for (var z = 0; z <= cz; z++)
            {
                var wx = patchOrigin.X + x * cell;
                var wz = patchOrigin.Z + z * cell;
                var h = ground(wx, wz);
                var sunk = sinkInside > 0f && MathF.Abs(wx) < sinkInside && MathF.Abs(wz) < sinkInside;
                if (sunk) h -= FarRingSink;
                else allSunk = false;
                if (h >= GroundHiddenBelow) allHidden = false;
                heights[x, z] = h;
            }
            // The coarse ring under the fine ground would never be seen or hit.
            if (allSunk || allHidden) continue;
            var patch = new GameObject($"{name} {px / per},{pz / per}", parent.Transform);
            patch.Transform.Position = patchOrigin;
            var o = patchOrigin;
            var renderer = patch.AddComponent<MeshRenderer>();
            Func<Vector3, float, Color> colour = (p, slope) => colorAt(p + o, slope);
            var mesh = MergeFlatGround ? FlatGround.Build(heights, cell, colour) : MeshBuilder.Heightfield(heights, cell, colour);
            renderer.Mesh = HideBelow(mesh, GroundHiddenBelow - o.Y);
            renderer.SharedMaterial = material;
            // The ground receives shadows; its gentle slopes would cast none worth drawing into every shadow map.
            renderer.CastShadows = false;
            if (pieces is not null) patch.AddComponent<DrawContents>().Set([(DrawBreakdown.Label("Terrain " + name.ToLowerInvariant(), false), DrawBreakdown.Label("Terrain", true), renderer.Mesh.TriangleCount)]);
            patch.AddComponent<HeightfieldCollider>().SetHeights(heights, cell);
        }
    }
}
