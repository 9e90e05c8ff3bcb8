using System.Collections.Concurrent;
using System.Text;

namespace Quarvelline.Engine.Storage;

/// <summary>Whole-file writes that never leave a moment without a file.</summary>
public static class AtomicFile
{
    /// <summary>Highest number tried for a kept-aside copy before giving up.</summary>
    public const int MaxAsideCopies = 999;

    // Files that could be neither read nor kept aside: never replaced in this run, so nothing in them is lost.
    private static readonly ConcurrentDictionary<string, byte> heldFiles = new(StringComparer.Ordinal);

    /// <summary>
    /// Writes the text (UTF-8) to a temporary file of this writer's own beside the target, flushes it to the disk and
    /// moves it over the target in one replacing rename: the old file stays whole until the new one is complete, and
    /// two writers never share a temporary file. Leftovers of writers that were killed are removed first.
    /// </summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    /// <inheritdoc cref="WriteAllText"/>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        if (heldFiles.ContainsKey(full))
        {
            if (File.Exists(full))
                throw new IOException($"'{full}' could not be read or kept aside, so it is not replaced");
            heldFiles.TryRemove(full, out _);
        }
        // Before writing: a disk that filled up with leftovers gets its space back.
        TempFiles.RemoveStale(full);
        var tmp = TempFiles.Begin(full);
        try
        {
            WriteNew(tmp, bytes);
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        finally
        {
            TempFiles.End(tmp);
        }
    }

    /// <summary>
    /// Keeps a file that could not be read (or held values that had to be replaced) beside itself, so a later save
    /// does not destroy it unseen. The first copy is path + suffix, later ones path + ".2" + suffix, ".3" and so on:
    /// a kept-aside copy is never overwritten, and a copy with the same content is not made twice. A file that cannot
    /// be copied (no read permission, a FIFO) is moved aside whole instead. Returns the copy's path; null when there
    /// was nothing to keep, or when the file could be neither copied nor moved: then no later write replaces it in
    /// this run.
    /// </summary>
    public static string? KeepAside(string path, string suffix = ".bad")
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            if (!File.Exists(full)) return null;
        }
        catch (Exception)
        {
            return null;
        }

        byte[]? content = null;
        try { content = RegularFile.ReadAllBytes(full); }
        catch (Exception) { /* moved aside whole below */ }

        try
        {
            for (var n = 1; n <= MaxAsideCopies; n++)
            {
                var aside = AsideName(full, suffix, n);
                if (File.Exists(aside) || Directory.Exists(aside))
                {
                    if (content is not null && SameContent(aside, content)) return aside;
                    continue;
                }
                if (content is not null ? TryCopy(content, aside) : TryMove(full, aside)) return aside;
                // Another process took the name in the meantime: try the next one.
                if (File.Exists(aside)) continue;
                break;
            }
        }
        catch (Exception)
        {
            // Fall through: the file is held instead.
        }
        heldFiles.TryAdd(full, 0);
        return null;
    }

    /// <summary>The name of the n-th kept-aside copy (1: path + suffix).</summary>
    public static string AsideName(string path, string suffix, int n)
        => n <= 1 ? path + suffix : path + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;

    /// <summary>Whether writes to the path are refused because the file there could not be kept aside.</summary>
    public static bool IsHeld(string path) => heldFiles.ContainsKey(Path.GetFullPath(path));

    /// <summary>Writes a file that must not exist yet and flushes it to the disk; a part-written file is removed.</summary>
    public static void WriteNew(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        try
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            stream.Dispose();
            try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    private static bool TryCopy(byte[] content, string aside)
    {
        try
        {
            WriteNew(aside, content);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static bool TryMove(string full, string aside)
    {
        try
        {
            File.Move(full, aside, overwrite: false);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static bool SameContent(string aside, byte[] content)
    {
        try
        {
            var info = new FileInfo(aside);
            if (info.Length != content.Length) return false;
            return RegularFile.ReadAllBytes(aside).AsSpan().SequenceEqual(content);
        }
        catch (Exception)
        {
            return false;
        }
    }
}
