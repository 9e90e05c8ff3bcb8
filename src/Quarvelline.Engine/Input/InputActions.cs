/*
 * Connects named actions to device controls through text paths and keeps overrides of those paths.
 * An asset owns maps, a map owns actions and an action owns bindings; enabling runs down that
 * chain to a flag on each action. A query such as IsPressed asks each binding for its controls,
 * which the binding finds with InputPath.Matches and caches until the device set changes or it is
 * invalidated. Overrides are saved and loaded as JSON matched by binding id, so ids have to stay
 * the same between runs.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Quarvelline.Engine.Logging;

namespace Quarvelline.Engine.Input;

/// <summary>
/// Binding paths: "&lt;Layout&gt;/control/path" matches that control on every device of the layout
/// ("&lt;Gamepad&gt;/buttonNorth", "&lt;Keyboard&gt;/r"); "/Gamepad1/buttonNorth" names one device by its path;
/// "&lt;Gamepad&gt;" alone matches every control of the layout.
/// </summary>
public static class InputPath
{
    /// <summary>
    /// An empty or unreadable path matches nothing. Upper and lower case are treated alike in both
    /// parts.
    /// </summary>
    public static bool Matches(string? path, InputControl control)
    {
        if (string.IsNullOrEmpty(path)) return false;
        if (!Split(path, out var device, out var controlPath, out var isLayout)) return false;
        var d = control.Device;
        // Split took the leading slash off the device name, so it is put back to compare with the
        // device's path.
        var deviceMatches = isLayout
            ? device.Equals(d.Layout, StringComparison.OrdinalIgnoreCase)
            : ("/" + device.ToString()).Equals(d.Path, StringComparison.OrdinalIgnoreCase);
        if (!deviceMatches) return false;
        if (controlPath.IsEmpty) return true;
        return controlPath.Equals(control.RelativePath, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Splits a path into its device part (layout name or device path without the slash) and control part.</summary>
    public static bool Split(string path, out ReadOnlySpan<char> device, out ReadOnlySpan<char> control, out bool isLayout)
    {
        var s = path.AsSpan().Trim();
        device = control = default;
        isLayout = false;
        // "<Gamepad>/dpad/up" has '>' at index 8, giving device "Gamepad" and control "dpad/up".
        if (s.Length > 1 && s[0] == '<')
        {
            var close = s.IndexOf('>');
            // Covers a missing '>' (-1) and an empty layout name "<>" (1).
            if (close < 2) return false;
            device = s[1..close];
            isLayout = true;
            var rest = s[(close + 1)..];
            control = rest.TrimStart('/');
            return true;
        }
        if (s.Length > 1 && s[0] == '/')
        {
            // "/Gamepad1/dpad/up" gives device "Gamepad1" and control "dpad/up": only the first
            // slash separates. Without a second slash the control part stays empty and stands for
            // the whole device.
            var rest = s[1..];
            var slash = rest.IndexOf('/');
            device = slash < 0 ? rest : rest[..slash];
            control = slash < 0 ? default : rest[(slash + 1)..];
            return !device.IsEmpty;
        }
        return false;
    }

    /// <summary>The layout form of a control's path: "&lt;Joystick&gt;/button3".</summary>
    public static string ForControl(InputControl control) => "<" + control.Device.Layout + ">/" + control.RelativePath;

    /// <summary>
    /// Sample devices used just to look up display names, so a path can be named with no such
    /// device connected. They are built on first use. A layout without an entry here gets "" as its
    /// name.
    /// </summary>
    private static readonly Lazy<Dictionary<string, InputDevice>> Templates = new(() => new(StringComparer.OrdinalIgnoreCase)
    {
        ["Keyboard"] = new Keyboard(),
        ["Mouse"] = new Mouse(),
        ["Gamepad"] = new Gamepad(),
        ["Joystick"] = new Joystick("Joystick", 12, 32, 2),
        ["Touchscreen"] = new Touchscreen(),
    });

    /// <summary>A short human-readable name for a binding path ("R", "Button 3"), or "" when it names nothing known.</summary>
    public static string ToDisplayString(string? path)
    {
        // A path for a whole device has no control to name, so it gives "" too.
        if (string.IsNullOrEmpty(path) || !Split(path, out var device, out var control, out var isLayout) || control.IsEmpty) return "";
        var layout = device.ToString();
        if (!isLayout)
        {
            // "/Joystick1" → "Joystick"
            layout = layout.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
        }
        if (!Templates.Value.TryGetValue(layout, out var template)) return "";
        var c = template.TryGetChildControl(control.ToString());
        if (c is not null) return c.DisplayName;
        // For joystick controls the sample device does not have, the number is read from the name:
        // "button40" gives "Button 40". The offsets 6 and 4 are the lengths of "button" and
        // "axis".
        if (layout.Equals("Joystick", StringComparison.OrdinalIgnoreCase))
        {
            var name = control.ToString();
            if (name.StartsWith("button", StringComparison.OrdinalIgnoreCase) && int.TryParse(name.AsSpan(6), out var n)) return "Button " + n;
            if (name.StartsWith("axis", StringComparison.OrdinalIgnoreCase) && int.TryParse(name.AsSpan(4), out var a)) return "Axis " + a;
        }
        return "";
    }
}

/// <summary>
/// The kind an action is created with; AddAction uses Button by default.
/// </summary>
public enum InputActionType
{
    Button,
}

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

    /// <summary>
    /// These setters do not drop the cached controls; whoever changes the path must call Invalidate
    /// afterwards.
    /// </summary>
    public string? OverridePath { get; internal set; }
    public string? OverrideInteractions { get; internal set; }
    public string? OverrideProcessors { get; internal set; }

    public bool HasOverride => OverridePath is not null || OverrideInteractions is not null || OverrideProcessors is not null;

    /// <summary>The override path when set, else the default path.</summary>
    public string EffectivePath => OverridePath ?? Path;

    public string ToDisplayString() => InputPath.ToDisplayString(EffectivePath);

    // Controls the effective path resolved to, for the device set of version resolvedFor.
    internal readonly List<InputControl> Resolved = new();
    /// <summary>
    /// -1 means not resolved, which relies on DeviceVersion never being -1.
    /// </summary>
    internal int ResolvedFor = -1;
    internal InputSystem? ResolvedIn;

    internal void Invalidate() => ResolvedFor = -1;

    /// <summary>
    /// Returns the cached list itself, which the next resolve clears and refills, so callers should
    /// read it at once and not change it.
    /// </summary>
    internal List<InputControl> Controls(InputSystem system)
    {
        // The version alone is not enough: another InputSystem could have the same number, so the
        // instance is compared as well.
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
        // Stored even when nothing matched, so a binding without a device is not searched again at
        // each query.
        ResolvedFor = system.DeviceVersion;
        ResolvedIn = system;
        return Resolved;
    }
}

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

    /// <summary>
    /// Pass a fixed id if overrides are to be reloaded in a later run. An omitted id is newly
    /// generated each time, and saved records would no longer find the binding.
    /// </summary>
    public InputBinding AddBinding(string path, string groups = "", Guid? id = null)
    {
        var b = new InputBinding(this, path, groups, id ?? Guid.NewGuid());
        bindings.Add(b);
        return b;
    }

    /// <summary>
    /// Once the asset is disposed this yields false, so its actions cannot be switched on again.
    /// </summary>
    public void Enable() => Enabled = !Map.Asset.IsDisposed;
    public void Disable() => Enabled = false;

    /// <summary>A control of a binding went down this frame.</summary>
    public bool WasPressedThisFrame() => Enabled && Any(static c => c.WasPressedThisFrame);

    /// <summary>
    /// True when one control goes up, even if another binding's control is still held; IsPressed is
    /// then true in the same frame.
    /// </summary>
    public bool WasReleasedThisFrame() => Enabled && Any(static c => c.WasReleasedThisFrame);

    public bool IsPressed() => Enabled && Any(static c => c.IsPressed);

    /// <summary>
    /// Shared by the three queries. It stops at the first control that passes, and gives false when
    /// no input system is current.
    /// </summary>
    private bool Any(Func<InputControl, bool> test)
    {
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

    /// <summary>
    /// Sets only the path; null returns the binding to its default. An index out of range throws,
    /// unlike in GetBindingDisplayString.
    /// </summary>
    public void ApplyBindingOverride(int bindingIndex, string? path)
    {
        var b = bindings[bindingIndex];
        b.OverridePath = path;
        b.Invalidate();
    }

    public void RemoveBindingOverride(int bindingIndex)
    {
        var b = bindings[bindingIndex];
        // Interactions and processors are cleared along with the path, so HasOverride turns false
        // and the binding is left out of the next save.
        b.OverridePath = b.OverrideInteractions = b.OverrideProcessors = null;
        b.Invalidate();
    }

    public string GetBindingDisplayString(int bindingIndex) =>
        (uint)bindingIndex < (uint)bindings.Count ? bindings[bindingIndex].ToDisplayString() : "";

    /// <summary>Starts nothing until <see cref="RebindingOperation.Start"/> is called.</summary>
    public RebindingOperation PerformInteractiveRebinding(int bindingIndex) => new(this, bindingIndex);

    public override string ToString() => Map.Name + "/" + Name;
}

/// <summary>
/// Named group of actions within one asset; enabling it sets the flag of the actions it holds at
/// that moment.
/// </summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> actions = new();

    internal InputActionMap(InputActionAsset asset, string name)
    {
        Asset = asset;
        Name = name;
    }

    public InputActionAsset Asset { get; }
    public string Name { get; }
    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>
    /// Names are not checked for duplicates, and the action starts disabled whatever state the
    /// others are in.
    /// </summary>
    public InputAction AddAction(string name, InputActionType type = InputActionType.Button)
    {
        var a = new InputAction(this, name, type);
        actions.Add(a);
        return a;
    }

    public InputAction? FindAction(string name)
    {
        // Exact, case-sensitive comparison; the first match in order of adding is returned.
        foreach (var a in actions) if (a.Name == name) return a;
        return null;
    }

    public void Enable() { foreach (var a in actions) a.Enable(); }
    public void Disable() { foreach (var a in actions) a.Disable(); }
}

/// <summary>
/// A named set of action maps, with binding overrides saved to and loaded from a JSON text:
/// {"bindings":[{"action":"Map/Action","id":"…","path":"…","interactions":"…","processors":"…"}]},
/// one record per binding with an override; a member without an override holds the text "null".
/// </summary>
public sealed class InputActionAsset : IDisposable
{
    /// <summary>The text written for a member that has no override.</summary>
    public const string NoOverride = "null";

    private readonly List<InputActionMap> maps = new();

    public InputActionAsset(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<InputActionMap> Maps => maps;
    public bool IsDisposed { get; private set; }

    public InputActionMap AddActionMap(string name)
    {
        var m = new InputActionMap(this, name);
        maps.Add(m);
        return m;
    }

    /// <summary>
    /// Evaluated lazily, so adding a map or action while looping over it throws.
    /// </summary>
    public IEnumerable<InputAction> AllActions => maps.SelectMany(m => m.Actions);

    public void Enable() { foreach (var m in maps) m.Enable(); }
    public void Disable() { foreach (var m in maps) m.Disable(); }

    public InputBinding? FindBinding(Guid id)
    {
        // A plain search through the whole tree; if two bindings share an id, the first is found.
        foreach (var m in maps)
            foreach (var a in m.Actions)
                foreach (var b in a.Bindings)
                    if (b.Id == id) return b;
        return null;
    }

    public void RemoveAllBindingOverrides()
    {
        foreach (var m in maps)
            foreach (var a in m.Actions)
                for (var i = 0; i < a.Bindings.Count; i++) a.RemoveBindingOverride(i);
    }

    public string SaveBindingOverridesAsJson()
    {
        var list = new List<OverrideRecord>();
        foreach (var m in maps)
            foreach (var a in m.Actions)
                foreach (var b in a.Bindings)
                {
                    if (!b.HasOverride) continue;
                    // With only the path overridden, interactions and processors are written as
                    // the text "null", which Member reads back as no override.
                    list.Add(new OverrideRecord(m.Name + "/" + a.Name, b.Id.ToString("D"),
                        b.OverridePath ?? NoOverride, b.OverrideInteractions ?? NoOverride, b.OverrideProcessors ?? NoOverride));
                }
        return JsonSerializer.Serialize(new OverrideText(list), JsonOptions);
    }

    /// <summary>
    /// Lays the overrides of a text over the bindings, matched by id; unknown ids are skipped with a warning.
    /// Throws on text that is not such an object; nothing changes then.
    /// </summary>
    public void LoadBindingOverridesFromJson(string json)
    {
        // Text that is not JSON already throws inside Parse; valid JSON of another kind, such as a
        // list, throws the FormatException.
        var root = JsonNode.Parse(json) as JsonObject ?? throw new FormatException("The binding override text is not a JSON object.");
        if (root["bindings"] is not JsonArray array) throw new FormatException("The binding override text has no \"bindings\" array.");
        // Collected first and applied only after the whole array has been read. If the third
        // record throws, the first two have not changed their bindings.
        var parsed = new List<(InputBinding Binding, string? Path, string? Interactions, string? Processors)>();
        foreach (var node in array)
        {
            if (node is not JsonObject record) throw new FormatException("A binding override is not a JSON object.");
            var idText = Text(record, "id");
            if (!Guid.TryParse(idText, out var id)) throw new FormatException($"A binding override has no valid id ('{idText}').");
            var binding = FindBinding(id);
            if (binding is null)
            {
                Log.Warning($"No binding with id '{idText}' for the override of '{Text(record, "action")}'; skipped.");
                continue;
            }
            parsed.Add((binding, Member(record, "path"), Member(record, "interactions"), Member(record, "processors")));
        }
        // Bindings the text does not mention keep their present overrides. If an id occurs twice,
        // the later record wins.
        foreach (var (b, path, interactions, processors) in parsed)
        {
            b.OverridePath = path;
            b.OverrideInteractions = interactions;
            b.OverrideProcessors = processors;
            // Without this the binding would go on reading the controls of its former path.
            b.Invalidate();
        }
    }

    // The text "null" (and a JSON null, or a missing member) is no override.
    private static string? Member(JsonObject record, string name)
    {
        // A record whose three members are all "null" therefore clears the binding's overrides.
        var value = Text(record, name);
        return value is null || value == NoOverride ? null : value;
    }

    private static string? Text(JsonObject record, string name)
    {
        var node = record[name];
        if (node is null) return null;
        // A number or an object in place of text throws, which stops the load before anything is
        // applied.
        return node is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new FormatException($"Member \"{name}\" of a binding override is not text.");
    }

    /// <summary>
    /// The lower-case parameter names become the JSON member names, so renaming one breaks reading
    /// in LoadBindingOverridesFromJson. The same holds for "bindings" below.
    /// </summary>
    private sealed record OverrideRecord(string action, string id, string path, string interactions, string processors);

    private sealed record OverrideText(List<OverrideRecord> bindings);

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public void Dispose()
    {
        if (IsDisposed) return;
        // Switches the actions off; from then on the flag set below makes their Enable yield
        // false.
        Disable();
        IsDisposed = true;
    }
}
