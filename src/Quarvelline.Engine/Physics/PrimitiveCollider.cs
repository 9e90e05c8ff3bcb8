using System.Numerics;

namespace Quarvelline.Engine.Physics;

/// <summary>A collider of one convex shape, offset from the object's origin by <see cref="Center"/>.</summary>
public abstract class PrimitiveCollider : Collider
{
    private Vector3 center;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
}
