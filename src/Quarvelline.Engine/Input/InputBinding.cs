namespace Quarvelline.Engine.Input;

/// <summary>One binding of an action: a default path, an optional override, its groups and a stable id.</summary>
public sealed class InputBinding
{
    internal InputBinding(InputAction action, string path, string groups, Guid id)
    {
        Action = action;
        Path = path ?? "";
        Groups = groups ?? "";
        Id = id;
    }

    public InputAction Action { get; }
    public Guid Id { get; }
    public string Path { get; }

    /// <summary>Binding groups separated by ';' ("Controller", "Keyboard").</summary>
    public string Groups { get; }

    public string? OverridePath { get; internal set; }
    public string? OverrideInteractions { get; internal set; }
    public string? OverrideProcessors { get; internal set; }

    public bool HasOverride => OverridePath is not null || OverrideInteractions is not null || OverrideProcessors is not null;

    /// <summary>The override path when set, else the default path.</summary>
    public string EffectivePath => OverridePath ?? Path;

    public string ToDisplayString() => InputPath.ToDisplayString(EffectivePath);

    // Controls the effective path resolved to, for the device set of version resolvedFor.
    internal readonly List<InputControl> Resolved = new();
    internal int ResolvedFor = -1;
    internal InputSystem? ResolvedIn;

    internal void Invalidate() => ResolvedFor = -1;

    internal List<InputControl> Controls(InputSystem system)
    {
        if (ResolvedFor == system.DeviceVersion && ReferenceEquals(ResolvedIn, system)) return Resolved;
        Resolved.Clear();
        var path = EffectivePath;
        if (!string.IsNullOrEmpty(path))
        {
            var devices = system.Devices;
            for (var d = 0; d < devices.Count; d++)
            {
                var controls = devices[d].Controls;
                for (var c = 0; c < controls.Count; c++)
                    if (InputPath.Matches(path, controls[c])) Resolved.Add(controls[c]);
            }
        }
        ResolvedFor = system.DeviceVersion;
        ResolvedIn = system;
        return Resolved;
    }
}
