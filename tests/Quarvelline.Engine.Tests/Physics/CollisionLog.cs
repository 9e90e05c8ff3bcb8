using System.Numerics;
using Quarvelline.Engine.Physics;

namespace Quarvelline.Engine.Tests.Physics;

/// <summary>Keeps what each collision-begin report said.</summary>
public sealed class CollisionLog : Component
{
    public readonly List<(Vector3 RelativeVelocity, Vector3 Normal, int Contacts, Collider? Own, Collider? Other)> Reports = new();

    /// <summary>|relative velocity . first normal| of each report, as the drone judges an impact.</summary>
    public IEnumerable<float> NormalSpeeds => Reports.Select(r => MathF.Abs(Vector3.Dot(r.RelativeVelocity, r.Normal)));

    protected override void OnCollisionBegin(Collision collision)
        => Reports.Add((collision.RelativeVelocity, collision.GetContact(0).Normal, collision.ContactCount, collision.Collider, collision.OtherCollider));
}
