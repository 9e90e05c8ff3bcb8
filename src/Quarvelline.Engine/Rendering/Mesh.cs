using System.Numerics;

namespace Quarvelline.Engine.Rendering;

/// <summary>Triangle mesh built in code. Colours are per vertex (white when absent) and multiply the material colour.</summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Color[] colors = Array.Empty<Color>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private int[] indices = Array.Empty<int>();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Incremented on every change, so the renderer knows to upload again.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? Array.Empty<Vector3>(); Changed(); } }
    public Vector3[] Normals { get => normals; set { normals = value ?? Array.Empty<Vector3>(); Changed(); } }
    public Color[] Colors { get => colors; set { colors = value ?? Array.Empty<Color>(); Changed(); } }
    public Vector2[] Uvs { get => uvs; set { uvs = value ?? Array.Empty<Vector2>(); Changed(); } }
    public int[] Indices { get => indices; set { indices = value ?? Array.Empty<int>(); Changed(); } }

    public int VertexCount => vertices.Length;
    public int TriangleCount => indices.Length / 3;

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Opaque per-mesh slot for the renderer's GPU buffers.</summary>
    public object? GpuHandle { get; set; }

    /// <summary>Flat normals per triangle are the low-poly look; this computes smooth ones from the indices.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // Clockwise winding seen from the front in the left-handed world.
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        Changed();
    }

    private void Changed()
    {
        Version++;
        if (vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min;
        BoundsMax = max;
    }
}
