namespace Quarvelline.Engine.Tests.Physics;

/// <summary>Runs an action in each fixed update, before the physics step.</summary>
public sealed class FixedAction : Component
{
    public Action? Action;
    protected override void OnFixedUpdate() => Action?.Invoke();
}
