/*
 * Answers whether a named action is pressed, by asking the controls its bindings resolve to. The
 * three queries share Any, which walks the bindings in InputSystem.Current and stops at the first
 * control that passes. Override methods change a binding and then invalidate it, so the next query
 * resolves its controls again.
 */
namespace Quarvelline.Engine.Input;

/// <summary>A button action: pressed while any control of its bindings is pressed.</summary>
public sealed class InputAction
{
    private readonly List<InputBinding> bindings = new();

    internal InputAction(InputActionMap map, string name, InputActionType type)
    {
        Map = map;
        Name = name;
        Type = type;
        Id = Guid.NewGuid();
    }

    public InputActionMap Map { get; }
    public string Name { get; }
    public InputActionType Type { get; }
    public Guid Id { get; }

    public IReadOnlyList<InputBinding> Bindings => bindings;

    public bool Enabled { get; private set; }

    public InputBinding AddBinding(string path, string groups = "", Guid? id = null)
    {
        var b = new InputBinding(this, path, groups, id ?? Guid.NewGuid());
        bindings.Add(b);
        return b;
    }

    /// <summary>
    /// On a disposed asset this leaves the action disabled.
    /// </summary>
    public void Enable() => Enabled = !Map.Asset.IsDisposed;
    public void Disable() => Enabled = false;

    /// <summary>A control of a binding went down this frame.</summary>
    public bool WasPressedThisFrame() => Enabled && Any(static c => c.WasPressedThisFrame);

    /// <summary>
    /// One control going up is enough, even while another one still holds the action pressed.
    /// </summary>
    public bool WasReleasedThisFrame() => Enabled && Any(static c => c.WasReleasedThisFrame);

    public bool IsPressed() => Enabled && Any(static c => c.IsPressed);

    private bool Any(Func<InputControl, bool> test)
    {
        // Without a current input system each query is false.
        var system = InputSystem.Current;
        if (system is null) return false;
        for (var b = 0; b < bindings.Count; b++)
        {
            var controls = bindings[b].Controls(system);
            for (var i = 0; i < controls.Count; i++)
                if (test(controls[i])) return true;
        }
        return false;
    }

    public void ApplyBindingOverride(int bindingIndex, string? path)
    {
        var b = bindings[bindingIndex];
        // A null path takes the path override away. Invalidate has to follow, or the binding would
        // keep its old controls.
        b.OverridePath = path;
        b.Invalidate();
    }

    public void RemoveBindingOverride(int bindingIndex)
    {
        var b = bindings[bindingIndex];
        // Clears all three overrides, not just the path.
        b.OverridePath = b.OverrideInteractions = b.OverrideProcessors = null;
        b.Invalidate();
    }

    public string GetBindingDisplayString(int bindingIndex) =>
        (uint)bindingIndex < (uint)bindings.Count ? bindings[bindingIndex].ToDisplayString() : "";

    /// <summary>Starts nothing until <see cref="RebindingOperation.Start"/> is called.</summary>
    public RebindingOperation PerformInteractiveRebinding(int bindingIndex) => new(this, bindingIndex);

    public override string ToString() => Map.Name + "/" + Name;
}
