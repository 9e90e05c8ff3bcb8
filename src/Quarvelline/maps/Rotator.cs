using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Maths;

namespace Quarvelline.Maps;

/// <summary>Turns a prop (a windmill, a fan) about an axis of its own at a constant rate of scaled time.</summary>
public sealed class Rotator : Component
{
    public Vector3 axis = new(0f, 0f, 1f);
    /// <summary>Degrees per second.</summary>
    public float speed = 30f;

    public void Configure(Vector3 localAxis, float degreesPerSecond)
    {
        axis = localAxis;
        speed = degreesPerSecond;
    }

    protected override void OnUpdate()
    {
        var angle = speed * Time.DeltaTime;
        // A zero or broken axis or rate leaves the prop where it is rather than spoiling its rotation.
        if (!float.IsFinite(angle) || angle == 0f || !VectorMath.IsFinite(axis) || axis.LengthSquared() < 1e-12f) return;
        var t = Transform;
        t.LocalRotation = Quaternion.Normalize(t.LocalRotation * Rotation3.AngleAxis(angle, axis));
    }
}
