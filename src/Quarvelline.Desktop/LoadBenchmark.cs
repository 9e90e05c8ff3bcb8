using System.Diagnostics;
using System.Globalization;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Platform;
using Quarvelline.Maps;
using Quarvelline.Scenes;

namespace Quarvelline.Desktop;

/// <summary>
/// The loading benchmark: from the main menu, enters each catalogue map the player's way (the scene loader with
/// its overlay), and measures the wall time from the request to the first frame of flight (the map on screen,
/// the overlay gone) and the longest frame of the first seconds of flight. Logs one "[Load]" line per map, then
/// returns to the menu for the next and quits after the last.
/// </summary>
public sealed class LoadBenchmark : Component
{
    /// <summary>Targets: the first frame of flight within this long of the request, no frame of the first seconds longer than this.</summary>
    public const double FirstFrameLimitMs = 1500, FrameLimitMs = 50;
    public const double WatchSeconds = 3;
    private const double SettleSeconds = 1.5;

    private readonly Queue<MapDefinition> maps = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<double> times = new();
    private MapDefinition? map;
    private double phaseStart;
    private double lastFrame = double.NaN;
    private double requestAt, activatedAt = double.NaN, flightAt = double.NaN, buildFrameMs;
    private double worstMs;
    private int slowFrames, frames, slowWithCollection;
    private int gen0, gen1, gen2, lastCollections;
    private Phase phase = Phase.Settling;

    private enum Phase { Settling, Loading, Flying, Leaving }

    public static bool Failed { get; private set; }

    public static void Start(SdlHost host, string? mapId)
    {
        var go = new GameObject("LoadBenchmark");
        GameObject.DontDestroyOnLoad(go);
        var bench = go.AddComponent<LoadBenchmark>();
        foreach (var m in MapCatalogs.Default.Maps)
            if (m is not null && (mapId is null || m.Id == mapId)) bench.maps.Enqueue(m);
        if (bench.maps.Count == 0) Log.Warning($"No map with the id '{mapId}' to time.");
        host.Scenes.SceneActivated += bench.OnSceneActivated;
    }

    private double Now => clock.Elapsed.TotalMilliseconds;

    private void OnSceneActivated(Scene scene)
    {
        if (map is not null && phase == Phase.Loading && scene.Name == map.SceneName) activatedAt = Now;
    }

    protected override void OnUpdate()
    {
        var now = Now;
        var frameMs = double.IsNaN(lastFrame) ? 0 : now - lastFrame;
        lastFrame = now;
        switch (phase)
        {
            case Phase.Settling:
                if ((now - phaseStart) / 1000 < SettleSeconds) return;
                if (!maps.TryDequeue(out var next))
                {
                    Application.Quit();
                    return;
                }
                map = next;
                GameLaunch.RequestFreeFlight(0);
                GameLaunch.SelectedMapId = map.Id;
                requestAt = now;
                activatedAt = flightAt = double.NaN;
                buildFrameMs = 0;
                SceneLoader.LoadMap(map);
                phase = Phase.Loading;
                return;
            case Phase.Loading:
                // The longest frame behind the overlay is the one that built the scene.
                buildFrameMs = Math.Max(buildFrameMs, frameMs);
                if (double.IsNaN(activatedAt) || SceneLoader.IsLoading) return;
                flightAt = now;
                worstMs = 0;
                slowFrames = frames = slowWithCollection = 0;
                times.Clear();
                gen0 = GC.CollectionCount(0);
                gen1 = GC.CollectionCount(1);
                gen2 = GC.CollectionCount(2);
                lastCollections = GC.CollectionCount(0);
                phase = Phase.Flying;
                return;
            case Phase.Flying:
                worstMs = Math.Max(worstMs, frameMs);
                times.Add(frameMs);
                frames++;
                var collections = GC.CollectionCount(0);
                if (frameMs > FrameLimitMs)
                {
                    slowFrames++;
                    // A frame is timed from the start of this update back to the last: a collection since then is its.
                    if (collections != lastCollections) slowWithCollection++;
                }
                lastCollections = collections;
                if ((now - flightAt) / 1000 < WatchSeconds) return;
                Report();
                SceneLoader.LoadMainMenu();
                phase = Phase.Leaving;
                return;
            case Phase.Leaving:
                if (SceneLoader.IsLoading || GameHost.Current?.Scenes.ActiveScene.Name != SceneLoader.MainMenuScene) return;
                phaseStart = now;
                phase = Phase.Settling;
                return;
        }
    }

    private void Report()
    {
        var first = flightAt - requestAt;
        times.Sort();
        var median = times.Count > 0 ? times[times.Count / 2] : 0;
        var ok = first <= FirstFrameLimitMs && slowFrames == 0;
        if (!ok) Failed = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[Load] {0}: first frame of flight {1:0} ms after the request (scene active at {2:0} ms, build frame {3:0} ms); first {4:0} s: {5} frames, median {6:0.0} ms, longest {7:0.0} ms, {8} over {9:0} ms ({10} with a collection; collections {11}/{12}/{13} by generation){14}",
            map!.Id, first, activatedAt - requestAt, buildFrameMs, WatchSeconds, frames, median, worstMs, slowFrames, FrameLimitMs, slowWithCollection,
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2, ok ? "" : " - OVER TARGET"));
    }
}
