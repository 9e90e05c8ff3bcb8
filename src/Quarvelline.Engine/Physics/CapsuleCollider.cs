/*
 * Yields one upright capsule whose radius follows the larger of the x and z scales, since its
 * cross-section must stay round.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quarvelline.Engine.Physics;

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
        // At unit scale the defaults leave 2 - 2 * 0.5 = 1 between the caps; a shorter Height
        // stops at 0, which Positive makes 0.001.
        var h = MathF.Max(0f, Height * MathF.Abs(scale.Y) - 2f * r);
        yield return Offset(new CapsuleShape(r, Positive(h)), Center * scale);
    }
}
