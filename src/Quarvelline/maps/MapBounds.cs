using System.Numerics;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Maths;

namespace Quarvelline.Maps;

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
