/*
 * Taps one button with fifty different finger ids, fed through a scripted input module, to show
 * that a finished touch neither blocks the next click nor leaves the button pressed.
 */
using System.Numerics;
using Quarvelline.Engine.UI;

namespace Quarvelline.Engine.Tests.UI;

public class TouchPointerTests : UiTestBase
{
    [Fact]
    public void Many_taps_with_new_finger_ids_click_each_time_and_leave_nothing_behind()
    {
        var input = new ScriptedUiInput();
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        events.InputModule = input;
        var canvas = MakeCanvas();
        var button = MakeButton("Ok", canvas, Vector2.Zero);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Host.RunFrame(1 / 60.0);
        var center = CenterOnScreen(button);
        for (var id = 1; id <= 50; id++)
        {
            // Press and release get a frame each, because the event system has to see both states
            // for a click.
            input.Press(center, id);
            Host.RunFrame(1 / 60.0);
            input.Release(id);
            Host.RunFrame(1 / 60.0);
            Host.RunFrame(1 / 60.0); // the finger is gone
        }
        Assert.Equal(50, clicks);
        // The last click leaves the button selected; a pointer left behind would show as another
        // state.
        Assert.Equal(SelectionState.Selected, button.State); // not stuck pressed or highlighted
    }
}
