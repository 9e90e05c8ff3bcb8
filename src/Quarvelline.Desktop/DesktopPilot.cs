using Quarvelline.CameraSystem;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Platform;
using SDL;
using static SDL.SDL3;

namespace Quarvelline.Desktop;

/// <summary>
/// Flies the drone from the keyboard (by physical key) until the input router takes over, or with a fixed
/// command for scripted runs; ends a timed run with a screenshot.
/// </summary>
[UpdateOrder(-100)]
public sealed class DesktopPilot : Component
{
    private const float ThrottleRate = 0.6f;
    private RunOptions options = new();
    private DroneController? drone;
    private CameraRig? rig;
    private float throttle;
    private bool wasR, wasM, wasC;
    private double elapsed;
    private bool screenshotRequested;

    public static void Attach(RunOptions options)
    {
        var go = new GameObject("DesktopPilot");
        var pilot = go.AddComponent<DesktopPilot>();
        pilot.options = options;
    }

    protected override void OnStart()
    {
        drone = GameObject.FindAnyObjectByType<DroneController>();
        rig = GameObject.FindAnyObjectByType<CameraRig>();
        if (drone is not null) drone.Respawned += () => throttle = 0f;
    }

    protected override void OnUpdate()
    {
        elapsed += Time.UnscaledDeltaTime;
        if (options.Seconds > 0) TimedRun();
        if (drone is null) return;
        if (options.Command is { } c)
        {
            drone.SetCommand(new DroneCommand(c.Throttle, c.Yaw, c.Pitch, c.Roll));
            return;
        }
        FlyFromKeyboard();
    }

    private unsafe void FlyFromKeyboard()
    {
        int n;
        var keys = SDL_GetKeyboardState(&n);
        if (keys == null) return;
        var count = n;
        bool Down(SDL_Scancode s) => (int)s < count && keys[(int)s];

        var dt = Time.UnscaledDeltaTime;
        if (Down(SDL_Scancode.SDL_SCANCODE_W)) throttle += ThrottleRate * dt;
        if (Down(SDL_Scancode.SDL_SCANCODE_S)) throttle -= ThrottleRate * dt;
        if (Down(SDL_Scancode.SDL_SCANCODE_H)) throttle = drone!.HoverThrottle;
        if (Down(SDL_Scancode.SDL_SCANCODE_X)) throttle = 0f;
        throttle = Math.Clamp(throttle, 0f, 1f);
        float Axis(SDL_Scancode neg, SDL_Scancode pos) => (Down(pos) ? 1f : 0f) - (Down(neg) ? 1f : 0f);
        drone!.SetCommand(new DroneCommand(
            throttle,
            Axis(SDL_Scancode.SDL_SCANCODE_A, SDL_Scancode.SDL_SCANCODE_D),
            Axis(SDL_Scancode.SDL_SCANCODE_DOWN, SDL_Scancode.SDL_SCANCODE_UP),
            Axis(SDL_Scancode.SDL_SCANCODE_LEFT, SDL_Scancode.SDL_SCANCODE_RIGHT)));

        if (Pressed(Down(SDL_Scancode.SDL_SCANCODE_R), ref wasR)) drone.Respawn();
        if (Pressed(Down(SDL_Scancode.SDL_SCANCODE_M), ref wasM)) drone.Mode = drone.Mode == FlightMode.Angle ? FlightMode.Acro : FlightMode.Angle;
        if (Pressed(Down(SDL_Scancode.SDL_SCANCODE_C), ref wasC)) rig?.Toggle();
        if (Down(SDL_Scancode.SDL_SCANCODE_ESCAPE)) Application.Quit();
    }

    private static bool Pressed(bool down, ref bool was)
    {
        var edge = down && !was;
        was = down;
        return edge;
    }

    private void TimedRun()
    {
        if (!screenshotRequested && elapsed >= options.Seconds)
        {
            screenshotRequested = true;
            if (options.Screenshot is not null && GameHost.Current is SdlHost sdl) sdl.Renderer.RequestScreenshot(options.Screenshot);
            var d = drone;
            if (d is not null)
                Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Flight: altitude {d.Altitude:0.00} m, speed {d.Speed:0.00} m/s, crashed {d.IsCrashed}, frames {Time.FrameCount}"));
        }
        else if (screenshotRequested && elapsed >= options.Seconds + 0.25)
        {
            Application.Quit();
        }
    }
}
