/*
 * Supplies a single sphere shape, and reports a shape change whenever the radius is set.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quarvelline.Engine.Physics;

public sealed class SphereCollider : PrimitiveCollider
{
    private float radius = 0.5f;

    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        // A sphere cannot stretch, so the largest absolute axis wins: scale (1, -3, 2) turns
        // radius 0.5 into 1.5.
        var k = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        yield return Offset(new SphereShape(Positive(Radius * k)), Center * scale);
    }
}
