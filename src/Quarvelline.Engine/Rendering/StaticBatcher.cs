using System.Numerics;

namespace Quarvelline.Engine.Rendering;

/// <summary>
/// Merges the static renderers under a root into one mesh per material and area cell (colour overrides baked into
/// the vertex colours), so a map draws in a few calls and the renderer can leave out the cells it does not see.
/// The originals stay in place with their renderers disabled.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Vertices per merged mesh before a new one is started (32-bit indices allow more; this keeps uploads small).</summary>
    public const int MaxVerticesPerBatch = 60000;

    /// <summary>A cell size that puts everything in one cell: one mesh per material.</summary>
    public const float WholeScene = 1e7f;

    public static List<GameObject> Combine(GameObject root, float cellSize = WholeScene)
    {
        var rootInverse = Matrix4x4.Identity;
        if (!Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out rootInverse)) rootInverse = Matrix4x4.Identity;
        var batches = new CellBatches(cellSize);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is null || r.SharedMaterial is null || !r.Enabled || r.IsBatched) continue;
            batches.Add(r.Mesh, r.Transform.LocalToWorldMatrix * rootInverse, r.EffectiveColor, r.SharedMaterial);
            r.Enabled = false;
            r.IsBatched = true;
        }
        return batches.Emit(root).Select(b => b.Object).ToList();
    }
}
