using System.Numerics;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.Logging;

namespace Quarvelline.Engine.Tests.Input;

public sealed class InputSystemTests
{
    private const double Frame = 1 / 60.0;

    [Fact]
    public void KeyEdgesAreExactPerFrameEvenForATapBetweenFrames()
    {
        using var host = new GameHost();
        var input = host.AddSystem(new InputSystem());
        var keyboard = input.AddDevice(new Keyboard());

        keyboard.SetKey(Key.W, true);
        host.RunFrame(Frame);
        Assert.True(keyboard.WentDown(Key.W));
        Assert.True(keyboard.IsDown(Key.W));
        host.RunFrame(Frame);
        Assert.False(keyboard.WentDown(Key.W));
        Assert.True(keyboard.IsDown(Key.W));

        // Down and up again before the next frame still counts as a press in that frame.
        keyboard.SetKey(Key.X, true);
        keyboard.SetKey(Key.X, false);
        host.RunFrame(Frame);
        Assert.True(keyboard.WentDown(Key.X));
        Assert.False(keyboard.IsDown(Key.X));
        Assert.Equal("pageUp", keyboard[Key.PageUp]!.RelativePath);
    }

    [Fact]
    public void TouchesReportPhasesAndKeepTheirIds()
    {
        using var host = new GameHost();
        var input = host.AddSystem(new InputSystem());
        var screen = input.AddDevice(new Touchscreen());

        screen.BeginTouch(7, new Vector2(100, 100));
        host.RunFrame(Frame);
        var began = Assert.Single(screen.ActiveTouches.ToArray());
        Assert.Equal(TouchPhase.Began, began.Phase);
        Assert.True(screen.PrimaryTouchWentDown);

        screen.MoveTouch(7, new Vector2(120, 100));
        screen.BeginTouch(8, new Vector2(900, 100));
        host.RunFrame(Frame);
        var touches = screen.ActiveTouches.ToArray();
        Assert.Equal(new[] { TouchPhase.Moved, TouchPhase.Began }, touches.Select(t => t.Phase));
        Assert.Equal(began.TouchId, touches[0].TouchId);
        Assert.False(screen.PrimaryTouchWentDown); // the second finger is not the primary touch

        screen.EndTouch(7);
        host.RunFrame(Frame);
        Assert.Equal(new[] { TouchPhase.Ended, TouchPhase.Stationary }, screen.ActiveTouches.ToArray().Select(t => t.Phase));
        host.RunFrame(Frame);
        Assert.Equal(TouchPhase.Stationary, Assert.Single(screen.ActiveTouches.ToArray()).Phase);

        // A tap shorter than a frame: began this frame, ended the next.
        screen.EndTouch(8);
        screen.BeginTouch(9, new Vector2(5, 5));
        screen.EndTouch(9);
        host.RunFrame(Frame);
        Assert.Equal(new[] { TouchPhase.Ended, TouchPhase.Began }, screen.ActiveTouches.ToArray().Select(t => t.Phase).OrderBy(p => p == TouchPhase.Began));
        host.RunFrame(Frame);
        Assert.Equal(TouchPhase.Ended, Assert.Single(screen.ActiveTouches.ToArray()).Phase);
    }

    [Fact]
    public void MouseActsAsOneTouchOnlyWithoutATouchscreen()
    {
        using var host = new GameHost();
        var input = host.AddSystem(new InputSystem());
        var mouse = input.AddDevice(new Mouse());
        host.RunFrame(Frame);
        var standIn = Assert.IsType<Touchscreen>(input.Touchscreen);

        mouse.SetPosition(300, 200);
        mouse.SetButton(1, true);
        host.RunFrame(Frame);
        var touch = Assert.Single(standIn.ActiveTouches.ToArray());
        Assert.Equal((TouchPhase.Began, new Vector2(300, 200)), (touch.Phase, touch.Position));
        mouse.SetButton(1, false);
        host.RunFrame(Frame);
        Assert.Equal(TouchPhase.Ended, Assert.Single(standIn.ActiveTouches.ToArray()).Phase);

        var real = input.AddDevice(new Touchscreen("Panel"));
        host.RunFrame(Frame);
        Assert.Same(real, input.Touchscreen);
        Assert.DoesNotContain(standIn, input.Devices);
    }

    [Fact]
    public void SensorsReadNothingUntilSwitchedOn()
    {
        using var host = new GameHost();
        var input = host.AddSystem(new InputSystem());
        var gravity = input.AddDevice(new SensorDevice(DeviceKind.GravitySensor, "Gravity"));
        gravity.SetReading(new Vector3(0, -9.8f, 0));
        host.RunFrame(Frame);
        Assert.Equal(Vector3.Zero, gravity.Reading);
        input.EnableDevice(gravity);
        gravity.SetReading(new Vector3(0, -9.8f, 0));
        host.RunFrame(Frame);
        Assert.Equal(new Vector3(0, -9.8f, 0), gravity.Reading);
        Assert.Same(gravity, input.GravitySensor);
    }
}

public sealed class InputActionTests
{
    private const double Frame = 1 / 60.0;

    private static (InputActionAsset Asset, InputAction Jump) MakeAsset()
    {
        var asset = new InputActionAsset("Test");
        var map = asset.AddActionMap("Map");
        var jump = map.AddAction("Jump");
        jump.AddBinding("<Gamepad>/buttonNorth", "Controller", new Guid("11111111-2222-3333-4444-555555555555"));
        jump.AddBinding("<Keyboard>/r", "Keyboard");
        return (asset, jump);
    }

    [Fact]
    public void ActionFiresOnAnyBindingOnlyWhileEnabled()
    {
        using var host = new GameHost();
        var input = host.AddSystem(new InputSystem());
        var keyboard = input.AddDevice(new Keyboard());
        var pad = input.AddDevice(new Gamepad());
        var (asset, jump) = MakeAsset();

        keyboard.SetKey(Key.R, true);
        host.RunFrame(Frame);
        Assert.False(jump.WasPressedThisFrame());
        asset.Enable();
        keyboard.SetKey(Key.R, false);
        pad.SetButton(GamepadButton.North, true);
        host.RunFrame(Frame);
        Assert.True(jump.WasPressedThisFrame());

        jump.ApplyBindingOverride(0, "<Gamepad>/buttonSouth");
        pad.SetButton(GamepadButton.North, false);
        host.RunFrame(Frame);
        pad.SetButton(GamepadButton.North, true);
        host.RunFrame(Frame);
        Assert.False(jump.WasPressedThisFrame());
        pad.SetButton(GamepadButton.South, true);
        host.RunFrame(Frame);
        Assert.True(jump.WasPressedThisFrame());
        asset.Dispose();
        jump.Enable();
        Assert.False(jump.Enabled);
    }

    [Fact]
    public void OverridesRoundTripAndNullTextMeansNoOverride()
    {
        var (asset, jump) = MakeAsset();
        Assert.Equal("{\"bindings\":[]}", asset.SaveBindingOverridesAsJson());
        jump.ApplyBindingOverride(0, "<Gamepad>/buttonSouth");
        var text = asset.SaveBindingOverridesAsJson();
        Assert.Equal("{\"bindings\":[{\"action\":\"Map/Jump\",\"id\":\"11111111-2222-3333-4444-555555555555\",\"path\":\"<Gamepad>/buttonSouth\",\"interactions\":\"null\",\"processors\":\"null\"}]}", text);

        var (other, otherJump) = MakeAsset();
        other.LoadBindingOverridesFromJson(text);
        var b = otherJump.Bindings[0];
        Assert.Equal(("<Gamepad>/buttonSouth", null, null), (b.OverridePath, b.OverrideInteractions, b.OverrideProcessors));

        other.LoadBindingOverridesFromJson(text.Replace("\"<Gamepad>/buttonSouth\"", "\"null\""));
        Assert.Equal("<Gamepad>/buttonNorth", otherJump.Bindings[0].EffectivePath);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"bindings\":[{\"id\":\"nope\"}]}")]
    [InlineData("{\"bindings\":[{\"id\":\"11111111-2222-3333-4444-555555555555\",\"path\":5}]}")]
    public void DamagedOverrideTextThrowsAndChangesNothing(string text)
    {
        var (asset, jump) = MakeAsset();
        Assert.ThrowsAny<Exception>(() => asset.LoadBindingOverridesFromJson(text));
        Assert.False(jump.Bindings[0].HasOverride);
    }

    [Fact]
    public void UnknownIdIsSkippedWithAWarning()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var (asset, jump) = MakeAsset();
            asset.LoadBindingOverridesFromJson("{\"bindings\":[{\"action\":\"Map/Gone\",\"id\":\"99999999-2222-3333-4444-555555555555\",\"path\":\"<Gamepad>/start\"}]}");
            Assert.False(jump.Bindings[0].HasOverride);
            Assert.Single(sink.Messages(LogLevel.Warning));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Theory]
    [InlineData("<Gamepad>/buttonNorth", "Button North")]
    [InlineData("<Keyboard>/r", "R")]
    [InlineData("<Keyboard>/pageUp", "Page Up")]
    [InlineData("<Joystick>/button3", "Button 3")]
    [InlineData("<Joystick>/button40", "Button 40")]
    [InlineData("<Plane>/stick", "")]
    [InlineData("", "")]
    public void DisplayStrings(string path, string expected) => Assert.Equal(expected, InputPath.ToDisplayString(path));

    [Fact]
    public void RebindTakesAFilteredButtonAfterTheWaitAndCancelsOnEscapeOrTimeout()
    {
        using var host = new GameHost();
        var input = host.AddSystem(new InputSystem());
        var keyboard = input.AddDevice(new Keyboard());
        var pad = input.AddDevice(new Gamepad());
        var (_, jump) = MakeAsset();

        string? result = null;
        RebindingOperation Begin() => jump.PerformInteractiveRebinding(0)
            .WithControlsHavingToMatchPath("<Gamepad>").WithControlsHavingToMatchPath("<Joystick>")
            .WithExpectedControlType("Button").WithCancelingThrough("<Keyboard>/escape")
            .WithTimeout(6f).OnMatchWaitForAnother(0.1f)
            .OnComplete(_ => result = "done").OnCancel(_ => result = "cancel").Start();

        using (Begin())
        {
            keyboard.SetKey(Key.Q, true); // not accepted, does not end it
            pad.SetLeftStick(new Vector2(1, 0)); // not a button
            host.RunFrame(Frame);
            pad.SetButton(GamepadButton.West, true);
            host.RunFrame(Frame);
            Assert.Null(result);
            for (var i = 0; i < 7; i++) host.RunFrame(Frame);
            Assert.Equal("done", result);
            Assert.Equal("<Gamepad>/buttonWest", jump.Bindings[0].OverridePath);
        }

        result = null;
        using (Begin())
        {
            keyboard.SetKey(Key.Escape, true);
            host.RunFrame(Frame);
            Assert.Equal("cancel", result);
        }

        result = null;
        using (Begin())
        {
            for (var i = 0; i < 6 * 60 + 2 && result is null; i++) host.RunFrame(Frame);
            Assert.Equal("cancel", result);
            Assert.Equal("<Gamepad>/buttonWest", jump.Bindings[0].OverridePath);
        }
    }
}
