using System.Numerics;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Maths;

namespace Quarvelline.Maps;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct WorldBox(Vector3 Center, Vector3 Size)
{
    public Vector3 Min => Center - Size * 0.5f;
    public Vector3 Max => Center + Size * 0.5f;

    /// <summary>Whether the point lies inside or on the box; an axis whose size is not a number does not bound.</summary>
    public bool Contains(Vector3 p) => Inside(p.X, Center.X, Size.X) && Inside(p.Y, Center.Y, Size.Y) && Inside(p.Z, Center.Z, Size.Z);

    private static bool Inside(float p, float center, float size)
    {
        if (float.IsNaN(size)) return true;
        // A negative size is read as its magnitude, so a sign slip never turns the whole map into "outside".
        var half = MathF.Abs(size) * 0.5f;
        return p >= center - half && p <= center + half;
    }
}

/// <summary>Returns a drone that has left the playable box to its spawn pose, without penalty.</summary>
public sealed class MapBounds : Component
{
    public Vector3 size = new(400f, 150f, 400f);
    public DroneController? drone;

    /// <summary>The box centred on this object's world position, along the world axes whatever the object's rotation.</summary>
    public WorldBox WorldBounds => new(Transform.Position, size);

    protected override void OnCreate()
    {
        if (!drone.IsAlive()) drone = GameObject.FindAnyObjectByType<DroneController>();
    }

    protected override void OnFixedUpdate()
    {
        var d = drone;
        if (d is null || d.IsDestroyed || d.IsCrashed) return;
        var body = d.Body;
        if (body is null) return;
        if (!WorldBounds.Contains(body.Position)) d.Respawn();
    }
}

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
