/*
 * Carries one message, already past the level filter, from Log.Write to each sink.
 */
namespace Quarvelline.Engine.Logging;

public readonly record struct LogEntry(LogLevel Level, string Message);
