/*
 * Turns the command line into one run of the game and its exit code. Main parses the switches,
 * opens the log and then the window, applies the switches to the host and the shared settings, and
 * takes one of three paths: drawing preview pictures, timing map loads, or normal play from the
 * scene FirstScene picks. On each path Boot comes before the first scene is loaded or a tool is
 * started, and Run blocks until the program quits.
 */
using System.Globalization;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.Storage;
using Quarvelline.Scenes;
using Quarvelline.Scenes.Maps;

namespace Quarvelline.Desktop;

public static class Program
{
    public const string LogFileName = "quarvelline.log";

    /// <summary>The exit code of a run refused for a bad switch value.</summary>
    public const int BadSwitchExitCode = 2;

    public static int Main(string[] args)
    {
        GameIdentity.Configure();
        RunOptions options;
        try
        {
            options = RunOptions.Parse(args);
        }
        catch (RunOptionsException e)
        {
            // Goes to the error stream because the log file is not open yet.
            Console.Error.WriteLine($"error: bad switch {e.Message}");
            return BadSwitchExitCode;
        }
        if (options.ListMaps)
        {
            // Answered before the log and window open, so a script can list the ids without a
            // display.
            foreach (var map in MapCatalogs.Default.Maps)
                if (map is not null) Console.WriteLine(map.Id);
            return 0;
        }
        // The picture tool keeps its settings and log apart from the player's.
        if (options.RenderPreviews is not null) PersistentData.SetPath(Path.Combine(Path.GetTempPath(), "quarvelline-previews"));
        // Opened after the path is redirected, since it takes its folder from there. It is
        // disposed after the host, so it still covers the host's shutdown.
        using var fileLog = DataFolderLog.Open(PersistentData.Path, LogFileName);
        Application.SetCommandLineArgs(new[] { Environment.ProcessPath ?? "quarvelline" }.Concat(args).ToArray());

        SdlHost host;
        try
        {
            // Preview runs ignore --size: the pictures need their own fixed dimensions, drawn
            // without a visible window.
            host = options.RenderPreviews is null
                ? new SdlHost(new SdlHostOptions { Title = GameIdentity.WindowTitle, Width = options.Width, Height = options.Height, Resizable = true })
                : new SdlHost(new SdlHostOptions { Title = GameIdentity.WindowTitle, Width = PreviewShooter.Width, Height = PreviewShooter.Height, Resizable = false, VideoDriver = "offscreen" });
        }
        catch (Exception e)
        {
            Log.Error($"Could not open the game window: {e.Message}");
            return 1;
        }

        using (host)
        {
            SdlInputBackend.InstallOn(host);
            // A scripted run can fly with a gamepad that exists only in SDL, read like a real one.
            using var pad = options.VirtualPadTrigger.HasValue ? new SdlVirtualGamepad("Virtual Gamepad") : null;
            pad?.SetRightTrigger(options.VirtualPadTrigger ?? 0f);
            host.IgnoreFrameRateLimit = options.Uncapped;
            RenderPassTimes.Enabled = options.PassTimes;
            DrawBreakdown.IsOn = options.DrawBreakdown;
            if (options.Graphics is { } graphics) GraphicsSwitch.Apply(SettingsStore.Current.Graphics, graphics);
            // Parse has already tried this text on a throwaway record, so a bad pair is refused
            // before this callback can meet it.
            if (options.BenchOptions is { } changes) Quarvelline.Graphics.GraphicsManager.AdjustBenchmark = o => GraphicsSwitch.Apply(o, changes);
            MapCatalogs.RegisterScenes(host.Scenes);
            // Tested before the load benchmark, so --render-previews wins when both are given.
            if (options.RenderPreviews is { } folder)
            {
                host.Boot(new[] { typeof(GameBootstrap).Assembly }, firstScene: null);
                PreviewShooter.Start(host, folder, options.Map);
                host.Run();
                return 0;
            }
            if (options.LoadBenchmark)
            {
                host.Boot(new[] { typeof(GameBootstrap).Assembly }, firstScene: null);
                host.Scenes.LoadScene(Quarvelline.Core.SceneLoader.MainMenuScene);
                LoadBenchmark.Start(host, options.Map);
                host.Run();
                // Failed is set when any map misses a target: a first frame at 1600 ms against the
                // 1500 ms limit gives 2.
                return LoadBenchmark.Failed ? 2 : 0;
            }
            // Subscribed before the first scene loads, so that scene's activation attaches the
            // pilot too.
            host.Scenes.SceneActivated += scene => DesktopPilot.Attach(options);
            host.Boot(new[] { typeof(GameBootstrap).Assembly }, firstScene: null);
            host.Scenes.LoadScene(FirstScene(options));
            host.Run();
            if (options.PassTimes) Log.Info("[Bench] passes: " + RenderPassTimes.Summary());
            if (DrawBreakdown.Summary() is { } draws) Log.Info(draws);
        }
        return 0;
    }

    /// <summary>The main menu; with --map a free flight on that map, with --tutorial the tutorial, straight away.</summary>
    private static string FirstScene(RunOptions options)
    {
        // The start-up hooks cleared the launch request, so the tutorial is asked for just before the first scene.
        if (options.Tutorial)
        {
            // Returning here makes --tutorial win over --map.
            GameLaunch.RequestTutorial();
            return TrainingGround.SceneName;
        }
        var map = options.Map is null ? null : MapCatalogs.Default.Find(options.Map);
        if (options.Map is not null && map is null) Log.Warning($"No map with the id '{options.Map}'; starting at the main menu.");
        if (map is null) return Quarvelline.Core.SceneLoader.MainMenuScene;
        // The request and map id must be set before the caller loads the returned scene.
        GameLaunch.RequestFreeFlight(0);
        GameLaunch.SelectedMapId = map.Id;
        return map.SceneName;
    }
}
