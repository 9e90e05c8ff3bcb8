using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quarvelline.Engine.Physics;

/// <summary>
/// A solid shape. On an object with a rigid body (or below one) it is part of that body; elsewhere it is
/// static geometry.
/// </summary>
public abstract class Collider : Component
{
    internal RigidBody? owner;
    internal Jitter2.Dynamics.RigidBody? staticBody;
    // Static geometry: place in the world's list (-1: not static), pending rebuild, what it was built from.
    internal int staticIndex = -1;
    internal bool staticDirty;
    internal int staticStamp;
    internal Vector3 builtScale;

    public PhysicsMaterial? SharedMaterial { get; set; }

    /// <summary>A trigger takes no part in contacts (and reports nothing).</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The rigid body this collider belongs to, if any.</summary>
    public RigidBody? AttachedBody => owner;

    internal PhysicsMaterial Material => SharedMaterial ?? PhysicsMaterial.Default;

    /// <summary>Jitter shapes in the collider's own frame, already scaled.</summary>
    internal abstract IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale);

    protected override void OnEnable() => GameHost.Current?.Physics.AddCollider(this);
    protected override void OnDisable() => GameHost.Current?.Physics.RemoveCollider(this);

    protected override void OnCloned(Component original)
    {
        owner = null;
        staticBody = null;
        staticIndex = -1;
        staticDirty = false;
    }

    /// <summary>Call after a change of the shape's settings: the body or static geometry is rebuilt before the next step.</summary>
    protected void ShapeChanged()
    {
        if (IsActiveAndEnabled) GameHost.Current?.Physics.ColliderChanged(this);
    }

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    internal static RigidBodyShape Offset(RigidBodyShape shape, Vector3 offset)
        => offset == Vector3.Zero || !Maths.VectorMath.IsFinite(offset) ? shape : new TransformedShape(shape, J(offset));

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    internal static float Positive(float v, float fallback = 0.001f) => float.IsFinite(v) && v > 0.0001f ? v : fallback;
}

/// <summary>A collider of one convex shape, offset from the object's origin by <see cref="Center"/>.</summary>
public abstract class PrimitiveCollider : Collider
{
    private Vector3 center;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
}

public sealed class BoxCollider : PrimitiveCollider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        var s = Abs(Size * scale);
        yield return Offset(new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z)), Center * scale);
    }
}

public sealed class SphereCollider : PrimitiveCollider
{
    private float radius = 0.5f;

    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        var k = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        yield return Offset(new SphereShape(Positive(Radius * k)), Center * scale);
    }
}

/// <summary>A capsule along the object's y axis; Height includes the two caps.</summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }
    public float Height { get => height; set { height = value; ShapeChanged(); } }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        var r = Positive(Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        var h = MathF.Max(0f, Height * MathF.Abs(scale.Y) - 2f * r);
        yield return Offset(new CapsuleShape(r, Positive(h)), Center * scale);
    }
}

/// <summary>Static triangle geometry.</summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] indices = Array.Empty<int>();

    public void SetTriangles(Vector3[] meshVertices, int[] meshIndices)
    {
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
            if ((uint)a >= vertices.Length || (uint)b >= vertices.Length || (uint)c >= vertices.Length) continue;
            var va = vertices[a] * scale; var vb = vertices[b] * scale; var vc = vertices[c] * scale;
            if (!Maths.VectorMath.IsFinite(va) || !Maths.VectorMath.IsFinite(vb) || !Maths.VectorMath.IsFinite(vc)) continue;
            if (Vector3.Cross(vb - va, vc - va).LengthSquared() < 1e-12f) continue; // degenerate
            triangles.Add(new JTriangle(J(va), J(vb), J(vc)));
        }
        if (triangles.Count == 0) return Array.Empty<RigidBodyShape>();
        var mesh = new TriangleMesh(triangles.ToArray(), true);
        return TriangleShape.CreateAllShapes(mesh);
    }
}

/// <summary>
/// Static terrain from a grid of heights (index [x, z]) with its first corner at the object's origin. Each cell is
/// one convex solid reaching some depth below the surface, so that a small, fast body that reaches the surface is
/// pushed back up instead of slipping through a surface of no thickness. A cell whose four corners are not close
/// to one plane is split along the drawn diagonal into two, so what you see is what you hit.
/// </summary>
public sealed class HeightfieldCollider : Collider
{
    /// <summary>How far a cell's corners may stand off one plane before the cell is split in two, m.</summary>
    public const float PlanarTolerance = 0.05f;

    private float[,] heights = new float[0, 0];
    private float cellSize = 1f;

    public void SetHeights(float[,] gridHeights, float gridCellSize)
    {
        heights = gridHeights ?? new float[0, 0];
        cellSize = gridCellSize;
        ShapeChanged();
    }

    public float CellSize => cellSize;

    /// <summary>How far below the surface the ground is solid, m (before scaling).</summary>
    internal float Depth => MathF.Max(2f, float.IsFinite(cellSize) ? cellSize : 0f);

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        var nx = heights.GetLength(0);
        var nz = heights.GetLength(1);
        var shapes = new List<RigidBodyShape>();
        if (nx < 2 || nz < 2 || !(cellSize > 0) || !float.IsFinite(cellSize) || !Maths.VectorMath.IsFinite(scale)) return shapes;
        shapes.Capacity = (nx - 1) * (nz - 1);
        var down = new Vector3(0, -Depth, 0);
        Vector3 At(int x, int z)
        {
            var h = heights[x, z];
            return new Vector3(x * cellSize, float.IsFinite(h) ? h : 0f, z * cellSize);
        }
        void Solid(ReadOnlySpan<Vector3> top)
        {
            var points = new JVector[top.Length * 2];
            for (var i = 0; i < top.Length; i++)
            {
                points[i] = J(top[i] * scale);
                points[top.Length + i] = J((top[i] + down) * scale);
            }
            shapes.Add(new TerrainCellShape(points));
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        for (var x = 0; x < nx - 1; x++)
        for (var z = 0; z < nz - 1; z++)
        {
            Vector3 p00 = At(x, z), p10 = At(x + 1, z), p01 = At(x, z + 1), p11 = At(x + 1, z + 1);
            var twist = MathF.Abs(p00.Y + p11.Y - p10.Y - p01.Y) * 0.5f;
            if (twist <= PlanarTolerance)
            {
                corners[0] = p00; corners[1] = p10; corners[2] = p11; corners[3] = p01;
                Solid(corners);
            }
            // The same diagonals as the drawn terrain.
            else if (((x + z) & 1) == 0)
            {
                corners[0] = p00; corners[1] = p01; corners[2] = p11; Solid(corners[..3]);
                corners[0] = p00; corners[1] = p11; corners[2] = p10; Solid(corners[..3]);
            }
            else
            {
                corners[0] = p00; corners[1] = p01; corners[2] = p10; Solid(corners[..3]);
                corners[0] = p10; corners[1] = p01; corners[2] = p11; Solid(corners[..3]);
            }
        }
        return shapes;
    }
}
