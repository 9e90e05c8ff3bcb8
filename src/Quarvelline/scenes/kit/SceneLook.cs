using Quarvelline.Engine;

namespace Quarvelline.Scenes.Kit;

/// <summary>Applies a map's look as the scene wakes, before the graphics manager applies the player's options.</summary>
public sealed class SceneLook : Component
{
    public MapLook? look;

    protected override void OnCreate() => look?.Apply();
}
