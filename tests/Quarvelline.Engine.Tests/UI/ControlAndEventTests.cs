/*
 * Drives the UI controls with scripted input and checks clicks, selection, values and scrolling.
 * The constructor joins an EventSystem to a ScriptedUiInput; a test queues an action on the input,
 * and the next Frame lets the event system act on it, so an assertion on its effect must come
 * after a Frame. Canvases, buttons and rectangles come from helpers of the base class, while
 * MakeSlider and MakeList build the larger controls. Pointer positions are window pixels with y
 * down, but rectangle positions have y up.
 */
using System.Numerics;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.UI;

namespace Quarvelline.Engine.Tests.UI;

public class ControlAndEventTests : UiTestBase
{
    private readonly ScriptedUiInput input = new();
    private readonly EventSystem events;

    public ControlAndEventTests()
    {
        events = new GameObject("EventSystem").AddComponent<EventSystem>();
        events.InputModule = input;
    }

    /// <summary>
    /// One step of a sixtieth of a second. Press, move and release need a frame each, so that the
    /// event system sees them as separate steps.
    /// </summary>
    private void Frame() => Host.RunFrame(1 / 60.0);

    [Fact]
    public void Click_listeners_run_in_order_and_a_failing_one_is_logged()
    {
        var canvas = MakeCanvas();
        var button = MakeButton("Ok", canvas, Vector2.Zero);
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("sound"));
        // Placed between the other two, so the test shows that a fault neither stops later
        // listeners nor reaches the frame loop.
        button.OnClick.AddListener(() => throw new InvalidOperationException("handler fault"));
        button.OnClick.AddListener(() => calls.Add("action"));
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            Frame();
            input.Click(CenterOnScreen(button));
            Frame();
        }
        finally { Log.RemoveSink(sink); }
        // The log is static, so the sink is taken off in the finally block even when a frame
        // throws.
        Assert.Equal(new[] { "sound", "action" }, calls);
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("handler fault"));
    }

    [Fact]
    public void A_press_that_leaves_the_button_or_a_disabled_button_does_not_click()
    {
        var canvas = MakeCanvas();
        var button = MakeButton("Ok", canvas, Vector2.Zero);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frame();
        var center = CenterOnScreen(button);
        input.Press(center);
        Frame();
        Assert.Equal(SelectionState.Pressed, button.State);
        // The pointer is 400 pixels to the side when it is released; a click needs press and
        // release on the same control.
        input.MoveTo(center + new Vector2(400, 0));
        Frame();
        input.Release();
        Frame();
        Assert.Equal(0, clicks);
        button.Interactable = false;
        input.Click(center);
        Frame();
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);
    }

    [Fact]
    public void Hits_pass_through_graphics_without_the_hit_switch_and_the_top_canvas_wins()
    {
        var back = MakeCanvas(order: 1, name: "Back");
        var button = MakeButton("Under", back, Vector2.Zero);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The higher order puts this canvas on top, and its 400 x 400 cover lies over the button.
        var front = MakeCanvas(order: 5, name: "Front");
        var cover = Add<Image>(MakeRect("Cover", front, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400)));
        cover.RaycastTarget = false;
        Frame();
        input.Click(CenterOnScreen(button));
        Frame();
        Assert.Equal(1, clicks);

        cover.RaycastTarget = true;
        Frame();
        input.Click(CenterOnScreen(button));
        Frame();
        // Still 1: the cover now takes the hit, although it has no click handler, and nothing is
        // passed on to the button below.
        Assert.Equal(1, clicks);
        Assert.Same(cover.GameObject, EventSystem.RaycastAll(CenterOnScreen(button)));
    }

    [Fact]
    public void Arrow_navigation_moves_between_buttons_and_submit_presses_the_selected_one()
    {
        var canvas = MakeCanvas();
        var top = MakeButton("Top", canvas, new Vector2(0, 200));
        var middle = MakeButton("Middle", canvas, new Vector2(0, 0));
        var bottom = MakeButton("Bottom", canvas, new Vector2(0, -200));
        var right = MakeButton("Right", canvas, new Vector2(500, 0));
        var pressed = new List<string>();
        foreach (var b in new[] { top, middle, bottom, right })
        {
            // The name is stored per button, so pressed tells which control a submit reached, not
            // just that one did.
            var name = b.GameObject.Name;
            b.OnClick.AddListener(() => pressed.Add(name));
        }
        Frame();
        events.FirstSelected = top.GameObject;
        input.Navigate(MoveDirection.Down); // nothing selected: the first control is selected
        Frame();
        Assert.Same(top.GameObject, events.CurrentSelected);
        Assert.Equal(SelectionState.Selected, top.State);
        input.Navigate(MoveDirection.Down);
        Frame();
        Assert.Same(middle.GameObject, events.CurrentSelected);
        Assert.Equal(SelectionState.Normal, top.State);
        input.Navigate(MoveDirection.Right);
        Frame();
        Assert.Same(right.GameObject, events.CurrentSelected);
        // Goes back to Middle, from where Down leads to Bottom; the check comes after both moves.
        input.Navigate(MoveDirection.Left);
        Frame();
        input.Navigate(MoveDirection.Down);
        Frame();
        Assert.Same(bottom.GameObject, events.CurrentSelected);
        input.Navigate(MoveDirection.Down); // nothing further down: stays
        Frame();
        Assert.Same(bottom.GameObject, events.CurrentSelected);
        input.PressSubmit();
        Frame();
        Assert.Equal(new[] { "Bottom" }, pressed);

        // With Middle disabled, Up from Bottom has to go 400 units to Top.
        middle.Interactable = false;
        input.Navigate(MoveDirection.Up); // skips the disabled control
        Frame();
        Assert.Same(top.GameObject, events.CurrentSelected);

        events.SetSelectedGameObject(null); // a click on empty space
        input.PressSubmit(); // nothing selected: submit only selects the first control
        Frame();
        Assert.Same(top.GameObject, events.CurrentSelected);
        // The list is unchanged, so the submit that selected Top did not press it as well.
        Assert.Equal(new[] { "Bottom" }, pressed);
    }

    [Fact]
    public void Switching_the_input_module_off_stops_all_input()
    {
        var canvas = MakeCanvas();
        var button = MakeButton("Ok", canvas, Vector2.Zero);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frame();
        input.IsActive = false;
        input.Click(CenterOnScreen(button));
        Frame();
        Assert.Equal(0, clicks);
        // A new module takes over while the old one is still off. The count of 1 comes from its
        // click alone, so the click given to the inactive module is not made up for later.
        var other = new ScriptedUiInput();
        events.InputModule = other;
        other.Click(CenterOnScreen(button));
        Frame();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Builds a 600 x 64 track with a handle and a fill. The slider places both by their anchors,
    /// which is why the tests read AnchorMin and AnchorMax and not positions.
    /// </summary>
    private Slider MakeSlider(Canvas canvas)
    {
        var root = MakeRect("Slider", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 64));
        var slider = Add<Slider>(root);
        var area = MakeRect("HandleArea", root, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // With anchors from (0,0) to (1,1) and no size of its own, the area stretches over the
        // whole track.
        area.AnchorMax = Vector2.One;
        var handle = MakeRect("Handle", area, Vector2.Zero, Vector2.Zero, new Vector2(40, 0));
        slider.TargetGraphic = Add<Image>(handle);
        var fill = MakeRect("Fill", root, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Add<Image>(fill);
        slider.HandleRect = handle;
        slider.FillRect = fill;
        Add<Image>(root);
        return slider;
    }

    [Fact]
    public void A_slider_clamps_rounds_and_notifies_only_when_asked()
    {
        var canvas = MakeCanvas();
        var slider = MakeSlider(canvas);
        slider.MinValue = 10;
        slider.MaxValue = 20;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = 15;
        slider.Value = 99;
        // Not a number falls back to the minimum, 10, instead of spreading into the anchors.
        slider.Value = float.NaN;
        // Changes the value to 12 without an event, so 12 is missing from the list below.
        slider.SetValueWithoutNotify(12);
        slider.WholeNumbers = true;
        slider.Value = 14.6f;
        // One entry per assignment to Value: 15, then 99 clamped to 20, NaN as 10, and 14.6
        // rounded to 15.
        Assert.Equal(new[] { 15f, 20f, 10f, 15f }, seen);
        // (15 - 10) / (20 - 10) = 0.5, and the fill and handle anchors sit at the same share of
        // the track.
        Assert.Equal(0.5f, slider.NormalizedValue);
        Assert.Equal(new Vector2(0.5f, 1), slider.FillRect!.AnchorMax);
        Assert.Equal(new Vector2(0.5f, 0), slider.HandleRect!.AnchorMin);

        slider.Direction = SliderDirection.RightToLeft;
        // Reversed, the fill runs from the value to the right end, so its anchors go from 0.5 to
        // 1.
        Assert.Equal(new Vector2(0.5f, 0), slider.FillRect.AnchorMin);
        Assert.Equal(Vector2.One, slider.FillRect.AnchorMax);
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_the_arrows()
    {
        // Unscaled, one canvas unit is one pixel, so the pointer positions can be worked out from
        // the sizes.
        var canvas = MakeCanvas(scaled: false);
        var slider = MakeSlider(canvas);
        Frame();
        // The track spans x 660..1260 on a 1920 x 1080 window.
        input.Press(new Vector2(660 + 450, 540));
        Frame();
        // 450 of 600 pixels along the track is 0.75 of the range 0 to 1.
        Assert.Equal(0.75f, slider.Value, 3);
        input.MoveTo(new Vector2(100, 540)); // dragged past the left end
        Frame();
        input.Release();
        Frame();
        Assert.Equal(0f, slider.Value);

        slider.Select();
        input.Navigate(MoveDirection.Right);
        Frame();
        // An arrow moves a tenth of the range; with whole numbers, below, it moves by 1, where a
        // tenth of 5 would be just 0.5.
        Assert.Equal(0.1f, slider.Value, 4);
        slider.WholeNumbers = true;
        slider.MaxValue = 5;
        input.Navigate(MoveDirection.Right);
        Frame();
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_check_mark()
    {
        var canvas = MakeCanvas();
        var rt = MakeRect("Toggle", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        var toggle = Add<Toggle>(rt);
        toggle.TargetGraphic = Add<Image>(rt);
        var check = Add<Image>(MakeRect("Check", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40)));
        toggle.Graphic = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Frame();
        Assert.Equal(0f, check.ShownAlpha);
        input.Click(CenterOnScreen(toggle));
        Frame();
        Assert.True(toggle.IsOn);
        Assert.Equal(1f, check.ShownAlpha);
        // Two changes that must stay silent: the first asks for no event, the second sets the
        // value it already has.
        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = false;
        toggle.Select();
        input.PressSubmit();
        Frame();
        // One true from the click and one from the submit; a false here would mean a silent change
        // was reported.
        Assert.Equal(new[] { true, true }, seen);
    }

    /// <summary>
    /// Builds a vertical list in an 800 x 500 viewport. Each row asks for a height of 100, the
    /// layout group stacks them, and the fitter makes the content as tall as their sum, so ten rows
    /// give 1000.
    /// </summary>
    private (ScrollRect Scroll, RectTransform Content, List<Button> Rows) MakeList(int rows)
    {
        var canvas = MakeCanvas(scaled: false);
        var root = MakeRect("ScrollList", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 500));
        var scroll = Add<ScrollRect>(root);
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = 40;
        var viewport = MakeRect("Viewport", root, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        viewport.AnchorMax = Vector2.One;
        Add<RectMask>(viewport);
        Add<Image>(viewport).Color = new Quarvelline.Engine.Rendering.Color(0, 0, 0, 0);
        // Anchored and pivoted at the top edge, the content grows downwards, and its
        // AnchoredPosition.Y is the distance scrolled: 0 at the top.
        var content = MakeRect("Content", viewport, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        content.AnchorMax = Vector2.One;
        var group = Add<VerticalLayoutGroup>(content);
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        Add<ContentSizeFitter>(content).VerticalFit = FitMode.PreferredSize;
        var list = new List<Button>();
        for (var i = 0; i < rows; i++)
        {
            var b = MakeButton("Row" + i, content, Vector2.Zero);
            Add<LayoutElement>(b.RectTransform).PreferredHeight = 100;
            list.Add(b);
        }
        scroll.Content = content;
        scroll.Viewport = viewport;
        return (scroll, content, list);
    }

    [Fact]
    public void A_drag_scrolls_the_list_within_its_ends_and_does_not_click()
    {
        var (scroll, content, rows) = MakeList(10);
        var clicks = 0;
        rows[2].OnClick.AddListener(() => clicks++);
        Frame();
        Assert.Equal(1000, content.Size.Y);
        // 1 is the top of the list and 0 the bottom.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        var start = new Vector2(960, 700);
        input.Press(start);
        Frame();
        input.MoveTo(start - new Vector2(0, 200)); // drag up: the content follows up
        Frame();
        input.Release();
        Frame();
        Assert.Equal(0, clicks);
        // Moving up means a smaller pointer y but a larger content y, so 200 pixels up give +200.
        Assert.Equal(200f, content.AnchoredPosition.Y, 3);

        input.Press(start);
        Frame();
        input.MoveTo(start - new Vector2(0, 2000));
        Frame();
        input.Release();
        Frame();
        Assert.Equal(500f, content.AnchoredPosition.Y, 3); // 1000 of content in a 500 view
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        input.Wheel(new Vector2(960, 540), 3);
        Frame();
        // Three notches at a sensitivity of 40 move 120 back towards the top: 500 - 120 = 380.
        Assert.Equal(500f - 120f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_viewport_masks_its_content_for_drawing_and_for_hits()
    {
        var (_, _, rows) = MakeList(10);
        var clicks = 0;
        rows[8].OnClick.AddListener(() => clicks++);
        Frame();
        // Row 8 is centred 850 below the top of the content, at 290 + 850 = 1140, while the
        // viewport ends at 790.
        var hidden = CenterOnScreen(rows[8]); // below the 500-unit viewport
        Assert.True(hidden.Y > 540 + 250);
        input.Click(hidden);
        Frame();
        Assert.Equal(0, clicks);
        var canvas = rows[8].RectTransform.Canvas!;
        // The clip is the viewport in pixels: 960 - 400 = 560 and 540 - 250 = 290, with its size
        // of 800 x 500.
        Assert.Contains(canvas.DrawList.Commands, c => c.Clip == new Quarvelline.Engine.Rendering.RectI(560, 290, 800, 500));
    }

    [Fact]
    public void A_destroyed_selection_is_forgotten()
    {
        var canvas = MakeCanvas();
        var a = MakeButton("A", canvas, Vector2.Zero);
        Frame();
        a.Select();
        GameObject.Destroy(a.GameObject);
        // The move arrives when the selected button is already destroyed. With no FirstSelected
        // set there is nothing to fall back on, so the selection must end as null and not as the
        // dead object.
        input.Navigate(MoveDirection.Down);
        Frame();
        Assert.Null(events.CurrentSelected);
    }
}
