using Quarvelline.Controls;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Platform;

namespace Quarvelline.Desktop;

/// <summary>
/// Scripted runs: flies a fixed command when one is given (after the input router, so it wins), and ends a
/// timed run with a screenshot.
/// </summary>
[UpdateOrder(1)]
public sealed class DesktopPilot : Component
{
    private RunOptions options = new();
    private DroneController? drone;
    private double elapsed;
    private bool screenshotRequested;
    private bool crashed;
    private bool settingsOpened;
    private Quarvelline.Core.BenchmarkFlyover? flyover;

    public static void Attach(RunOptions options)
    {
        var go = new GameObject("DesktopPilot");
        var pilot = go.AddComponent<DesktopPilot>();
        pilot.options = options;
    }

    protected override void OnStart()
    {
        drone = GameObject.FindAnyObjectByType<DroneController>();
        if (options.OnlyEffects is { } only) KeepOnlyEffects(only);
        if (options.Chase) GameObject.FindAnyObjectByType<Quarvelline.CameraSystem.CameraRig>()?.SetView(Quarvelline.CameraSystem.CameraView.Chase);
    }


    protected override void OnUpdate()
    {
        elapsed += Time.UnscaledDeltaTime;
        if (options.Still && drone?.Body is { } body) body.IsKinematic = true;
        // Pass timings cover the benchmark's flight only, not the scene load or the hold at the start; in other runs
        // they start after the first second and a half (shaders compiled, meshes uploaded).
        if (options.PassTimes && (flyover ??= GameObject.FindAnyObjectByType<Quarvelline.Core.BenchmarkFlyover>()) is { Running: true, Travelled: <= 0f })
            Quarvelline.Engine.Rendering.RenderPassTimes.Reset();
        if (options.PassTimes && elapsed >= 1.5 && elapsed - Time.UnscaledDeltaTime < 1.5 && flyover is not { Running: true })
            Quarvelline.Engine.Rendering.RenderPassTimes.Reset();
        if (drone is not null && options.Command is { } c) drone.SetCommand(new DroneCommand(c.Throttle, c.Yaw, c.Pitch, c.Roll));
        if (drone is not null && options.CrashAt is { } at && elapsed >= at && !crashed)
        {
            crashed = true;
            drone.Crash();
        }
        if (options.SettingsAt is { } settingsAt && elapsed >= settingsAt && !settingsOpened)
        {
            settingsOpened = true;
            OpenSettingsFromMenu();
        }
        if (options.Seconds > 0) TimedRun();
    }

    // Goes the player's way: in a map the pause menu opens first, then its Settings item is pressed.
    private static void OpenSettingsFromMenu()
    {
        GameObject? menu = null;
        var pause = GameObject.FindAnyObjectByType<Quarvelline.UI.PauseMenu>();
        if (pause is not null)
        {
            pause.Open();
            menu = pause.GameObject;
        }
        menu ??= GameObject.FindAnyObjectByType<Quarvelline.UI.MainMenu>()?.GameObject;
        if (menu is null) return;
        var label = Quarvelline.Core.Loc.Tr("Настройки");
        foreach (var button in menu.GetComponentsInChildren<Quarvelline.Engine.UI.Button>())
        {
            if (button.GameObject.GetComponentInChildren<Quarvelline.Engine.UI.Text>()?.Value != label) continue;
            button.Press();
            return;
        }
    }

    // Scripted comparisons switch one post effect at a time.
    private static void KeepOnlyEffects(string names)
    {
        var keep = names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(n => Enum.Parse<Quarvelline.Engine.Rendering.PostEffectKind>(n, ignoreCase: true)).ToHashSet();
        var volume = GameObject.FindAnyObjectByType<Quarvelline.Engine.Rendering.PostProcessVolume>();
        if (volume is null) return;
        foreach (var effect in volume.Profile.Effects)
            if (!keep.Contains(effect.Kind)) effect.Active = false;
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
