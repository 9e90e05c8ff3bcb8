using System.Numerics;

namespace Quarvelline.Engine.Physics;

/// <summary>
/// A collision-begin report as seen from the receiving body: the other collider, the relative velocity
/// before the solve and the contact points with normals pointing at the receiver.
/// Reports are reused: read them in the callback, don't keep them.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] contacts = new ContactPoint[4];

    public Collider? Collider { get; internal set; }
    public Collider? OtherCollider { get; internal set; }
    public RigidBody? OtherBody { get; internal set; }
    public GameObject? OtherObject => OtherCollider?.GameObject ?? OtherBody?.GameObject;

    /// <summary>Velocity of the receiving body relative to the other at the first contact, before the solve, m/s.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount { get; internal set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return contacts[index];
    }

    internal void SetContact(int index, ContactPoint contact) => contacts[index] = contact;

    internal RigidBody Receiver { get; set; } = null!;

    /// <summary>Combined bounciness of the two colliders.</summary>
    internal float Bounce { get; set; }
}
