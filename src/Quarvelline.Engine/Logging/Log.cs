using System.Collections.Concurrent;

namespace Quarvelline.Engine.Logging;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }

public readonly record struct LogEntry(LogLevel Level, string Message);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine log. Lines go to every registered sink; by default standard output.
/// Safe to call from any thread (the audio thread never does, but the device backends may).
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static ILogSink[] sinks = { new ConsoleLogSink() };

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public static void AddSink(ILogSink sink)
    {
        lock (gate) sinks = sinks.Append(sink).ToArray();
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message);
        var current = sinks;
        foreach (var sink in current)
        {
            try { sink.Write(entry); }
            catch { /* a broken sink must never take the game down */ }
        }
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var line = $"{Log.Prefix(entry.Level)}: {entry.Message}";
        if (entry.Level >= LogLevel.Warning) Console.Error.WriteLine(line);
        else Console.Out.WriteLine(line);
    }
}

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

/// <summary>Keeps lines in memory; tests read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly ConcurrentQueue<LogEntry> entries = new();

    public IReadOnlyList<LogEntry> Entries => entries.ToArray();

    public IEnumerable<string> Messages(LogLevel level) => entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Write(in LogEntry entry) => entries.Enqueue(entry);

    public void Clear() => entries.Clear();
}
