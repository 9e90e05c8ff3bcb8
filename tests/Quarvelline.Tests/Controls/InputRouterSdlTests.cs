using Quarvelline.Controls;
using Quarvelline.Engine.Input;

namespace Quarvelline.Tests.Controls;

/// <summary>The router with SDL's virtual devices, read through the real SDL path.</summary>
[Collection("SDL")]
public sealed class InputRouterSdlTests
{
    private static void WithKeyboard(InputSystem i) => i.AddDevice(new Keyboard());

    [Fact]
    public void VirtualGamepadLiftsTheDroneWithNoFrameOfLatency()
    {
        using var pad = new SdlVirtualGamepad("Lift Pad");
        using var rig = new RouterRig(WithKeyboard, sdl: true);
        Assert.Equal(ControlScheme.Gamepad, rig.Router.Scheme);
        Assert.Equal("Lift Pad", rig.Router.Pad.DeviceName);

        pad.SetRightTrigger(0.5f);
        rig.Frame();
        Assert.Equal(rig.Drone!.HoverThrottle, rig.Drone.Command.Throttle, 2); // read and sent in the same frame

        var start = rig.Drone.Altitude;
        pad.SetRightTrigger(1f);
        rig.Frame();
        Assert.Equal(1f, rig.Drone.Command.Throttle, 3);
        rig.Frames(120);
        Assert.True(rig.Drone.Altitude > start + 2f, $"altitude {rig.Drone.Altitude}");
    }

    [Fact]
    public void SchemeFollowsTheDeviceInUse()
    {
        using var rig = new RouterRig(WithKeyboard, sdl: true);
        Assert.Equal(ControlScheme.Keyboard, rig.Router.Scheme);
        var kb = rig.Input.Keyboard!;

        using var pad = new SdlVirtualGamepad();
        rig.Frame();
        Assert.Equal(ControlScheme.Gamepad, rig.Router.Scheme); // a new pad takes over

        kb.SetKey(Key.W, true);
        rig.Frame();
        Assert.Equal(ControlScheme.Keyboard, rig.Router.Scheme);

        pad.SetLeftStick(0f, 0.3f); // resting off centre: not activity
        rig.Frame();
        Assert.Equal(ControlScheme.Keyboard, rig.Router.Scheme);
        pad.SetLeftStick(0f, 0.5f);
        rig.Frame();
        Assert.Equal(ControlScheme.Gamepad, rig.Router.Scheme);

        rig.Frames(3); // W is still held from before: only a new press counts
        Assert.Equal(ControlScheme.Gamepad, rig.Router.Scheme);
        pad.SetLeftStick(0f, 0f);

        // Unplugging the active pad falls back to the keyboard on a desktop.
        pad.Dispose();
        rig.Frame();
        Assert.Equal(ControlScheme.Keyboard, rig.Router.Scheme);
    }

    [Fact]
    public void CalibratedTransmitterTakesOverOnPitchOrRollOnly()
    {
        using var rc = new SdlVirtualJoystick("Virtual Transmitter", gamepad: false, axes: 8, buttons: 8);
        using var rig = new RouterRig(WithKeyboard, sdl: true, settings: s =>
        {
            s.Joystick.Throttle = new AxisBinding { Control = "z" };
            s.Joystick.Yaw = new AxisBinding { Control = "rx" };
            s.Joystick.Pitch = new AxisBinding { Control = "stick/y" };
            s.Joystick.Roll = new AxisBinding { Control = "stick/x" };
        });
        // Present at start: the transmitter comes before the keyboard.
        Assert.Equal(ControlScheme.Joystick, rig.Router.Scheme);
        rig.Router.SetScheme(ControlScheme.Keyboard);

        rc.SetAxis(2, 1f); // throttle up: does not take over
        rig.Frames(2);
        Assert.Equal(ControlScheme.Keyboard, rig.Router.Scheme);

        rc.SetAxis(0, 0.8f);
        rig.Frame();
        Assert.Equal(ControlScheme.Joystick, rig.Router.Scheme);
        var c = rig.Drone!.Command;
        Assert.Equal(1f, c.Throttle, 3);
        Assert.True(c.Roll > 0.5f);

        // Unmapped defaults: a transmitter never switches and sends nothing.
        rig.Router.Settings.Joystick.Pitch.Control = "";
        rig.Router.SetScheme(ControlScheme.Keyboard);
        rc.SetAxis(0, -0.9f);
        rig.Frames(2);
        Assert.Equal(ControlScheme.Keyboard, rig.Router.Scheme);
        Assert.Equal(default, rig.Router.Joy.Read());
    }
}
