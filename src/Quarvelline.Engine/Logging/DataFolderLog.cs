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
        FileLogSink? sink = null;
        if (problem is null)
        {
            sink = FileLogSink.TryOpen(Path.Combine(folder, fileName), out problem);
            if (sink is not null) Log.AddSink(sink);
        }
        if (problem is not null)
            Log.Warning($"Nothing can be saved in this run: the data folder {folder} cannot be written ({problem}). Settings, records and ghosts are kept only until the game quits, and there is no log file.");
        return sink;
    }
}
