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
