namespace Quarvelline.Engine.Storage;

/// <summary>A path that should hold a data file names a FIFO, socket or other special file instead.</summary>
public sealed class NotRegularFileException : IOException
{
    public NotRegularFileException(string path) : base($"'{path}' is not a regular file") => Path = path;

    public string Path { get; }
}
