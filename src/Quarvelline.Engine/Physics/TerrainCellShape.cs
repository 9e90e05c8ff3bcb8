using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quarvelline.Engine.Physics;

/// <summary>
/// One terrain cell as a convex solid: the four corners of the cell's surface and the same four a fixed depth
/// below. Its mass properties are a plain box estimate (terrain is static, they are never used), so building
/// thousands of cells costs next to nothing.
/// </summary>
internal sealed class TerrainCellShape : RigidBodyShape
{
    private readonly JVector[] points;
    private readonly JVector center;

    public TerrainCellShape(JVector[] corners)
    {
        points = corners;
        var sum = JVector.Zero;
        foreach (var p in corners) sum += p;
        center = sum * (1f / corners.Length);
        UpdateWorldBoundingBox();
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var best = 0;
        var bestDot = JVector.Dot(points[0], direction);
        for (var i = 1; i < points.Length; i++)
        {
            var d = JVector.Dot(points[i], direction);
            if (d > bestDot) { bestDot = d; best = i; }
        }
        result = points[best];
    }

    public override void GetCenter(out JVector point) => point = center;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        foreach (var p in points)
        {
            var w = JVector.Transform(p, orientation) + position;
            min = JVector.Min(min, w);
            max = JVector.Max(max, w);
        }
        box = new JBoundingBox(min, max);
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        foreach (var p in points)
        {
            min = JVector.Min(min, p);
            max = JVector.Max(max, p);
        }
        var s = max - min;
        mass = MathF.Max(1e-3f, s.X * s.Y * s.Z);
        var k = mass / 12f;
        inertia = new JSymmetricMatrix(k * (s.Y * s.Y + s.Z * s.Z), 0, 0, k * (s.X * s.X + s.Z * s.Z), 0, k * (s.X * s.X + s.Y * s.Y));
        com = center;
    }
}
