using System.Numerics;

namespace Quarvelline.Engine.Rendering;

/// <summary>
/// Merges the static renderers under a root into one mesh per material (colour overrides baked into the vertex
/// colours), so a whole map draws in a few calls. The originals stay in place with their renderers disabled.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Vertices per merged mesh before a new one is started (32-bit indices allow more; this keeps uploads small).</summary>
    public const int MaxVerticesPerBatch = 60000;

    public static List<GameObject> Combine(GameObject root)
    {
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        var groups = new Dictionary<Material, List<MeshRenderer>>(ReferenceEqualityComparer.Instance);
        foreach (var r in renderers)
        {
            if (r.Mesh is null || r.SharedMaterial is null || !r.Enabled || r.IsBatched) continue;
            if (!groups.TryGetValue(r.SharedMaterial, out var list)) groups[r.SharedMaterial] = list = new List<MeshRenderer>();
            list.Add(r);
        }

        var rootInverse = Matrix4x4.Identity;
        if (!Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out rootInverse)) rootInverse = Matrix4x4.Identity;
        var made = new List<GameObject>();
        foreach (var (material, list) in groups)
        {
            // The merged mesh carries the colours, so its material's own colour is white.
            var batchMaterial = material.Clone(material.Name + " (batched)");
            batchMaterial.BaseColor = Color.White;
            var builder = new MeshBuilder();
            var part = 0;
            foreach (var r in list)
            {
                if (builder.VertexCount + r.Mesh!.VertexCount > MaxVerticesPerBatch && builder.VertexCount > 0)
                {
                    made.Add(Emit(root, builder, batchMaterial, material.Name, part++));
                    builder = new MeshBuilder();
                }
                builder.Append(r.Mesh, r.Transform.LocalToWorldMatrix * rootInverse, r.EffectiveColor);
                r.Enabled = false;
                r.IsBatched = true;
            }
            if (builder.VertexCount > 0) made.Add(Emit(root, builder, batchMaterial, material.Name, part));
        }
        return made;
    }

    private static GameObject Emit(GameObject root, MeshBuilder builder, Material material, string name, int part)
    {
        var go = new GameObject($"Batch {name} {part}", root.Transform) { Layer = root.Layer };
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = builder.ToMesh($"Batch {name} {part}");
        renderer.SharedMaterial = material;
        renderer.IsBatched = true;
        return go;
    }
}
