using System.Diagnostics;
using Quarvelline.Engine.Logging;

namespace Quarvelline.Engine.UI;

/// <summary>Asks the system's font configuration (fc-match) for a font file, never waiting longer than a time limit.</summary>
internal static class FontConfig
{
    public const int DefaultTimeoutMs = 2000;

    /// <summary>
    /// The file that <paramref name="command"/> matches for the pattern, or null when there is none, the command is
    /// missing, or it does not answer within <paramref name="timeoutMs"/> (it is then killed).
    /// </summary>
    public static string? Match(string pattern, string command = "fc-match", int timeoutMs = DefaultTimeoutMs)
    {
        if (OperatingSystem.IsWindows()) return null;
        Process? process = null;
        try
        {
            var psi = new ProcessStartInfo(command, ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            process = Process.Start(psi);
            if (process is null) return null;
            var clock = Stopwatch.StartNew();
            // Read while waiting: a process that never ends (or never closes its output) cannot hold the game.
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(timeoutMs))
            {
                try { process.Kill(entireProcessTree: true); } catch (Exception) { }
                Log.Warning($"{command} did not answer within {timeoutMs} ms; fonts are looked for at their usual places.");
                return null;
            }
            var left = Math.Max(0, timeoutMs - (int)clock.ElapsedMilliseconds);
            if (!output.Wait(left)) return null;
            var file = output.Result.Trim();
            return process.ExitCode == 0 && file.Length > 0 && File.Exists(file) ? file : null;
        }
        catch (Exception)
        {
            // No fontconfig on this system: the known paths are tried instead.
            return null;
        }
        finally
        {
            process?.Dispose();
        }
    }
}
