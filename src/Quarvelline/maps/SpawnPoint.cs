using Quarvelline.Engine;

namespace Quarvelline.Maps;

/// <summary>A marker whose object's world pose is a start or respawn pose; the drone faces along its forward axis.</summary>
public sealed class SpawnPoint : Component
{
}
