/*
 * Feeds simulated keyboard, touch, mouse and sensor changes to an InputSystem and checks what each
 * device reports frame by frame. Setters such as SetKey or BeginTouch only queue or record a
 * change; the following RunFrame publishes it and works out edges and phases. Because of that,
 * each step here writes first, runs one frame, then asserts, and a frame with no writes shows how
 * a state ages.
 */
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
        // Nothing changed since the last frame, so the press edge must vanish while the key stays
        // held.
        host.RunFrame(Frame);
        Assert.False(keyboard.WentDown(Key.W));
        Assert.True(keyboard.IsDown(Key.W));

        // Down and up again before the next frame still counts as a press in that frame.
        keyboard.SetKey(Key.X, true);
        keyboard.SetKey(Key.X, false);
        host.RunFrame(Frame);
        // The press edge and the final state are kept apart: the tap sets WentDown although IsDown
        // is already false.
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

        // Finger 7 moves and finger 8 lands in the same frame, so each touch must get its own
        // phase.
        screen.MoveTouch(7, new Vector2(120, 100));
        screen.BeginTouch(8, new Vector2(900, 100));
        host.RunFrame(Frame);
        var touches = screen.ActiveTouches.ToArray();
        Assert.Equal(new[] { TouchPhase.Moved, TouchPhase.Began }, touches.Select(t => t.Phase));
        // A touch keeps its TouchId from frame to frame, which lets a caller follow one finger.
        Assert.Equal(began.TouchId, touches[0].TouchId);
        Assert.False(screen.PrimaryTouchWentDown); // the second finger is not the primary touch

        screen.EndTouch(7);
        host.RunFrame(Frame);
        // The lifted finger is still listed for one frame as Ended, and the finger that did not
        // move turns Stationary.
        Assert.Equal(new[] { TouchPhase.Ended, TouchPhase.Stationary }, screen.ActiveTouches.ToArray().Select(t => t.Phase));
        host.RunFrame(Frame);
        // One frame later the ended touch is gone from the list.
        Assert.Equal(TouchPhase.Stationary, Assert.Single(screen.ActiveTouches.ToArray()).Phase);

        // A tap shorter than a frame: began this frame, ended the next.
        screen.EndTouch(8);
        screen.BeginTouch(9, new Vector2(5, 5));
        screen.EndTouch(9);
        host.RunFrame(Frame);
        // The sort puts false before true, so Ended comes first whatever order the touches are
        // listed in.
        Assert.Equal(new[] { TouchPhase.Ended, TouchPhase.Began }, screen.ActiveTouches.ToArray().Select(t => t.Phase).OrderBy(p => p == TouchPhase.Began));
        host.RunFrame(Frame);
        // The end of touch 9 was held over from the previous frame, so the short tap shows both of
        // its phases. Touch 8 has already dropped out.
        Assert.Equal(TouchPhase.Ended, Assert.Single(screen.ActiveTouches.ToArray()).Phase);
    }

    [Fact]
    public void MouseActsAsOneTouchOnlyWithoutATouchscreen()
    {
        using var host = new GameHost();
        var input = host.AddSystem(new InputSystem());
        var mouse = input.AddDevice(new Mouse());
        host.RunFrame(Frame);
        // With a mouse and no touchscreen, the system supplies a Touchscreen of its own, available
        // after a frame has run.
        var standIn = Assert.IsType<Touchscreen>(input.Touchscreen);

        // The position is set before the button, and the touch must begin at that point rather
        // than at the old one.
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
        // A reading given while the sensor is off is discarded.
        gravity.SetReading(new Vector3(0, -9.8f, 0));
        host.RunFrame(Frame);
        Assert.Equal(Vector3.Zero, gravity.Reading);
        input.EnableDevice(gravity);
        // The reading is sent again because enabling does not bring back the one dropped earlier.
        gravity.SetReading(new Vector3(0, -9.8f, 0));
        host.RunFrame(Frame);
        Assert.Equal(new Vector3(0, -9.8f, 0), gravity.Reading);
        Assert.Same(gravity, input.GravitySensor);
    }
}
