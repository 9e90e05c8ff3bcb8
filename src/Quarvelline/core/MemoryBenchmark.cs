using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Quarvelline.Engine;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Rendering;
using Quarvelline.Maps;

namespace Quarvelline.Core;

/// <summary>
/// Measures memory across the whole game: the main menu, every map of the catalogue in free flight, twice over, and
/// the main menu again; one "[Mem]" line per measurement, then "[Mem] done" and the application quits. Lives on an
/// object of its own that survives the scene loads it causes.
/// </summary>
public sealed class MemoryBenchmark : Component
{
    public const int Rounds = 2;
    /// <summary>Real seconds waited after a load has finished, before measuring.</summary>
    public const float SettleSeconds = 4f;
    /// <summary>Frames to wait at most for the renderer's clean-up; a run without a renderer never gets one.</summary>
    private const int CleanupFrames = 5;

    public MapCatalog? catalog;

    /// <summary>Where the proportional set size is read from; a test points it elsewhere.</summary>
    internal static string SmapsPath { get; set; } = "/proc/self/smaps_rollup";

    public static MemoryBenchmark Run(MapCatalog? catalog)
    {
        var go = new GameObject("MemoryBenchmark");
        GameObject.DontDestroyOnLoad(go);
        var benchmark = go.AddComponent<MemoryBenchmark>();
        benchmark.catalog = catalog;
        return benchmark;
    }

    public static double Mb(long bytes) => bytes / 1048576.0;

    /// <summary>The process's proportional set size in MB (its own pages plus its share of shared ones); -1 when unknown.</summary>
    public static double ProcessPssMb
    {
        get
        {
            try
            {
                foreach (var line in File.ReadLines(SmapsPath))
                {
                    if (!line.StartsWith("Pss:", StringComparison.Ordinal)) continue;
                    var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var kb))
                        return kb / 1024.0;
                    return -1;
                }
                return -1;
            }
            catch (Exception)
            {
                return -1;
            }
        }
    }

    protected override void OnStart() => StartRoutine(Walk());

    private IEnumerator Walk()
    {
        var maps = catalog?.Maps ?? Array.Empty<MapDefinition?>();
        Log.Info("[Mem] start: " + maps.Length.ToString(CultureInfo.InvariantCulture) + " maps x "
                 + Rounds.ToString(CultureInfo.InvariantCulture) + " rounds");
        yield return Measure("MainMenu");
        for (var round = 1; round <= Rounds; round++)
        {
            foreach (var map in maps)
            {
                if (map is null) continue;
                GameLaunch.RequestFreeFlight(0);
                SceneLoader.LoadMap(map);
                yield return WaitForLoad();
                yield return Measure(map.SceneName + " #" + round.ToString(CultureInfo.InvariantCulture));
            }
        }
        SceneLoader.LoadMainMenu();
        yield return WaitForLoad();
        yield return Measure("MainMenu (end)");
        Log.Info("[Mem] done");
        Application.Quit();
    }

    private static IEnumerator WaitForLoad()
    {
        yield return null;
        while (SceneLoader.IsLoading) yield return null;
        yield return new WaitRealSeconds(SettleSeconds);
    }

    private static IEnumerator Measure(string label)
    {
        // Let the collector find what the last scene left, then have the renderer free the copies nothing holds.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var cleanups = RenderStats.Cleanups;
        RenderStats.RequestCleanup();
        for (var i = 0; i < CleanupFrames && RenderStats.Cleanups == cleanups; i++) yield return null;

        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        yield return null;
        Log.Info(Line(label));
    }

    internal static string Line(string label)
    {
        long allocated = -1, reserved = -1;
        try
        {
            using var process = Process.GetCurrentProcess();
            allocated = process.PrivateMemorySize64;
            reserved = process.VirtualMemorySize64;
        }
        catch (Exception)
        {
            // Some platforms do not report process figures; the line then shows -1 for them.
        }
        return string.Format(CultureInfo.InvariantCulture,
            "[Mem] {0}: pss {1:0} MB, kelvane allocated {2:0} MB, reserved {3:0} MB, mono {4:0.0} MB, gfx {5:0} MB, meshes {6}, textures {7}",
            label, ProcessPssMb, allocated < 0 ? -1 : Mb(allocated), reserved < 0 ? -1 : Mb(reserved),
            Mb(GC.GetTotalMemory(false)), Mb(RenderStats.GpuBytes), RenderStats.GpuMeshes, RenderStats.GpuTextures);
    }
}
