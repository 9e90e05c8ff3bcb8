namespace Quarvelline.Engine.Storage;

/// <summary>
/// The per-user folder where the program keeps its files. The program names the folder and the environment
/// variable that moves it (tests and portable installs) before it starts the host.
/// </summary>
public static class PersistentData
{
    private static string? overridePath;
    private static string? folderName;
    private static string? pathVariable;

    /// <summary>The folder's name under the user's local application data, as the program configured it.</summary>
    public static string? FolderName => folderName;

    /// <summary>The environment variable that moves the folder, as the program configured it.</summary>
    public static string? PathVariable => pathVariable;

    /// <summary>Folder path; created on first read.</summary>
    public static string Path
    {
        get
        {
            var path = overridePath ?? (pathVariable is null ? null : Environment.GetEnvironmentVariable(pathVariable));
            if (string.IsNullOrWhiteSpace(path))
            {
                if (folderName is null)
                    throw new InvalidOperationException("The data folder has no name: call PersistentData.Configure before the host starts.");
                path = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), folderName);
            }
            try { Directory.CreateDirectory(path); } catch { /* reads and writes report their own errors */ }
            return path;
        }
    }

    /// <summary>Names the folder under the user's local application data and the variable that moves it.</summary>
    public static void Configure(string folderName, string? pathVariable)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folderName);
        PersistentData.folderName = folderName;
        PersistentData.pathVariable = string.IsNullOrWhiteSpace(pathVariable) ? null : pathVariable;
    }

    /// <summary>Points the folder elsewhere for this process (null restores the default rule).</summary>
    public static void SetPath(string? path) => overridePath = path;
}
