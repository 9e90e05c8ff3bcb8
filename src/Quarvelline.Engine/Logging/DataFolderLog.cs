using Quarvelline.Engine.Storage;

namespace Quarvelline.Engine.Logging;

/// <summary>The log file in the data folder, opened at start-up without ever stopping the start.</summary>
public static class DataFolderLog
{
    /// <summary>
    /// Opens the log file in the folder and adds it to the log. When the folder cannot take files (read-only, a file
    /// in its place, no space) the game still starts: one warning says that nothing can be saved in this run, and
    /// null is returned.
    /// </summary>
    public static FileLogSink? Open(string folder, string fileName)
    {
        var problem = FolderCheck.WriteProblem(folder);
        if (problem is not null)
        {
            Log.Warning($"Nothing can be saved in this run: the data folder {folder} cannot be written ({problem}). Settings, records and ghosts are kept only until the game quits, and there is no log file.");
            return null;
        }
        var path = Path.Combine(folder, fileName);
        var sink = FileLogSink.TryOpen(path, out var error);
        if (sink is null)
        {
            Log.Warning($"The log file {path} cannot be opened ({error}); the log goes to the console only.");
            return null;
        }
        Log.AddSink(sink);
        return sink;
    }
}
