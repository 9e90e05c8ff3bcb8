using System.Runtime.InteropServices;

namespace Quarvelline.TestSupport;

/// <summary>A fresh folder for one test, removed afterwards; with a FIFO maker for the special-file cases.</summary>
public sealed partial class StorageFolder : IDisposable
{
    public StorageFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quarvelline-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Root reads and writes whatever the permission bits say: permission cases cannot be shown then.</summary>
    public static bool IsRoot => !OperatingSystem.IsWindows() && geteuid() == 0;

    public string MakeFifo(string name) => MakeFifoAt(File(name));

    /// <summary>Makes a FIFO (named pipe) at the path: opening it for reading blocks until a writer comes.</summary>
    public static string MakeFifoAt(string path)
    {
        if (mkfifo(path, 0x1B6) != 0) throw new IOException($"mkfifo failed: {Marshal.GetLastPInvokeError()}");
        return path;
    }

    public void Dispose()
    {
        try
        {
            if (!OperatingSystem.IsWindows())
                foreach (var d in Directory.EnumerateDirectories(Path, "*", SearchOption.AllDirectories).Prepend(Path))
                    System.IO.File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(Path, true);
        }
        catch (Exception) { }
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);

    [LibraryImport("libc")]
    private static partial uint geteuid();
}
