using System.Text.Json;
using System.Text.Json.Serialization;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Storage;

namespace Quarvelline.Core;

/// <summary>
/// Owns the one settings tree of the run and is the only code that touches "settings.json".
/// The file is read when the tree is first asked for; saving before that writes nothing.
/// </summary>
public static class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>Suffix of the copy kept of a file that could not be read.</summary>
    public const string DamagedSuffix = ".bad";

    private static GameSettings? current;

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        // Nested records are filled in place, so a member absent at any depth keeps the tree's own default.
        PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
        // A NaN that reached the tree must not make every later save fail.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string FilePath => Path.Combine(PersistentData.Path, FileName);

    /// <summary>The one tree; the first read loads it.</summary>
    public static GameSettings Current => current ??= Load();

    public static bool IsLoaded => current is not null;

    /// <summary>
    /// A tree read from the file, or the defaults. Does not become <see cref="Current"/>. A file that cannot be read,
    /// or that held values no code can use, is kept aside first, so no later save destroys it unseen.
    /// </summary>
    public static GameSettings Load()
    {
        string path;
        try
        {
            path = FilePath;
            if (!File.Exists(path)) return new GameSettings();
        }
        catch (Exception e)
        {
            Log.Warning("[Quarvelline] Не удалось прочитать настройки, используются значения по умолчанию: " + e.Message);
            return new GameSettings();
        }

        GameSettings loaded;
        try
        {
            loaded = Deserialize(RegularFile.ReadAllText(path));
        }
        catch (Exception e)
        {
            Log.Warning("[Quarvelline] Не удалось прочитать настройки, используются значения по умолчанию: " + e.Message);
            KeepAside(path, "unreadable");
            return new GameSettings();
        }

        var fixes = SettingsCheck.Repair(loaded);
        if (fixes.Count > 0)
        {
            foreach (var fix in fixes) Log.Warning("[Quarvelline] Settings: " + fix + ".");
            KeepAside(path, "repaired");
        }
        return loaded;
    }

    private static void KeepAside(string path, string what)
    {
        var aside = AtomicFile.KeepAside(path, DamagedSuffix);
        if (aside is not null) Log.Info($"[Quarvelline] The {what} settings file was kept as {aside}");
        else Log.Warning($"[Quarvelline] The {what} settings file {path} could not be kept aside, so it is not replaced in this run: settings changes are not saved.");
    }

    /// <summary>A default tree with the text laid over it.</summary>
    public static GameSettings Deserialize(string? json)
    {
        var settings = new GameSettings();
        if (string.IsNullOrWhiteSpace(json)) return settings;
        var loaded = JsonSerializer.Deserialize<GameSettings>(json, JsonOptions) ?? settings;
        loaded.RestoreMissingRecords();
        return loaded;
    }

    public static string Serialize(GameSettings settings) => JsonSerializer.Serialize(settings, JsonOptions);

    /// <summary>Writes the current tree, if one was loaded. The old file is replaced in one move.</summary>
    public static void Save()
    {
        if (current is null) return;
        try
        {
            AtomicFile.WriteAllText(FilePath, Serialize(current));
        }
        catch (Exception e)
        {
            Log.Warning("[Quarvelline] Не удалось сохранить настройки: " + e.Message);
        }
    }

    /// <summary>Forgets the loaded tree (tests only; the game never does this).</summary>
    internal static void ResetForTests() => current = null;
}
