using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;

namespace Quarvelline.Engine.Storage;

/// <summary>
/// The temporary files of whole-file writes: target + "." + process id + "-" + random hex + ".tmp", one per write, so
/// two copies of the game (or two writes of one) never write into the same temporary file. A leftover is removed
/// when its writer is gone: the process that made it no longer runs, or it is older than <see cref="StaleAge"/>.
/// </summary>
public static class TempFiles
{
    public const string Suffix = ".tmp";

    /// <summary>A temporary file this old is a leftover whoever made it: a whole-file write takes milliseconds.</summary>
    public static readonly TimeSpan StaleAge = TimeSpan.FromMinutes(10);

    private static readonly ConcurrentDictionary<string, byte> open = new(StringComparer.Ordinal);

    /// <summary>A fresh temporary name for a write to <paramref name="target"/>, marked as in use until <see cref="End"/>.</summary>
    public static string Begin(string target)
    {
        while (true)
        {
            var name = target + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-"
                + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4)) + Suffix;
            if (open.TryAdd(name, 0)) return name;
        }
    }

    public static void End(string temp) => open.TryRemove(temp, out _);

    /// <summary>Deletes the leftover temporary files of writes to <paramref name="target"/> whose writers are gone.</summary>
    public static int RemoveStale(string target)
    {
        var removed = 0;
        try
        {
            var folder = Path.GetDirectoryName(target);
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return 0;
            var prefix = Path.GetFileName(target) + ".";
            foreach (var file in Directory.EnumerateFiles(folder, Path.GetFileName(target) + ".*" + Suffix))
            {
                var name = Path.GetFileName(file);
                if (name.Length <= prefix.Length + Suffix.Length) continue;
                if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(Suffix, StringComparison.Ordinal)) continue;
                if (!IsStale(file, name.Substring(prefix.Length, name.Length - prefix.Length - Suffix.Length))) continue;
                try
                {
                    File.Delete(file);
                    removed++;
                }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
            // The single shared name of older builds: never written any more, so always a leftover.
            var legacy = target + Suffix;
            if (File.Exists(legacy))
            {
                try
                {
                    File.Delete(legacy);
                    removed++;
                }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return removed;
    }

    // middle: "pid-random" from the name; anything else is not one of ours and stays.
    private static bool IsStale(string file, string middle)
    {
        var dash = middle.IndexOf('-');
        if (dash <= 0 || dash == middle.Length - 1) return false;
        if (!int.TryParse(middle.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) return false;
        foreach (var c in middle.AsSpan(dash + 1))
            if (!char.IsAsciiHexDigit(c)) return false;

        if (pid == Environment.ProcessId) return !open.ContainsKey(file);
        try
        {
            if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > StaleAge) return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        return !IsRunning(pid);
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (Exception)
        {
            // Cannot tell: keep the file.
            return true;
        }
    }
}
