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
