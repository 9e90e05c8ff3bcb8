using System.Globalization;
using Quarvelline.Engine;
using Quarvelline.Engine.Logging;

namespace Quarvelline.Core;

/// <summary>
/// Interface texts are Russian literals in the code; when English is active they are looked up in
/// <see cref="Strings.English"/>. A text without an entry stays Russian.
/// </summary>
public static class Loc
{
    private static bool? english;
    private static Dictionary<string, string>? reverse;
    private static readonly List<Action> observers = new();

    /// <summary>Raised when the active language changes; observers run in the order they were added.</summary>
    public static event Action Changed
    {
        add { if (value is not null) observers.Add(value); }
        remove { if (value is not null) observers.Remove(value); }
    }

    /// <summary>The active language; the first read resolves it from the settings and keeps it.</summary>
    public static bool IsEnglish => english ??= Resolve(SettingsStore.Current.Language);

    /// <summary><see cref="Language.English"/> or <see cref="Language.Russian"/>, never <see cref="Language.Auto"/>.</summary>
    public static Language Active => IsEnglish ? Language.English : Language.Russian;

    /// <summary>Whether a setting means English. Auto follows the system language.</summary>
    public static bool Resolve(Language setting) => setting switch
    {
        Language.Auto => !IsRussianSpeaking(SystemLanguage),
        Language.English => true,
        _ => false,
    };

    /// <summary>The system's language, read from the system's locale; a test can replace it.</summary>
    public static SystemLanguage SystemLanguage { get; set; } = LanguageOfLocale(Application.SystemLocale);

    /// <summary>The language a locale name ("ru_RU.UTF-8", "en-GB"...) speaks; no locale at all reads as English.</summary>
    public static SystemLanguage LanguageOfLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return SystemLanguage.English;
        if (locale.StartsWith("ru", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.Russian;
        if (locale.StartsWith("en", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.English;
        if (locale.StartsWith("uk", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.Ukrainian;
        if (locale.StartsWith("be", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.Belarusian;
        return SystemLanguage.Other;
    }

    public static bool IsRussianSpeaking(SystemLanguage language) =>
        language is SystemLanguage.Russian or SystemLanguage.Ukrainian or SystemLanguage.Belarusian;

    /// <summary>Makes a setting the active language, telling the observers when that changes it.</summary>
    public static void Apply(Language setting)
    {
        var result = Resolve(setting);
        if (english == result) return;
        english = result;
        RaiseChanged();
    }

    /// <summary>The text in the active language.</summary>
    public static string Tr(string? russian)
    {
        if (string.IsNullOrEmpty(russian) || !IsEnglish) return russian ?? "";
        return Strings.English.TryGetValue(russian, out var en) ? en : russian;
    }

    /// <summary>The translated format filled in with the invariant culture (a point as decimal separator).</summary>
    public static string F(string russianFormat, params object?[] args)
    {
        var format = Tr(russianFormat);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args ?? Array.Empty<object?>());
        }
        catch (FormatException e)
        {
            Log.Warning($"[Quarvelline] Bad interface text format \"{format}\": {e.Message}");
            return format;
        }
    }

    /// <summary>A text written in either language, turned into the active one.</summary>
    public static string Retranslate(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        if (IsEnglish) return Strings.English.TryGetValue(text, out var en) ? en : text;
        if (reverse is null)
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var pair in Strings.Pairs) map[pair.Value] = pair.Key;
            reverse = map;
        }
        return reverse.TryGetValue(text, out var ru) ? ru : text;
    }

    [StartupHook(StartupStage.Earliest)]
    public static void ResetState()
    {
        english = null;
        observers.Clear();
    }

    private static void RaiseChanged()
    {
        if (observers.Count == 0) return;
        var snapshot = observers.ToArray();
        foreach (var observer in snapshot)
        {
            try { observer(); }
            catch (Exception e) { Log.Error($"A language-change observer failed: {e}"); }
        }
    }
}
