/*
 * Runs the SDL backend against virtual gamepads and joysticks, plus hand-made wheel events, and
 * checks what the InputSystem then reports. Start builds a host whose backend pumps SDL's events
 * itself, so one RunFrame both collects device changes and publishes them. A virtual device is
 * created or written first, and the next frame must show it. The tests cover values and edges,
 * control paths, attach and removal notices, rumble, and which pad is current.
 */
using Quarvelline.Engine.Input;

namespace Quarvelline.Engine.Tests.Input;

[Collection("SDL")]
public sealed class SdlInputTests
{
    /// <summary>
    /// Leaves ownership of the host with the caller, which must dispose it. Keyboard and mouse are
    /// turned off, so these tests see virtual devices only through the pad and joystick properties.
    /// </summary>
    private static (GameHost Host, InputSystem Input) Start()
    {
        var host = new GameHost();
        var input = host.AddSystem(new InputSystem(new SdlInputBackend(pumpsEvents: true, hasKeyboardAndMouse: false)));
        return (host, input);
    }

    [Fact]
    public void VirtualGamepadReadsInTheSameFrame()
    {
        var (host, input) = Start();
        // A deconstructed tuple cannot be declared with using, so the host is bound again here.
        // Disposal runs in reverse order, so the virtual device goes before the host.
        using var _ = host;
        using var pad = new SdlVirtualGamepad("Test Pad");
        // Written before the backend opens the pad (SDL resets a virtual pad's state when it is opened).
        pad.SetLeftTrigger(1f);
        host.RunFrame(1 / 60.0);
        var gamepad = Assert.IsAssignableFrom<Gamepad>(input.Gamepad);
        Assert.Equal("Test Pad", gamepad.Name);
        // A device SDL knows as a gamepad must not also appear as a plain joystick.
        Assert.Null(input.Joystick);
        Assert.Equal((1f, 0f), (gamepad.LeftTrigger.Value, gamepad.RightTrigger.Value));

        pad.SetLeftStick(0.5f, 1f);
        pad.SetRightTrigger(1f);
        pad.SetButton(GamepadButton.North, true);
        host.RunFrame(1 / 60.0);
        // The stick is compared to two decimals only, since the value passes through SDL's 16-bit
        // axis range.
        Assert.Equal(0.5f, gamepad.LeftStick.X, 2);
        Assert.Equal(1f, gamepad.LeftStick.Y, 3);
        Assert.Equal(1f, gamepad.RightTrigger.Value, 3);
        Assert.True(gamepad.WentDown(GamepadButton.North));

        host.RunFrame(1 / 60.0);
        Assert.True(gamepad.IsPressed(GamepadButton.North));
        // With no new write the button stays pressed, but the edge lasts for one frame only.
        Assert.False(gamepad.WentDown(GamepadButton.North));
    }

    [Fact]
    public void WheelEventsAddUpForOneFrameAndFlippedOnesTurnAround()
    {
        using var host = new GameHost();
        var backend = new SdlInputBackend(pumpsEvents: true, hasKeyboardAndMouse: true);
        var mouse = host.AddSystem(new InputSystem(backend)).Mouse!;
        // Builds a wheel event by hand, because direction is a field of the event and needs no
        // real mouse this way.
        static SDL.SDL_Event Wheel(float y, bool flipped)
        {
            var e = default(SDL.SDL_Event);
            e.wheel.type = SDL.SDL_EventType.SDL_EVENT_MOUSE_WHEEL;
            e.wheel.y = y;
            e.wheel.direction = flipped ? SDL.SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED : SDL.SDL_MouseWheelDirection.SDL_MOUSEWHEEL_NORMAL;
            return e;
        }
        backend.ProcessEvent(Wheel(1f, flipped: false));
        backend.ProcessEvent(Wheel(2f, flipped: true));
        host.RunFrame(1 / 60.0);
        // The normal event adds 1 and the flipped one counts as -2, so the frame's total is -1.
        Assert.Equal(-1f, mouse.Scroll.Y);
        host.RunFrame(1 / 60.0);
        // Scroll is a per-frame amount and returns to zero when no wheel event arrives.
        Assert.Equal(0f, mouse.Scroll.Y);
    }

    [Fact]
    public void VirtualJoystickGivesRawAxesUnderStablePaths()
    {
        var (host, input) = Start();
        using var _ = host;
        // With gamepad false, SDL has no button layout for the device, so it must surface as a
        // Joystick with raw axes.
        using var rc = new SdlVirtualJoystick("Test Transmitter", gamepad: false, axes: 8, buttons: 4);
        rc.SetAxis(2, -0.5f);
        rc.SetAxis(7, 1f);
        rc.SetButton(3, true);
        host.RunFrame(1 / 60.0);
        var joystick = Assert.IsAssignableFrom<Joystick>(input.Joystick);
        Assert.Null(input.Gamepad);
        Assert.Equal(8, joystick.AxisCount);
        // Axis index 2 has the path "z", while indices from 6 up are named by their number.
        Assert.Equal(-0.5f, joystick.TryGetChildControl("z")!.Value, 3);
        Assert.Equal(1f, joystick.TryGetChildControl("axis7")!.Value, 3);
        // Button paths count from 1, so button index 3 is "button4".
        Assert.True(joystick.TryGetChildControl("button4")!.WasPressedThisFrame);
        // The full list pins the order and the names, as saved bindings refer to axes by these
        // paths.
        Assert.Equal(new[] { "stick/x", "stick/y", "z", "rx", "ry", "rz", "axis6", "axis7" },
            joystick.Controls.Where(c => c.IsAxis).Select(c => c.RelativePath));
    }

    [Fact]
    public void DeviceNoticesFollowAttachRemoveAndReconnect()
    {
        var (host, input) = Start();
        using var _ = host;
        var notices = new List<(DeviceKind, InputDeviceChange)>();
        input.DeviceChanged += (d, c) => notices.Add((d.Kind, c));

        // Not declared with using, because the test unplugs it midway. The second pad has the same
        // name and product id, which makes its arrival count as a reconnect.
        var pad = new SdlVirtualGamepad("Pad", productId: 0x77);
        host.RunFrame(1 / 60.0);
        var first = input.Gamepad;
        pad.Dispose();
        // Removal is noticed by the frame, not by the Dispose call itself.
        host.RunFrame(1 / 60.0);
        Assert.Null(input.Gamepad);
        using var again = new SdlVirtualGamepad("Pad", productId: 0x77);
        host.RunFrame(1 / 60.0);

        Assert.Equal(new[]
        {
            (DeviceKind.Gamepad, InputDeviceChange.Added),
            (DeviceKind.Gamepad, InputDeviceChange.Removed),
            (DeviceKind.Gamepad, InputDeviceChange.Reconnected),
        }, notices);
        // A reconnect makes a new device object, so a reference kept from before the removal does
        // not become live again.
        Assert.NotSame(first, input.Gamepad);
    }

    [Fact]
    public void RumbleReachesTheDevice()
    {
        var (host, input) = Start();
        using var _ = host;
        using var pad = new SdlVirtualGamepad();
        host.RunFrame(1 / 60.0);
        input.Gamepad!.SetMotorSpeeds(0.6f, 0.9f);
        // Motor speeds from 0 to 1 are scaled to 16 bits and truncated: 0.9 gives 58981.
        Assert.Equal(((ushort)(0.6f * 65535f), (ushort)(0.9f * 65535f)), pad.LastRumble);
        input.Gamepad.ResetHaptics();
        Assert.Equal(((ushort)0, (ushort)0), pad.LastRumble);
    }

    [Fact]
    public void CurrentGamepadIsTheOneLastUsed()
    {
        var (host, input) = Start();
        using var _ = host;
        using var a = new SdlVirtualGamepad("A");
        using var b = new SdlVirtualGamepad("B");
        host.RunFrame(1 / 60.0);
        // Neither pad has been used yet, and the one attached last is current.
        Assert.Equal("B", input.Gamepad!.Name);
        // Input on A makes it the current pad in the next frame.
        a.SetButton(GamepadButton.South, true);
        host.RunFrame(1 / 60.0);
        Assert.Equal("A", input.Gamepad!.Name);
    }
}
