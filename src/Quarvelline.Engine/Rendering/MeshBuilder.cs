/*
 * Gathers vertices, normals, colours and indices in lists and copies them into a Mesh through
 * ToMesh. The shape methods break down into Triangle and Quad calls, which stamp CurrentColor on
 * their vertices, so the colour must be set before the shape is added; Append instead copies a
 * finished mesh under a transform. The static methods each fill a builder of their own and return
 * its mesh. Nothing empties the lists, so a second ToMesh call returns all earlier geometry plus
 * whatever was added since.
 */
using System.Numerics;

namespace Quarvelline.Engine.Rendering;

/// <summary>
/// Builds low-poly meshes with flat normals: every face has its own vertices. Triangles are wound so that
/// Cross(b - a, c - a) points out of the surface.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// The vertex, normal and colour lists grow in step: entry i of each describes the same vertex,
    /// and the index list refers to those positions.
    /// </summary>
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    /// <summary>
    /// Read at the moment a triangle or quad is added, so a later change leaves earlier faces
    /// alone. Append ignores it and uses its tint.
    /// </summary>
    public Color CurrentColor { get; set; } = Color.White;

    public int VertexCount => vertices.Count;

    /// <summary>Adds a flat triangle whose outward side follows the winding rule.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        // For a = (0,0,0), b = (0,0,1), c = (1,0,0) the cross product is (0,1,0), so the face
        // points up. Points on one line give a zero vector, which normalizing would turn into NaN;
        // up stands in for it.
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        var i = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        colors.Add(CurrentColor); colors.Add(CurrentColor); colors.Add(CurrentColor);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
    }

    /// <summary>A flat quad a-b-c-d in winding order.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Cross(b - a, c - a);
        // When a, b and c span no area, as in a frustum side whose bottom radius is 0, the other
        // half a-c-d supplies the normal. All four corners share it, so the quad should be planar.
        if (n.LengthSquared() == 0) n = Vector3.Cross(c - a, d - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        var i = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c); vertices.Add(d);
        for (var k = 0; k < 4; k++) { normals.Add(n); colors.Add(CurrentColor); }
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        indices.Add(i); indices.Add(i + 2); indices.Add(i + 3);
    }

    /// <summary>Adds another mesh's triangles moved by a row-vector matrix and tinted.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        // Normals go through the inverse transpose to stay perpendicular to the surface under
        // uneven scale: with scale (2,1,1), (1,1,0) becomes (0.5,1,0) before normalizing. A matrix
        // without an inverse, such as one flattening an axis, is used as it is.
        var normalMatrix = transform;
        normalMatrix.Translation = Vector3.Zero;
        if (Matrix4x4.Invert(normalMatrix, out var inv)) normalMatrix = Matrix4x4.Transpose(inv);
        var baseIndex = vertices.Count;
        var mv = mesh.Vertices; var mn = mesh.Normals; var mc = mesh.Colors;
        for (var i = 0; i < mv.Length; i++)
        {
            vertices.Add(Vector3.Transform(mv[i], transform));
            // A mesh with fewer normals or colours than vertices gets up and white for the rest,
            // which keeps the lists in step.
            var n = i < mn.Length ? Vector3.TransformNormal(mn[i], normalMatrix) : Vector3.UnitY;
            normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            colors.Add((i < mc.Length ? mc[i] : Color.White) * tint);
        }
        // The source indices count from that mesh's own first vertex; with 10 vertices already
        // here, its index 2 becomes 12.
        foreach (var idx in mesh.Indices) indices.Add(baseIndex + idx);
    }

    public Mesh ToMesh(string name)
    {
        // ToArray copies the lists, so further building does not alter this mesh. Assigning the
        // vertices also makes the mesh compute its bounds.
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            Indices = indices.ToArray(),
        };
        return mesh;
    }

    // ---- primitives, centred on the origin ----

    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var b = new MeshBuilder { CurrentColor = color ?? Color.White };
        b.AddBox(Vector3.Zero, size);
        return b.ToMesh("Box");
    }

    public void AddBox(Vector3 center, Vector3 size)
    {
        var h = size / 2f;
        // Turns corner signs into positions: for size (2,4,6), P(1,1,1) is center + (1,2,3).
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));     // top (+y)
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1)); // bottom
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));     // front (+z)
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1)); // back
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));     // right (+x)
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1)); // left
    }

    /// <summary>Upright cylinder (along y) of the given radius and height.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 12, Color? color = null)
    {
        var b = new MeshBuilder { CurrentColor = color ?? Color.White };
        b.AddFrustum(Vector3.Zero, radius, radius, height, segments);
        return b.ToMesh("Cylinder");
    }

    /// <summary>Upright cone with its base on y = -height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 12, Color? color = null)
    {
        var b = new MeshBuilder { CurrentColor = color ?? Color.White };
        b.AddFrustum(Vector3.Zero, radius, 0f, height, segments);
        return b.ToMesh("Cone");
    }

    /// <summary>A capped frustum along y centred on <paramref name="center"/> (a cylinder when the radii match).</summary>
    public void AddFrustum(Vector3 center, float bottomRadius, float topRadius, float height, int segments)
    {
        // Fewer than three sides would enclose no volume.
        segments = Math.Max(3, segments);
        var y0 = center.Y - height / 2f;
        var y1 = center.Y + height / 2f;
        for (var i = 0; i < segments; i++)
        {
            // Angle 0 lies on +z and grows towards +x; 12 segments make steps of 30 degrees.
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            Vector3 Ring(float a, float r, float y) => new(center.X + MathF.Sin(a) * r, y, center.Z + MathF.Cos(a) * r);
            var b0 = Ring(a0, bottomRadius, y0); var b1 = Ring(a1, bottomRadius, y0);
            var t0 = Ring(a0, topRadius, y1); var t1 = Ring(a1, topRadius, y1);
            // With a top radius of 0, t0 and t1 coincide, so the side is a single triangle and the
            // top cap is left out.
            if (topRadius > 0) Quad(b0, b1, t1, t0); else Triangle(b0, b1, t0);
            // The bottom cap takes the ring points in reverse so that it faces down, while the top
            // cap takes them forwards to face up.
            Triangle(new Vector3(center.X, y0, center.Z), b1, b0);
            if (topRadius > 0) Triangle(new Vector3(center.X, y1, center.Z), t0, t1);
        }
    }

    /// <summary>A low-poly sphere (latitude-longitude).</summary>
    public static Mesh Sphere(float radius, int segments = 12, int rings = 8, Color? color = null)
    {
        var b = new MeshBuilder { CurrentColor = color ?? Color.White };
        b.AddSphere(Vector3.Zero, radius, segments, rings);
        return b.ToMesh("Sphere");
    }

    public void AddSphere(Vector3 center, float radius, int segments, int rings)
    {
        segments = Math.Max(3, segments);
        // At least two rings, so that the first and last bands below are different ones.
        rings = Math.Max(2, rings);
        Vector3 P(int ring, int seg)
        {
            // Ring 0 is the +y pole and ring number rings the -y pole; with 8 rings, ring 4 is the
            // equator.
            var theta = MathF.PI * ring / rings;
            var phi = MathF.Tau * seg / segments;
            return center + new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi)) * radius;
        }
        for (var r = 0; r < rings; r++)
        for (var s = 0; s < segments; s++)
        {
            var a = P(r, s); var bb = P(r, s + 1); var c = P(r + 1, s + 1); var d = P(r + 1, s);
            // At the top a and bb are both the pole, at the bottom c and d are, so one triangle
            // fills the cell. With 12 segments and 8 rings that gives 12 + 12 + 6 * 12 * 2 = 168
            // triangles.
            if (r == 0) Triangle(a, d, c);
            else if (r == rings - 1) Triangle(a, d, bb);
            else Quad(a, d, c, bb);
        }
    }

    /// <summary>A horizontal plane facing up.</summary>
    public static Mesh Plane(float width, float depth, Color? color = null)
    {
        var b = new MeshBuilder { CurrentColor = color ?? Color.White };
        var w = width / 2f; var d = depth / 2f;
        // The corners run so that the normal is +y; width 4 and depth 2 span x -2..2 and z -1..1.
        b.Quad(new Vector3(-w, 0, -d), new Vector3(-w, 0, d), new Vector3(w, 0, d), new Vector3(w, 0, -d));
        return b.ToMesh("Plane");
    }

    /// <summary>
    /// Terrain from a grid of heights (index [x, z]), cells of <paramref name="cellSize"/>, origin at the grid's
    /// first corner; each triangle is coloured by <paramref name="colorAt"/> at its centre (world height, slope 0..1).
    /// </summary>
    public static Mesh Heightfield(float[,] heights, float cellSize, Func<Vector3, float, Color> colorAt)
    {
        var b = new MeshBuilder();
        var nx = heights.GetLength(0);
        var nz = heights.GetLength(1);
        Vector3 P(int x, int z) => new(x * cellSize, heights[x, z], z * cellSize);
        // Cells lie between samples: 3 by 3 heights give 4 cells and 8 triangles, and fewer than
        // two samples along either axis give an empty mesh.
        for (var x = 0; x < nx - 1; x++)
        for (var z = 0; z < nz - 1; z++)
        {
            var p00 = P(x, z); var p10 = P(x + 1, z); var p01 = P(x, z + 1); var p11 = P(x + 1, z + 1);
            // Alternate the diagonal for a less regular low-poly look.
            if (((x + z) & 1) == 0)
            {
                // Even cells are cut from p00 to p11, odd ones from p01 to p10; both orders keep
                // the upper side outward.
                b.TriangleColored(p00, p01, p11, colorAt);
                b.TriangleColored(p00, p11, p10, colorAt);
            }
            else
            {
                b.TriangleColored(p00, p01, p10, colorAt);
                b.TriangleColored(p10, p01, p11, colorAt);
            }
        }
        return b.ToMesh("Terrain");
    }

    private void TriangleColored(Vector3 a, Vector3 b, Vector3 c, Func<Vector3, float, Color> colorAt)
    {
        // Slope is 0 for level ground, about 0.29 at 45 degrees and 1 for a vertical face. The
        // colour replaces CurrentColor just before Triangle reads it.
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        CurrentColor = colorAt((a + b + c) / 3f, 1f - MathF.Abs(n.Y));
        Triangle(a, b, c);
    }
}
