using System.Globalization;
using Quarvelline.Engine;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Storage;
using Quarvelline.Graphics;

namespace Quarvelline.Core;

/// <summary>
/// The benchmark request, read once per run from the "-benchmark" argument or the "benchmark.flag" file in the
/// data folder. The instance side of this class is the flyover component.
/// </summary>
public sealed partial class BenchmarkFlyover : Component
{
    public const string Argument = "-benchmark";
    public const string FlagFile = "benchmark.flag";

    private static bool? requested;
    private static GraphicsPreset? requestedPreset;
    private static int requestedFps;
    private static string? requestedMap;
    private static bool memoryRun;
    private static bool launched;

    /// <summary>What a flag file asks for.</summary>
    public sealed record Request(GraphicsPreset? Preset = null, int Fps = 0, string? MapId = null, bool Memory = false);

    [StartupHook(StartupStage.Earliest)]
    public static void ResetRequest()
    {
        requested = null;
        requestedPreset = null;
        requestedFps = 0;
        requestedMap = null;
        memoryRun = false;
        launched = false;
    }

    public static bool IsRequested
    {
        get { ReadRequest(); return requested == true; }
    }

    public static bool IsMemoryRun
    {
        get { ReadRequest(); return requested == true && memoryRun; }
    }

    public static int RequestedFps
    {
        get { ReadRequest(); return requestedFps; }
    }

    public static bool TryGetRequestedPreset(out GraphicsPreset preset)
    {
        ReadRequest();
        preset = requestedPreset ?? GraphicsPreset.Medium;
        return requested == true && requestedPreset.HasValue;
    }

    /// <summary>True the first time it is asked while a run is requested, false ever after.</summary>
    public static bool ConsumeLaunch(out string? mapId, out bool memory)
    {
        ReadRequest();
        mapId = requestedMap;
        memory = memoryRun;
        if (requested != true || launched) return false;
        launched = true;
        return true;
    }

    internal static void ReadRequest()
    {
        if (requested.HasValue) return;
        requested = false;
        foreach (var arg in Application.CommandLineArgs)
            if (arg == Argument) requested = true;

        string path;
        try
        {
            path = Path.Combine(PersistentData.Path, FlagFile);
            if (!File.Exists(path)) return;
        }
        catch (IOException) { return; }
        catch (UnauthorizedAccessException) { return; }

        // Only a plain file is a flag: a FIFO of that name would block the read for ever.
        if (RegularFile.IsSpecial(path))
        {
            Log.Warning($"[Quarvelline] {path} is not a regular file; it is not read and requests no benchmark.");
            return;
        }

        string? text = null;
        string? readError = null;
        try { text = RegularFile.ReadAllText(path); }
        catch (IOException e) { readError = e.Message; }
        catch (UnauthorizedAccessException e) { readError = e.Message; }

        // One flag file requests one run: a flag that cannot be removed would start a benchmark at every launch.
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Quarvelline] The benchmark flag {path} could not be removed ({e.Message}); it requests no run, so that it does not start one at every launch. Remove it by hand.");
            return;
        }

        requested = true;
        if (readError is not null)
        {
            Log.Warning($"[Quarvelline] The benchmark flag {path} could not be read ({readError}); it was removed, and the benchmark runs at the saved graphics options on the first map.");
            return;
        }
        var request = Parse(text);
        requestedPreset = request.Preset;
        requestedMap = request.MapId;
        requestedFps = request.Fps;
        memoryRun = request.Memory;
    }

    internal static Request Parse(string? text)
    {
        GraphicsPreset? preset = null;
        var fps = 0;
        string? map = null;
        var memory = false;
        var tokens = (text ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        foreach (var token in tokens)
        {
            if (int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
            {
                if (number >= 30) fps = number;
            }
            else if (Enum.TryParse<GraphicsPreset>(token, ignoreCase: true, out var named) && IsPresetName(token))
            {
                if (named != GraphicsPreset.Custom) preset = named;
            }
            else if (string.Equals(token, "memory", StringComparison.OrdinalIgnoreCase))
            {
                memory = true;
            }
            else
            {
                map = token.ToLowerInvariant();
            }
        }
        return new Request(preset, fps, map, memory);
    }

    // Enum.TryParse also accepts digits and comma lists; only the names count here.
    private static bool IsPresetName(string token)
    {
        foreach (var name in Enum.GetNames<GraphicsPreset>())
            if (string.Equals(name, token, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
