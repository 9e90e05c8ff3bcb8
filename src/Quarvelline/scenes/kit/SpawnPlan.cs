using System.Numerics;
using Quarvelline.Engine.Maths;

namespace Quarvelline.Scenes.Kit;

/// <summary>A start pose: where the drone stands and the heading it faces (degrees about the vertical).</summary>
public readonly record struct SpawnPlan(Vector3 Position, float Yaw)
{
    public Quaternion Rotation => Rotation3.Euler(0f, Yaw, 0f);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
}
