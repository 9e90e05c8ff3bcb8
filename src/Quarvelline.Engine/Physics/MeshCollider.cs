/*
 * Turns an indexed triangle list into one Jitter shape per usable triangle. SetTriangles stores
 * the arrays and requests a rebuild, during which CreateShapes scales and filters them; bad
 * triangles are skipped singly, and none left means no shapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quarvelline.Engine.Physics;

/// <summary>Static triangle geometry.</summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] indices = Array.Empty<int>();

    public void SetTriangles(Vector3[] meshVertices, int[] meshIndices)
    {
        // The caller's array is kept, not copied, so edits in place are seen only at the next
        // rebuild.
        vertices = meshVertices ?? Array.Empty<Vector3>();
        indices = meshIndices ?? Array.Empty<int>();
        ShapeChanged();
    }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale) => TriangleShapes(vertices, indices, scale);

    internal static IEnumerable<RigidBodyShape> TriangleShapes(Vector3[] vertices, int[] indices, Vector3 scale)
    {
        var triangles = new List<JTriangle>(indices.Length / 3);
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // The cast turns -1 into 4294967295, so one comparison rejects both negative and too
            // large indices.
            if ((uint)a >= vertices.Length || (uint)b >= vertices.Length || (uint)c >= vertices.Length) continue;
            var va = vertices[a] * scale; var vb = vertices[b] * scale; var vc = vertices[c] * scale;
            if (!Maths.VectorMath.IsFinite(va) || !Maths.VectorMath.IsFinite(vb) || !Maths.VectorMath.IsFinite(vc)) continue;
            // The cross product's length is twice the area, so scaled triangles under about 5e-7
            // in area are dropped.
            if (Vector3.Cross(vb - va, vc - va).LengthSquared() < 1e-12f) continue; // degenerate
            triangles.Add(new JTriangle(J(va), J(vb), J(vc)));
        }
        if (triangles.Count == 0) return Array.Empty<RigidBodyShape>();
        var mesh = new TriangleMesh(triangles.ToArray(), true);
        return TriangleShape.CreateAllShapes(mesh);
    }
}
