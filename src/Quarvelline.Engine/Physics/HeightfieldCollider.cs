using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quarvelline.Engine.Physics;

/// <summary>
/// Static terrain from a grid of heights (index [x, z]) with its first corner at the object's origin. Each drawn
/// triangle is solid to some depth below the surface, so that a small, fast body that reaches the surface is
/// pushed back up instead of slipping through a surface of no thickness.
/// </summary>
public sealed class HeightfieldCollider : Collider
{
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
        var down = new Vector3(0, -Depth, 0);
        Vector3 At(int x, int z)
        {
            var h = heights[x, z];
            return new Vector3(x * cellSize, float.IsFinite(h) ? h : 0f, z * cellSize);
        }
        var points = new JVector[6];
        void Prism(Vector3 a, Vector3 b, Vector3 c)
        {
            if (Vector3.Cross(b - a, c - a).LengthSquared() * scale.LengthSquared() < 1e-12f) return;
            points[0] = J(a * scale); points[1] = J(b * scale); points[2] = J(c * scale);
            points[3] = J((a + down) * scale); points[4] = J((b + down) * scale); points[5] = J((c + down) * scale);
            shapes.Add(new PointCloudShape(points));
        }
        for (var x = 0; x < nx - 1; x++)
        for (var z = 0; z < nz - 1; z++)
        {
            Vector3 p00 = At(x, z), p10 = At(x + 1, z), p01 = At(x, z + 1), p11 = At(x + 1, z + 1);
            // The same diagonals as the drawn terrain, so what you see is what you hit.
            if (((x + z) & 1) == 0) { Prism(p00, p01, p11); Prism(p00, p11, p10); }
            else { Prism(p00, p01, p10); Prism(p10, p01, p11); }
        }
        return shapes;
    }
}
