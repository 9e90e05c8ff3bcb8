/*
 * Writes each entry as one prefixed line, with Warning and above going to standard error.
 */
namespace Quarvelline.Engine.Logging;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var line = $"{Log.Prefix(entry.Level)}: {entry.Message}";
        if (entry.Level >= LogLevel.Warning) Console.Error.WriteLine(line);
        else Console.Out.WriteLine(line);
    }
}
