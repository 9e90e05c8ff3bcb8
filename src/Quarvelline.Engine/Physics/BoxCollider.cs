/*
 * Yields one box built from absolute scaled edge lengths, so mirrored scale works and an edge of
 * 0.0001 or less, or non-finite, becomes 0.001.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quarvelline.Engine.Physics;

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
