using System.Numerics;

namespace Quarvelline.Engine.Physics;

// Placeholder shapes of the physics components; the physics layer fills them in.
public abstract class Collider : Component
{
    public PhysicsMaterial? SharedMaterial { get; set; }
    public bool IsTrigger { get; set; }
}

public sealed class PhysicsMaterial
{
    public PhysicsMaterial(string name) => Name = name;
    public string Name { get; }
    public float Bounciness { get; set; }
    public float DynamicFriction { get; set; } = 0.6f;
    public float StaticFriction { get; set; } = 0.6f;
    public CombineMode BounceCombine { get; set; } = CombineMode.Average;
    public CombineMode FrictionCombine { get; set; } = CombineMode.Average;
}

public enum CombineMode { Average = 0, Minimum = 1, Multiply = 2, Maximum = 3 }

public sealed class RigidBody : Component
{
    public float Mass { get; set; } = 1f;
    public bool UseGravity { get; set; } = true;
    public bool Interpolate { get; set; }
    public bool ContinuousCollision { get; set; }
    public bool IsKinematic { get; set; }
    public float MaxAngularSpeed { get; set; } = 7f;
    public float LinearDamping { get; set; }
    public float AngularDamping { get; set; }
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 LinearVelocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public void AddForce(Vector3 force) { }
    public void AddAngularAcceleration(Vector3 acceleration) { }
}

public sealed class PhysicsWorld : EngineSystem
{
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
}

public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
}

public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
}

public sealed class HeightfieldCollider : Collider
{
    public void SetHeights(float[,] heights, float cellSize) { }
}
