using System.Globalization;
using System.Reflection;
using Quarvelline.Graphics;

namespace Quarvelline.Desktop;

/// <summary>
/// The --graphics switch of scripted runs: a preset name and/or option=value pairs, comma separated
/// ("High,Shadows=Off,AntiAliasing=Fxaa"), applied to the settings before the first scene. Adaptive resolution is
/// turned off and the first-run check counted as done, so a still view is drawn exactly as asked.
/// </summary>
public static class GraphicsSwitch
{
    public static void Apply(GraphicsOptions options, string text)
    {
        options.AutoDetected = true;
        options.FirstRunChecked = true;
        options.AdaptiveResolution = false;
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = raw.IndexOf('=');
            if (eq < 0)
            {
                var preset = Enum.Parse<GraphicsPreset>(raw, ignoreCase: true);
                options.CopyQualityFrom(GraphicsPresets.Get(preset));
                continue;
            }
            var name = raw[..eq];
            var value = raw[(eq + 1)..];
            var field = typeof(GraphicsOptions).GetField(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase)
                ?? throw new ArgumentException($"No graphics option named '{name}'.");
            var type = field.FieldType;
            object parsed = type.IsEnum ? Enum.Parse(type, value, ignoreCase: true)
                : type == typeof(bool) ? bool.Parse(value)
                : Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
            field.SetValue(options, parsed);
        }
    }
}
