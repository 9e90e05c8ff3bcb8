using System.Collections.Concurrent;

namespace Quarvelline.Engine.Logging;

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
