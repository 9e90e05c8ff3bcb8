/*
 * Checks the input router as a whole: which control scheme it starts with, when it switches, what
 * command it sends to the drone, and which actions and settings it carries out. A RouterRig
 * supplies the devices, the settings and, unless told otherwise, a drone; tests set device state,
 * run frames and then read the router, the drone or the saved file. Device changes take effect in
 * the next frame, whereas direct calls such as SetScheme, SetSuspended and Respawn are checked at
 * once.
 */
using System.Numerics;
using Quarvelline.CameraSystem;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;

namespace Quarvelline.Tests.Controls;

public sealed class InputRouterTests
{
    private static void KeyboardOnly(InputSystem i) => i.AddDevice(new Keyboard());

    [Fact]
    public void DesktopWithAKeyboardStartsOnTheKeyboardAndAppliesTheSettings()
    {
        using var rig = new RouterRig(KeyboardOnly, settings: s =>
        {
            s.FlightMode = FlightMode.Acro;
            s.CameraUptilt = 99f;
            s.CameraFov = 10f;
            s.PitchRollRates.MaxRate = 700f;
        });
        // A single entry means that start-up settled on the keyboard without passing through
        // another scheme.
        Assert.Equal(new[] { ControlScheme.Keyboard }, rig.Schemes);
        Assert.Equal(FlightMode.Acro, rig.Drone!.Mode);
        Assert.Equal(700f, rig.Drone.PitchRollRates.MaxRate);
        // The drone has a rates object of its own, so editing the one in the settings does not
        // alter a flying drone directly.
        Assert.NotSame(rig.Router.Settings.PitchRollRates, rig.Drone.PitchRollRates);
        // Values outside the range are held to the nearest limit: uptilt 99 becomes 60 and field
        // of view 10 becomes 70.
        Assert.Equal((60f, 70f), (rig.Rig!.Fpv!.Uptilt, rig.Rig.Fpv.HorizontalFov));
        Assert.False(File.Exists(rig.DataFile(SettingsStore.FileName))); // applying saves nothing
    }

    /// <summary>
    /// The columns are the devices, the stored preference and the expected scheme. A pad comes
    /// before touch whatever the preference. Tilt needs a sensor and otherwise gives way to
    /// TouchSticks; a preference that is no touch scheme ends as Tilt with a sensor and TouchSticks
    /// without.
    /// </summary>
    public static TheoryData<string, ControlScheme, ControlScheme> PhoneCases => new()
    {
        { "pad", ControlScheme.Tilt, ControlScheme.Gamepad },
        { "touch", ControlScheme.Tilt, ControlScheme.TouchSticks },
        { "touch+sensor", ControlScheme.TouchSticks, ControlScheme.TouchSticks },
        { "touch+sensor", ControlScheme.Tilt, ControlScheme.Tilt },
        // A hand-edited preference that is not a touch scheme is not used as one.
        { "touch+sensor", ControlScheme.Gamepad, ControlScheme.Tilt },
        { "touch", ControlScheme.Keyboard, ControlScheme.TouchSticks },
    };

    [Theory]
    [MemberData(nameof(PhoneCases))]
    public void FirstSchemeOnAPhone(string devices, ControlScheme preferred, ControlScheme expected)
    {
        using var rig = new RouterRig(i =>
        {
            // The touchscreen is added in all cases, so "pad" means a phone with both a
            // touchscreen and a gamepad.
            i.AddDevice(new Touchscreen());
            if (devices.Contains("pad")) i.AddDevice(new Gamepad());
            if (devices.Contains("sensor")) i.AddDevice(new SensorDevice(DeviceKind.GravitySensor, "Gravity"));
        }, mobile: true, settings: s => s.PreferredTouchScheme = preferred);
        Assert.Equal(new[] { expected }, rig.Schemes);
        if (expected is ControlScheme.Tilt or ControlScheme.TouchSticks)
            Assert.Equal(expected, rig.Router.Settings.PreferredTouchScheme);
        // A changed preference is saved at once; an unchanged one writes nothing.
        Assert.Equal(expected != preferred && expected != ControlScheme.Gamepad, File.Exists(rig.DataFile(SettingsStore.FileName)));
        // The gamepad is excluded because it never becomes the touch preference: in the "pad" case
        // the stored Tilt stays and no file is written.
        if (expected != preferred && expected != ControlScheme.Gamepad)
        {
            var saved = SettingsStore.Deserialize(File.ReadAllText(rig.DataFile(SettingsStore.FileName)));
            Assert.Equal(expected, saved.PreferredTouchScheme);
        }
        // The tilt reader holds a sensor only while Tilt is in use. The touch controls show in
        // both touch schemes, but the right stick works only with TouchSticks.
        Assert.Equal(expected == ControlScheme.Tilt, rig.Router.Tilt.Sensor is not null);
        Assert.Equal(expected is ControlScheme.Tilt or ControlScheme.TouchSticks, rig.Touch!.Visible);
        Assert.Equal(expected == ControlScheme.TouchSticks, rig.Touch.RightStickEnabled);
    }

    [Fact]
    public void KeyboardThrottleRampsAndResets()
    {
        using var rig = new RouterRig(KeyboardOnly);
        var kb = rig.Input.Keyboard!;
        kb.SetKey(Key.W, true);
        rig.Frames(60);
        // Holding W for 60 frames raises the throttle to 0.8, a gradual ramp and not a jump to
        // full.
        Assert.Equal(0.8f, rig.Router.KeyboardThrottle, 2);
        kb.SetKey(Key.W, false);
        kb.SetKey(Key.D, true);
        kb.SetKey(Key.UpArrow, true);
        kb.SetKey(Key.LeftArrow, true);
        rig.Frame();
        Assert.Equal(new DroneCommand(rig.Router.KeyboardThrottle, 1f, 1f, -1f), rig.Drone!.Command);

        // X and H in the same frame: hover wins.
        kb.SetKey(Key.X, true);
        kb.SetKey(Key.H, true);
        rig.Frame();
        Assert.Equal(rig.Drone.HoverThrottle, rig.Router.KeyboardThrottle);

        // H and X are still held while S ramps the throttle down. Reaching 0 shows that H acts on
        // the press alone; a held H would keep pulling it back to hover.
        kb.SetKey(Key.S, true);
        rig.Frames(120);
        Assert.Equal(0f, rig.Router.KeyboardThrottle);

        // H has to be seen released for one frame before it can count as pressed again. That puts
        // the throttle back at hover, so the 0 after Respawn comes from the reset.
        kb.SetKey(Key.S, false);
        kb.SetKey(Key.H, false);
        rig.Frame();
        kb.SetKey(Key.H, true);
        rig.Frame();
        rig.Drone.Respawn();
        Assert.Equal(0f, rig.Router.KeyboardThrottle);
    }

    [Fact]
    public void ActionsRunInOrderAndSave()
    {
        using var rig = new RouterRig(KeyboardOnly);
        var kb = rig.Input.Keyboard!;
        var pauses = 0;
        var respawns = 0;
        rig.Router.PauseRequested += () => pauses++;
        rig.Router.RespawnRequested += () => respawns++;
        var mode = rig.Drone!.Mode;
        var uptilt = rig.Rig!.Fpv!.Uptilt;

        // All five keys go down before a single frame, so one update has to handle them all, and
        // the file must hold both the new flight mode and the new uptilt.
        foreach (var k in new[] { Key.Escape, Key.R, Key.M, Key.C, Key.PageUp }) kb.SetKey(k, true);
        rig.Frame();
        Assert.Equal((1, 1), (pauses, respawns));
        Assert.NotEqual(mode, rig.Drone.Mode);
        Assert.Equal(CameraView.Chase, rig.Rig.View);
        Assert.Equal(uptilt + 5f, rig.Rig.Fpv.Uptilt);
        var saved = SettingsStore.Deserialize(File.ReadAllText(rig.DataFile(SettingsStore.FileName)));
        Assert.Equal((rig.Drone.Mode, uptilt + 5f), (saved.FlightMode, saved.CameraUptilt));

        // Held keys do not repeat.
        rig.Frame();
        Assert.Equal((1, 1), (pauses, respawns));
    }

    [Fact]
    public void SuspendedRouterSendsNoCommandAndRunsNoAction()
    {
        using var rig = new RouterRig(KeyboardOnly);
        var kb = rig.Input.Keyboard!;
        kb.SetKey(Key.W, true);
        rig.Frames(90);
        var climbing = rig.Drone!.Command;
        // 90 frames of the same ramp would reach 1.2, so the throttle is held at 1.
        Assert.Equal(1f, climbing.Throttle);
        rig.Router.SetSuspended(true);
        var pauses = 0;
        rig.Router.PauseRequested += () => pauses++;
        kb.SetKey(Key.W, false);
        kb.SetKey(Key.S, true);
        kb.SetKey(Key.Escape, true);
        rig.Frames(30);
        // The drone keeps the last command exactly, although W was released and S held for 30
        // frames.
        Assert.Equal(climbing, rig.Drone.Command);
        Assert.Equal(0, pauses);
        Assert.True(rig.Router.Actions.Pause.WasPressedThisFrame() || rig.Router.Actions.Pause.IsPressed()); // menus poll it themselves
        rig.Router.SetSuspended(false);
        // S is still down, so the first frame after resuming already lowers the throttle.
        rig.Frame();
        Assert.True(rig.Drone.Command.Throttle < 1f);
    }

    [Fact]
    public void MainMenuRouterOnlyReportsPause()
    {
        using var rig = new RouterRig(KeyboardOnly, drone: false);
        var pauses = 0;
        rig.Router.PauseRequested += () => pauses++;
        rig.Input.Keyboard!.SetKey(Key.Escape, true);
        rig.Input.Keyboard.SetKey(Key.M, true);
        rig.Frame();
        Assert.Equal(1, pauses);
        Assert.Equal(FlightMode.Angle, rig.Router.Settings.FlightMode);
        // There is no drone or camera to act on; these three calls pass if they do not throw.
        rig.Router.ToggleCamera();
        rig.Router.AdjustUptilt(5);
        rig.Router.Respawn();
    }

    [Fact]
    public void TouchOnAPhoneSwitchesOnlyBelowTheTopBand()
    {
        using var rig = new RouterRig(i =>
        {
            i.AddDevice(new Touchscreen());
            i.AddDevice(new Gamepad());
        }, mobile: true, settings: s => s.PreferredTouchScheme = ControlScheme.Tilt);
        Assert.Equal(ControlScheme.Gamepad, rig.Router.Scheme);
        var screen = rig.Input.Touchscreen!;
        // On a screen 1080 high this touch is at 918, inside the top band, which does not switch
        // schemes. The later one at 540 does. It is a new touch, begun after the first has ended
        // and a frame has run.
        screen.BeginTouch(1, new Vector2(900, 0.85f * 1080));
        rig.Frame();
        Assert.Equal(ControlScheme.Gamepad, rig.Router.Scheme);
        screen.EndTouch(1);
        rig.Frame();
        screen.BeginTouch(2, new Vector2(900, 0.5f * 1080));
        rig.Frame();
        // The preferred scheme needs a sensor this phone lacks.
        Assert.Equal(ControlScheme.TouchSticks, rig.Router.Scheme);
    }

    [Fact]
    public void CycleWalksTheAvailableSchemes()
    {
        using var rig = new RouterRig(i =>
        {
            i.AddDevice(new Touchscreen());
            // Here an accelerometer makes Tilt available; the phone cases above use a gravity
            // sensor.
            i.AddDevice(new SensorDevice(DeviceKind.Accelerometer, "Accel"));
        }, mobile: true);
        Assert.Equal(ControlScheme.Tilt, rig.Router.Scheme);
        rig.Router.CycleScheme();
        Assert.Equal(ControlScheme.TouchSticks, rig.Router.Scheme);
        rig.Router.CycleScheme();
        Assert.Equal(ControlScheme.Tilt, rig.Router.Scheme);

        using var only = new RouterRig(KeyboardOnly);
        only.Router.CycleScheme();
        // With one scheme available, cycling stays on it and reports no further change.
        Assert.Equal(new[] { ControlScheme.Keyboard }, only.Schemes);
    }

    [Fact]
    public void CrashRumblesOnlyInTheGamepadScheme()
    {
        using var rig = new RouterRig(i =>
        {
            i.AddDevice(new Keyboard());
            i.AddDevice(new Gamepad());
        });
        var pad = rig.Input.Gamepad!;
        // The pad is connected but not in use, so the crash must leave its motors off.
        rig.Router.SetScheme(ControlScheme.Keyboard);
        rig.Drone!.Crash();
        Assert.Equal(0f, pad.HighFrequencyMotor);
        rig.Drone.Respawn();

        rig.Router.SetScheme(ControlScheme.Gamepad);
        rig.Drone.Crash();
        Assert.Equal((0.6f, 0.9f), (pad.LowFrequencyMotor, pad.HighFrequencyMotor));
        // The motors still run after 12 frames and have stopped by the 19th. A stop time of -1
        // means that no rumble is pending.
        rig.Frames(12);
        Assert.Equal(0.9f, pad.HighFrequencyMotor);
        rig.Frames(7);
        Assert.Equal((0f, -1f), (pad.HighFrequencyMotor, rig.Router.Pad.RumbleStopTime));

        rig.Drone.Respawn();
        rig.Drone.Crash();
        // No frame runs before the check, so suspending has to stop the motors itself; a suspended
        // router could otherwise leave them running.
        rig.Router.SetSuspended(true);
        Assert.Equal(0f, pad.HighFrequencyMotor);

        rig.Router.SetSuspended(false);
        rig.Router.Settings.Gamepad.Rumble = false;
        rig.Drone.Respawn();
        // With rumble switched off in the settings, a crash neither starts the motors nor sets a
        // stop time.
        rig.Drone.Crash();
        Assert.Equal((0f, -1f), (pad.HighFrequencyMotor, rig.Router.Pad.RumbleStopTime));
    }

    [Fact]
    public void StoredOverridesApplyAndSaveSettingsWritesThem()
    {
        using var rig = new RouterRig(i => i.AddDevice(new Gamepad()), settings: s =>
        {
            // A temporary DroneActions produces the stored text, so the router reads it in the
            // format that the game itself writes.
            using var a = new DroneActions();
            a.Respawn.ApplyBindingOverride(0, "<Gamepad>/buttonSouth");
            s.BindingOverrides = a.SaveOverrides();
        });
        Assert.Equal("A", DroneActions.ControllerBindingName(rig.Router.Actions.Respawn));
        rig.Router.Actions.ResetOverrides();
        // SaveSettings takes the overrides from the live actions. Without that step the file would
        // still hold the old rebind after the reset.
        rig.Router.SaveSettings();
        var saved = SettingsStore.Deserialize(File.ReadAllText(rig.DataFile(SettingsStore.FileName)));
        Assert.Equal("{\"bindings\":[]}", saved.BindingOverrides);
    }
}
