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
    /// Whether each patch of the fine ground has a coarse version (blocks of 2 x 2 cells, the same border, so no
    /// crack opens) shown beyond <see cref="NearDistance"/> like the far version of a tree. Set it before the terrain.
    /// </summary>
    public bool CoarseDistantGround { get; set; }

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
        TerrainPatch(terrain, "Near", size, cell, NearPatch, 0f, colorAt, material, coarseFar: true);
        if (farSize > size) TerrainPatch(terrain, "Far", farSize, farCell, FarPatch, size / 2f - farCell / 4f, colorAt, material);
    }

    private void TerrainPatch(GameObject parent, string name, float size, float cell, float patchSize, float sinkInside, Func<Vector3, float, Color> colorAt, Material material, bool coarseFar = false)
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
            Func<Vector3, float, Color> colour = (p, slope) => colorAt(p + o, slope);
            var label = "Terrain " + name.ToLowerInvariant();
            var fine = MergeFlatGround ? FlatGround.Build(heights, cell, colour, mergeLevel: true) : MeshBuilder.Heightfield(heights, cell, colour);
            // Near the camera every cell; further off blocks of 2 x 2 cells with the same border, where that saves
            // much (merged level ground may already be cheaper than blocks that straddle its stripes).
            var coarse = coarseFar && CoarseDistantGround && cx % 2 == 0 && cz % 2 == 0 ? FlatGround.Build(heights, cell, colour, MergeFlatGround, step: 2) : null;
            if (coarse is not null && coarse.TriangleCount < fine.TriangleCount * 0.8f)
            {
                var lod = patch.AddComponent<LodGroup>();
                lod.Center = new Vector3(o.X + cx * cell / 2f, ground(o.X + cx * cell / 2f, o.Z + cz * cell / 2f), o.Z + cz * cell / 2f);
                lod.AddLevel(NearDistance, GroundRenderer(patch, "Fine", fine, material, label));
                lod.AddLevel(float.PositiveInfinity, GroundRenderer(patch, "Coarse", coarse, material, label + " coarse"));
            }
            else GroundRenderer(patch, null, fine, material, label);
            patch.AddComponent<HeightfieldCollider>().SetHeights(heights, cell);
        }
    }

    /// <summary>Draws one version of a ground patch: on the patch itself, or on a child named <paramref name="child"/>.</summary>
    private MeshRenderer GroundRenderer(GameObject patch, string? child, Mesh mesh, Material material, string label)
    {
        var go = child is null ? patch : new GameObject(child, patch.Transform);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = HideBelow(mesh, GroundHiddenBelow - patch.Transform.Position.Y);
        renderer.SharedMaterial = material;
        // The ground receives shadows; its gentle slopes would cast none worth drawing into every shadow map.
        renderer.CastShadows = false;
        if (pieces is not null)
            go.AddComponent<DrawContents>().Set([(DrawBreakdown.Label(label, DrawBreakdown.PartTable), DrawBreakdown.Label("Terrain", DrawBreakdown.SectionTable), renderer.Mesh.TriangleCount)],
                DrawBreakdown.Label(label, DrawBreakdown.BatchTable));
        return renderer;
    }
}
