using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quarvelline.Engine.Physics;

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
