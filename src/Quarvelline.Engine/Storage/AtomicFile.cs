namespace Quarvelline.Engine.Storage;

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
