/*
 * Queues entries in arrival order, using a concurrent queue because several threads may log at
 * once.
 */
using System.Collections.Concurrent;

namespace Quarvelline.Engine.Logging;

/// <summary>Keeps lines in memory; tests read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly ConcurrentQueue<LogEntry> entries = new();

    /// <summary>
    /// Copies the queue, so later writes or Clear leave a returned list unchanged.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries => entries.ToArray();

    public IEnumerable<string> Messages(LogLevel level) => entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Write(in LogEntry entry) => entries.Enqueue(entry);

    public void Clear() => entries.Clear();
}
