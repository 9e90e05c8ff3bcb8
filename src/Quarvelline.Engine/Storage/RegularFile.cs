using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Quarvelline.Engine.Storage;

/// <summary>
/// Reads files only when they are plain files. A FIFO, socket or other special file put where a data file should be
/// would block an ordinary open for ever (a FIFO waits for a writer); here it is opened without blocking and refused.
/// </summary>
public static partial class RegularFile
{
    /// <summary>Whether the path names a special file (FIFO, socket, device without seeking) rather than a plain one.</summary>
    public static bool IsSpecial(string path)
    {
        if (!File.Exists(path)) return false;
        try
        {
            using var stream = OpenRead(path);
            return false;
        }
        catch (NotRegularFileException) { return true; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>The whole file as bytes; throws <see cref="NotRegularFileException"/> for a special file.</summary>
    public static byte[] ReadAllBytes(string path)
    {
        using var stream = OpenRead(path);
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return buffer.ToArray();
    }

    /// <summary>The whole file as text (UTF-8 unless a byte-order mark says otherwise).</summary>
    public static string ReadAllText(string path)
    {
        using var stream = OpenRead(path);
        using var reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Opens a plain file for reading, never blocking on a special one.</summary>
    public static FileStream OpenRead(string path)
    {
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var flags = OperatingSystem.IsLinux() ? LinuxNonBlock | LinuxCloseOnExec : BsdNonBlock;
        var fd = open(path, flags);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                2 => new FileNotFoundException($"Could not find file '{path}'.", path),
                13 or 1 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                _ => new IOException($"Could not open '{path}': {Marshal.GetPInvokeErrorMessage(errno)}"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        FileStream stream;
        try
        {
            stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        // Pipes and sockets cannot seek; plain files can.
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new NotRegularFileException(path);
        }
        return stream;
    }

    private const int LinuxNonBlock = 0x800, LinuxCloseOnExec = 0x80000;
    private const int BsdNonBlock = 0x4;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);
}
