namespace Quarvelline.Engine.Input;

/// <summary>
/// Binding paths: "&lt;Layout&gt;/control/path" matches that control on every device of the layout
/// ("&lt;Gamepad&gt;/buttonNorth", "&lt;Keyboard&gt;/r"); "/Gamepad1/buttonNorth" names one device by its path;
/// "&lt;Gamepad&gt;" alone matches every control of the layout.
/// </summary>
public static class InputPath
{
    public static bool Matches(string? path, InputControl control)
    {
        if (string.IsNullOrEmpty(path)) return false;
        if (!Split(path, out var device, out var controlPath, out var isLayout)) return false;
        var d = control.Device;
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
        if (s.Length > 1 && s[0] == '<')
        {
            var close = s.IndexOf('>');
            if (close < 2) return false;
            device = s[1..close];
            isLayout = true;
            var rest = s[(close + 1)..];
            control = rest.TrimStart('/');
            return true;
        }
        if (s.Length > 1 && s[0] == '/')
        {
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
        if (layout.Equals("Joystick", StringComparison.OrdinalIgnoreCase))
        {
            var name = control.ToString();
            if (name.StartsWith("button", StringComparison.OrdinalIgnoreCase) && int.TryParse(name.AsSpan(6), out var n)) return "Button " + n;
            if (name.StartsWith("axis", StringComparison.OrdinalIgnoreCase) && int.TryParse(name.AsSpan(4), out var a)) return "Axis " + a;
        }
        return "";
    }
}
