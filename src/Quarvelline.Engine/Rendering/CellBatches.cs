using System.Numerics;

namespace Quarvelline.Engine.Rendering;

/// <summary>
/// Gathers static geometry into one mesh per material, per square area cell of the ground plane and per group
/// (a level of detail, a detail layer: the caller's choice), so the renderer can leave out the cells that lie
/// outside the view or beyond the far clip, and whole groups can be switched. Colours are baked into the
/// vertices; each source material draws through one white copy of itself.
/// </summary>
public sealed class CellBatches
{
    private readonly record struct Key(Material Material, int CellX, int CellZ, int Group);

    private readonly Dictionary<Key, List<MeshBuilder>> builders = new();
    private readonly Dictionary<Material, Material> whiteCopies = new(ReferenceEqualityComparer.Instance);
    private readonly List<Key> order = new();

    public CellBatches(float cellSize)
    {
        CellSize = float.IsFinite(cellSize) && cellSize > 1f ? cellSize : StaticBatcher.WholeScene;
    }

    /// <summary>Edge of an area cell, m.</summary>
    public float CellSize { get; }

    public int PieceCount { get; private set; }

    /// <summary>The cell holding a point on the ground plane; cell (0, 0) is centred on the origin.</summary>
    public (int X, int Z) CellOf(Vector3 p) => ((int)MathF.Round(p.X / CellSize), (int)MathF.Round(p.Z / CellSize));

    /// <summary>The centre of a cell on the ground plane.</summary>
    public Vector2 CenterOf(int x, int z) => new(x * CellSize, z * CellSize);

    /// <summary>Adds a mesh under a row-vector transform, tinted; its cell is that of its bounds' centre.</summary>
    public void Add(Mesh mesh, in Matrix4x4 transform, Color color, Material material, int group = 0)
    {
        if (mesh.VertexCount == 0) return;
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, transform);
        var (cx, cz) = VectorMathIsFinite(centre) ? CellOf(centre) : (0, 0);
        var key = new Key(material, cx, cz, group);
        if (!builders.TryGetValue(key, out var list))
        {
            builders[key] = list = new List<MeshBuilder> { new() };
            order.Add(key);
        }
        var builder = list[^1];
        if (builder.VertexCount + mesh.VertexCount > StaticBatcher.MaxVerticesPerBatch && builder.VertexCount > 0)
            list.Add(builder = new MeshBuilder());
        builder.Append(mesh, transform, color);
        PieceCount++;
    }

    /// <summary>Makes one object with a renderer per merged mesh under <paramref name="root"/> (the vertices are in the
    /// root's space, as added) and forgets the gathered geometry.</summary>
    public List<CellBatch> Emit(GameObject root)
    {
        var made = new List<CellBatch>();
        foreach (var key in order)
        {
            var list = builders[key];
            for (var part = 0; part < list.Count; part++)
            {
                var name = $"Batch {key.Material.Name} {key.CellX},{key.CellZ}" + (key.Group != 0 ? $" g{key.Group}" : "") + (part > 0 ? $" {part}" : "");
                var go = new GameObject(name, root.Transform) { Layer = root.Layer };
                var renderer = go.AddComponent<MeshRenderer>();
                renderer.Mesh = list[part].ToMesh(name);
                renderer.SharedMaterial = WhiteCopy(key.Material);
                renderer.IsBatched = true;
                made.Add(new CellBatch(go, renderer, key.CellX, key.CellZ, key.Group));
            }
        }
        builders.Clear();
        order.Clear();
        PieceCount = 0;
        return made;
    }

    private Material WhiteCopy(Material material)
    {
        if (whiteCopies.TryGetValue(material, out var copy)) return copy;
        // The merged mesh carries the colours, so its material's own colour is white.
        copy = material.Clone(material.Name + " (batched)");
        copy.BaseColor = Color.White;
        whiteCopies[material] = copy;
        return copy;
    }

    private static bool VectorMathIsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
