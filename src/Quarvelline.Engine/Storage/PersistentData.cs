namespace Quarvelline.Engine.Storage;

/// <summary>
/// The per-user folder where the game keeps its files. QUARVELLINE_DATA_DIR moves it
/// (tests and portable installs).
/// </summary>
public static class PersistentData
{
    public const string DataDirVariable = "QUARVELLINE_DATA_DIR";

    private static string? overridePath;

    /// <summary>Folder path; created on first read.</summary>
    public static string Path
    {
        get
        {
            var path = overridePath ?? Environment.GetEnvironmentVariable(DataDirVariable);
            if (string.IsNullOrWhiteSpace(path))
                path = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Quarvelline");
            try { Directory.CreateDirectory(path); } catch { /* reads and writes report their own errors */ }
            return path;
        }
    }

    /// <summary>Points the folder elsewhere for this process (null restores the default rule).</summary>
    public static void SetPath(string? path) => overridePath = path;
}

/// <summary>Whole-file writes that never leave a moment without a file.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes the text to <paramref name="path"/> + ".tmp" and moves it over the target in one replacing
    /// rename, so the old file stays whole until the new one is complete.
    /// </summary>
    public static void WriteAllText(string path, string text)
    {
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, text, new System.Text.UTF8Encoding(false));
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Copies a file that could not be read to path + suffix, so the next save does not destroy it unseen.
    /// Returns the copy's path, or null when there was nothing to keep or the copy failed.
    /// </summary>
    public static string? KeepAside(string path, string suffix = ".bad")
    {
        try
        {
            if (!File.Exists(path)) return null;
            var aside = path + suffix;
            File.Copy(path, aside, overwrite: true);
            return aside;
        }
        catch
        {
            return null;
        }
    }
}
