/*
 * Holds the surface values that PhysicsWorld merges through Combine when colliders touch. They are
 * read at contact time, so a change needs no shape rebuild.
 */
namespace Quarvelline.Engine.Physics;

/// <summary>Bounce and friction of a collider's surface.</summary>
public sealed class PhysicsMaterial
{
    public PhysicsMaterial(string name) => Name = name;

    public string Name { get; }
    public float Bounciness { get; set; }
    public float DynamicFriction { get; set; } = 0.6f;
    public float StaticFriction { get; set; } = 0.6f;
    public CombineMode BounceCombine { get; set; } = CombineMode.Average;
    public CombineMode FrictionCombine { get; set; } = CombineMode.Average;

    /// <summary>Used where a collider has no material of its own.</summary>
    public static PhysicsMaterial Default { get; } = new("Default");

    public static float Combine(float a, CombineMode modeA, float b, CombineMode modeB)
    {
        // Taking the larger mode makes the result independent of argument order: Average (0) with
        // Maximum (3) gives Maximum, so 0.2 and 0.8 combine to 0.8, not 0.5.
        var mode = (CombineMode)Math.Max((int)modeA, (int)modeB);
        return mode switch
        {
            CombineMode.Minimum => MathF.Min(a, b),
            CombineMode.Multiply => a * b,
            CombineMode.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
