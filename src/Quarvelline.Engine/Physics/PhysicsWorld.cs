using System.Numerics;

namespace Quarvelline.Engine.Physics;

/// <summary>One contact point of a collision report.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// A collision-begin report as seen from the receiving body: the other collider, the relative velocity
/// before the solve and the contact points with normals.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] contacts = new ContactPoint[4];

    public Collider? Collider { get; internal set; }
    public Collider? OtherCollider { get; internal set; }
    public RigidBody? OtherBody { get; internal set; }
    public GameObject? OtherObject => OtherCollider?.GameObject;

    /// <summary>Velocity of the receiving body relative to the other, before the solve, m/s.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount { get; internal set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return contacts[index];
    }

    internal void SetContact(int index, ContactPoint contact) => contacts[index] = contact;
}
