namespace Quarvelline.Engine.Storage;

/// <summary>Whether files can be written in a folder, found by writing one.</summary>
public static class FolderCheck
{
    /// <summary>
    /// Null when the folder exists (or can be made) and takes a new file; otherwise why not (read-only, a file in the
    /// way, no space). The trial file has a name of this process's own and is removed again.
    /// </summary>
    public static string? WriteProblem(string folder)
    {
        try
        {
            if (File.Exists(folder)) return "a file is in the place of the folder";
            Directory.CreateDirectory(folder);
            var trial = TempFiles.Begin(Path.Combine(folder, ".write-check"));
            try
            {
                AtomicFile.WriteNew(trial, new byte[] { 0 });
                File.Delete(trial);
            }
            finally
            {
                TempFiles.End(trial);
            }
            return null;
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }
}
