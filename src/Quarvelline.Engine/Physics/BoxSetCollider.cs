using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quarvelline.Engine.Physics;

/// <summary>
/// Static geometry of many boxes, each with its own centre, size and rotation in the object's frame: one collider
/// and one body for a whole group of solid pieces (a district of walls, a copse of trees), so a dense map needs
/// neither an object nor a body per box.
/// </summary>
public sealed class BoxSetCollider : Collider
{
    private readonly List<(Vector3 Center, Vector3 Size, Quaternion Rotation)> boxes = new();

    public int Count => boxes.Count;

    public void Add(Vector3 center, Vector3 size, Quaternion rotation)
    {
        boxes.Add((center, size, rotation));
        ShapeChanged();
    }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        var shapes = new List<RigidBodyShape>(boxes.Count);
        foreach (var (center, size, rotation) in boxes)
        {
            if (!Maths.VectorMath.IsFinite(center) || !Maths.VectorMath.IsFinite(size)) continue;
            var s = Abs(size * scale);
            var box = new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z));
            var q = float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) && rotation.LengthSquared() > 1e-6f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
            var turn = JMatrix.CreateFromQuaternion(new JQuaternion(q.X, q.Y, q.Z, q.W));
            shapes.Add(new TransformedShape(box, J(center * scale), turn));
        }
        return shapes;
    }
}
