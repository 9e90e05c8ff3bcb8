namespace Quarvelline.Engine.Logging;

/// <summary>
/// Appends every line to a text file, flushed per line so a crash loses nothing. A file that stops taking lines
/// (a full disk, a removed drive) is given up with one line on the console; logging never ends the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly FileStream stream;
    private readonly StreamWriter writer;
    private readonly object gate = new();
    private bool broken;
    private bool disposed;

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        // Opening a FIFO for writing waits for a reader: a FIFO in the log's place would stop the start for good.
        if (Storage.RegularFile.IsSpecial(path)) throw new Storage.NotRegularFileException(path);
        // Unbuffered below the writer, so a failed flush leaves nothing behind that closing would retry.
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        writer = new StreamWriter(stream) { AutoFlush = true };
    }

    /// <summary>A sink on the file, or null with the reason when the file cannot be opened.</summary>
    public static FileLogSink? TryOpen(string path, out string? error)
    {
        try
        {
            error = null;
            return new FileLogSink(path);
        }
        catch (Exception e)
        {
            error = e.Message;
            return null;
        }
    }

    public string Path { get; }

    /// <summary>Whether the file stopped taking lines.</summary>
    public bool IsBroken => broken;

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            if (broken || disposed) return;
            try
            {
                writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {Log.Prefix(entry.Level)}: {entry.Message}");
            }
            catch (Exception e)
            {
                broken = true;
                try { Console.Error.WriteLine($"warning: The log file {Path} cannot be written any more ({e.Message}); the log goes on on the console only."); }
                catch (IOException) { }
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            try { writer.Dispose(); }
            catch (Exception)
            {
                // The last flush failed (full disk): close the file without it.
                try { stream.Dispose(); } catch (Exception) { }
            }
        }
    }
}
