using Quarvelline.Controls;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Platform;

namespace Quarvelline.Desktop;

/// <summary>
/// Scripted runs: flies a fixed command when one is given (after the input router, so it wins), and ends a
/// timed run with a screenshot. Until there is a pause menu, the pause action returns to the main menu.
/// </summary>
[UpdateOrder(100)]
public sealed class DesktopPilot : Component
{
    private RunOptions options = new();
    private DroneController? drone;
    private InputRouter? router;
    private double elapsed;
    private bool screenshotRequested;
    private bool crashed;

    public static void Attach(RunOptions options)
    {
        var go = new GameObject("DesktopPilot");
        var pilot = go.AddComponent<DesktopPilot>();
        pilot.options = options;
    }

    protected override void OnStart()
    {
        drone = GameObject.FindAnyObjectByType<DroneController>();
        // Until there is a pause menu, the pause action in a map goes back to the main menu.
        router = drone is not null ? GameObject.FindAnyObjectByType<InputRouter>() : null;
        if (router is not null) router.PauseRequested += BackToMenu;
        if (options.Chase) GameObject.FindAnyObjectByType<Quarvelline.CameraSystem.CameraRig>()?.SetView(Quarvelline.CameraSystem.CameraView.Chase);
    }

    protected override void OnDestroy()
    {
        if (router is not null) router.PauseRequested -= BackToMenu;
    }

    private static void BackToMenu() => Quarvelline.Core.SceneLoader.LoadMainMenu();

    protected override void OnUpdate()
    {
        elapsed += Time.UnscaledDeltaTime;
        if (drone is not null && options.Command is { } c) drone.SetCommand(new DroneCommand(c.Throttle, c.Yaw, c.Pitch, c.Roll));
        if (drone is not null && options.CrashAt is { } at && elapsed >= at && !crashed)
        {
            crashed = true;
            drone.Crash();
        }
        if (options.Seconds > 0) TimedRun();
    }

    private void TimedRun()
    {
        if (!screenshotRequested && elapsed >= options.Seconds)
        {
            screenshotRequested = true;
            if (options.Screenshot is not null && GameHost.Current is SdlHost sdl) sdl.Renderer.RequestScreenshot(options.Screenshot);
            var d = drone;
            if (d is not null)
                Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Flight: altitude {d.Altitude:0.00} m, speed {d.Speed:0.00} m/s, throttle {d.Command.Throttle:0.00}, crashed {d.IsCrashed}, frames {Time.FrameCount}"));
        }
        else if (screenshotRequested && elapsed >= options.Seconds + 0.25)
        {
            Application.Quit();
        }
    }
}
