/*
 * Drives the UI through simulated mouse, keyboard and gamepad devices and checks the resulting
 * clicks, selection and cancel state. The constructor adds the input system and an event system to
 * the host, and the tests then add the devices they need. Device state is set between frames;
 * Frame lets the input module read it and the event system act on it. Navigation tests first
 * select a button, so that a move has a known starting point.
 */
using System.Numerics;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.UI;

namespace Quarvelline.Engine.Tests.UI;

public class InputModuleTests : UiTestBase
{
    private readonly InputSystem input;
    private readonly EventSystem events;

    public InputModuleTests()
    {
        input = Host.AddSystem(new InputSystem());
        events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    private void Frame() => Host.RunFrame(1 / 60.0);

    [Fact]
    public void The_mouse_clicks_buttons_where_the_window_shows_them()
    {
        Assert.IsType<InputSystemUiModule>(events.InputModule);
        var mouse = input.AddDevice(new Mouse());
        var canvas = MakeCanvas();
        // Placed off centre on purpose: a vertical mix-up would put the pointer 300 units below
        // the middle, where there is no button.
        var button = MakeButton("Ok", canvas, new Vector2(0, 300)); // upper half of the window
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frame();
        var center = CenterOnScreen(button);
        mouse.SetPosition(center.X, 1080 - center.Y); // devices count from the bottom-left corner
        // Press and release get a frame each, so the click is completed by the second one.
        mouse.SetButton(1, true);
        Frame();
        mouse.SetButton(1, false);
        Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_still_moves_once()
    {
        var kb = input.AddDevice(new Keyboard());
        var canvas = MakeCanvas();
        var buttons = Enumerable.Range(0, 3).Select(i => MakeButton("B" + i, canvas, new Vector2(0, 200 - i * 200), new Vector2(200, 60))).ToArray();
        Frame();
        buttons[0].Select();
        foreach (var expected in new[] { 1, 2, 1 })
        {
            // The selection goes 0, 1, 2 and back to 1. Index 1 is expected twice, so the current
            // selection decides the key: Down when coming from button 0, Up when coming from
            // button 2.
            var key = expected == 1 && events.CurrentSelected == buttons[2].GameObject ? Key.UpArrow : Key.DownArrow;
            kb.SetKey(key, true);
            kb.SetKey(key, false); // down and up between two frames (a quick tap, a synthetic key event)
            Frame();
            Assert.Same(buttons[expected].GameObject, events.CurrentSelected);
        }
    }

    [Fact]
    public void Arrows_navigate_repeat_while_held_and_enter_submits()
    {
        var kb = input.AddDevice(new Keyboard());
        var canvas = MakeCanvas();
        var buttons = Enumerable.Range(0, 8).Select(i => MakeButton("B" + i, canvas, new Vector2(0, 400 - i * 100), new Vector2(200, 60))).ToArray();
        var pressed = -1;
        for (var i = 0; i < buttons.Length; i++)
        {
            // A for loop has one variable shared by all closures; without this copy, each listener
            // would report 8, its value after the loop.
            var n = i;
            buttons[i].OnClick.AddListener(() => pressed = n);
        }
        Frame();
        buttons[0].Select();
        kb.SetKey(Key.DownArrow, true);
        Frame();
        Assert.Same(buttons[1].GameObject, events.CurrentSelected);
        for (var i = 0; i < 20; i++) Frame(); // a third of a second: still before the repeat starts
        Assert.Same(buttons[1].GameObject, events.CurrentSelected);
        // 40 frames after the first move make 0.67 seconds. Repeats at about 0.5 and 0.6 seconds
        // move from button 1 to 3, and the next one is not due until 0.7.
        for (var i = 0; i < 20; i++) Frame(); // past half a second: repeats every tenth
        Assert.Same(buttons[3].GameObject, events.CurrentSelected);
        kb.SetKey(Key.DownArrow, false);
        Frame();
        kb.SetKey(Key.Enter, true);
        Frame();
        Assert.Equal(3, pressed);
    }

    [Fact]
    public void The_gamepad_dpad_moves_and_the_south_button_submits()
    {
        var pad = input.AddDevice(new Gamepad());
        var canvas = MakeCanvas();
        var left = MakeButton("Left", canvas, new Vector2(-300, 0));
        var right = MakeButton("Right", canvas, new Vector2(300, 0));
        var clicks = 0;
        right.OnClick.AddListener(() => clicks++);
        Frame();
        left.Select();
        pad.SetButton(GamepadButton.DpadRight, true);
        Frame();
        pad.SetButton(GamepadButton.DpadRight, false);
        // The direction is released and South pressed before the same frame, so the submit must
        // reach the button selected in the frame before.
        pad.SetButton(GamepadButton.South, true);
        Frame();
        Assert.Same(right.GameObject, events.CurrentSelected);
        Assert.Equal(1, clicks);
        pad.SetButton(GamepadButton.South, false);
        pad.SetButton(GamepadButton.East, true);
        Frame();
        Assert.True(events.CancelThisFrame);
    }

    [Fact]
    public void A_resting_mouse_over_a_canvas_costs_no_allocation()
    {
        var mouse = input.AddDevice(new Mouse());
        var kb = input.AddDevice(new Keyboard());
        var canvas = MakeCanvas();
        MakeButton("Ok", canvas, Vector2.Zero);
        mouse.SetPosition(960, 540);
        for (var i = 0; i < 200; i++) Frame();
        // Three separate measurements, compared as one tuple, so a failure shows which part
        // allocates: whole frames with the event system off, reading the input module alone, or
        // event processing alone.
        events.Enabled = false;
        var b0 = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Frame();
        var withoutUi = GC.GetAllocatedBytesForCurrentThread() - b0;
        events.Enabled = true;
        // Module and frame are created before the counter is read, and the frame is cleared and
        // reused, so the loop measures reading alone.
        var module = new InputSystemUiModule();
        var frame = new UiInputFrame();
        var b1 = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) { frame.Clear(); module.Read(frame); }
        var moduleOnly = GC.GetAllocatedBytesForCurrentThread() - b1;
        var b2 = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) events.Process();
        var processOnly = GC.GetAllocatedBytesForCurrentThread() - b2;
        Assert.Equal((0L, 0L, 0L), (withoutUi, moduleOnly, processOnly));
        Assert.NotNull(kb);
    }
}
