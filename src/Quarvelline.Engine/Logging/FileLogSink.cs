namespace Quarvelline.Engine.Logging;

/// <summary>Appends every line to a text file, flushed per line so a crash loses nothing.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private readonly object gate = new();

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        lock (gate) writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {Log.Prefix(entry.Level)}: {entry.Message}");
    }

    public void Dispose()
    {
        lock (gate) writer.Dispose();
    }
}
