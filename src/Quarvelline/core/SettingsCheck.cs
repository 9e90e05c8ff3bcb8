using System.Globalization;
using System.Reflection;

namespace Quarvelline.Core;

/// <summary>
/// Puts back the defaults of loaded values that no code can use: a float that is not finite (NaN, infinities) and an
/// enumeration value outside its type. Each replaced field is named once, by its path in the tree.
/// </summary>
public static class SettingsCheck
{
    /// <summary>Repairs the tree in place against a default tree; returns one line per replaced field.</summary>
    public static List<string> Repair(GameSettings settings)
    {
        var fixes = new List<string>();
        Walk(settings, new GameSettings(), "", fixes);
        return fixes;
    }

    private static void Walk(object value, object defaults, string path, List<string> fixes)
    {
        foreach (var field in value.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.IsInitOnly || field.IsLiteral) continue;
            var name = path.Length == 0 ? field.Name : path + "." + field.Name;
            var current = field.GetValue(value);
            var fallback = field.GetValue(defaults);
            var type = field.FieldType;
            if (type == typeof(float))
            {
                if (!float.IsFinite((float)current!)) Replace(field, value, name, current, fallback, fixes);
            }
            else if (type == typeof(double))
            {
                if (!double.IsFinite((double)current!)) Replace(field, value, name, current, fallback, fixes);
            }
            else if (type.IsEnum)
            {
                if (!Enum.IsDefined(type, current!)) Replace(field, value, name, Convert.ToInt64(current, CultureInfo.InvariantCulture), fallback, fixes);
            }
            else if (type.IsClass && type != typeof(string) && current is not null && fallback is not null)
            {
                Walk(current, fallback, name, fixes);
            }
        }
    }

    private static void Replace(FieldInfo field, object owner, string name, object? bad, object? fallback, List<string> fixes)
    {
        field.SetValue(owner, fallback);
        fixes.Add(string.Create(CultureInfo.InvariantCulture, $"{name} holds {bad}, which is not a usable value; the default {Describe(fallback)} is used"));
    }

    private static string Describe(object? value) => value switch
    {
        Enum e => $"{e} ({Convert.ToInt64(e, CultureInfo.InvariantCulture)})",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "none",
    };
}
