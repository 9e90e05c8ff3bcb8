/*
 * Appends one "tag:event" string to a shared static list for each lifecycle callback a component
 * receives, so the call order across several objects can be compared as text.
 */
namespace Quarvelline.Engine.Tests.Core;

public sealed class Recorder : Component
{
    /// <summary>
    /// Shared by every instance, and nothing here empties it, so entries last until a caller clears
    /// them.
    /// </summary>
    public static readonly List<string> Calls = new();
    public string? Tag;
    public Recorder? Peer;
    /// <summary>
    /// Read at call time, so a Tag set after creation shows only in later entries.
    /// </summary>
    private string T => Tag ?? GameObject.Name;

    protected override void OnCreate() => Calls.Add($"{T}:create");
    protected override void OnStart() => Calls.Add($"{T}:start");
    protected override void OnEnable() => Calls.Add($"{T}:enable");
    protected override void OnDisable() => Calls.Add($"{T}:disable");
    protected override void OnUpdate() => Calls.Add($"{T}:update");
    protected override void OnFixedUpdate() => Calls.Add($"{T}:fixed");
    protected override void OnLateUpdate() => Calls.Add($"{T}:late");
    protected override void OnDestroy() => Calls.Add($"{T}:destroy");
    protected override void OnApplicationFocus(bool focused) => Calls.Add($"{T}:focus {focused}");
}
