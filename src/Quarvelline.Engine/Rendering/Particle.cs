using System.Numerics;

namespace Quarvelline.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Euler angles in radians about x, y and z.</summary>
    public Vector3 Rotation;
    public Vector3 AngularVelocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    public readonly float NormalizedAge => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
