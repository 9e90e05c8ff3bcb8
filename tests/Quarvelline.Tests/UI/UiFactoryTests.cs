/*
 * Checks the helpers that build the game's UI: canvases, translated texts, buttons, toggles,
 * sliders, scroll lists and placement. Each test creates its own canvas, usually runs a host frame
 * so that layout gets computed, and then reads sizes, names and components. Overlay, screen and
 * click sound are static, so the constructor resets them and Dispose does so again. Clicks and
 * actions go into one shared list, which makes their order testable.
 */
using System.Numerics;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;
using Quarvelline.Tests.Core;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

public class UiFactoryTests : LanguageFixture
{
    private readonly GameHost host;
    private readonly List<string> calls = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the sound from before
    /// the test's own recorder replaces it.
    /// </summary>
    private readonly Action? savedClick = UiFactory.ClickSound;

    public UiFactoryTests()
    {
        Overlay.Clear();
        Screen.Reset();
        host = new GameHost();
        UiFactory.ClickSound = () => calls.Add("click");
    }

    public override void Dispose()
    {
        UiFactory.ClickSound = savedClick;
        host.Dispose();
        Overlay.Clear();
        Screen.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Scaled canvases are 1080 units high: 1440 / 1080 = 1.333, and 3200 / 1.333 = 2400 units of
    /// width. Without scaling one unit is one pixel.
    /// </summary>
    [Theory]
    [InlineData(3200, 1440, true, 2400, 1080)]
    [InlineData(2340, 1080, true, 2340, 1080)]
    [InlineData(3200, 1440, false, 3200, 1440)]
    public void Canvases_scale_from_the_reference_height_or_use_pixels(int w, int h, bool scaled, float unitsW, float unitsH)
    {
        Screen.SetSize(w, h);
        var canvas = UiFactory.CreateCanvas("Hud", 10, scaled);
        var safe = UiFactory.SafeRoot(canvas);
        host.RunFrame(1 / 60.0);
        Assert.Equal(10, canvas.SortingOrder);
        Assert.Equal(unitsW, canvas.Size.X, 2);
        Assert.Equal(unitsH, canvas.Size.Y, 2);
        Assert.Equal("SafeArea", safe.GameObject.Name);
        // With no insets reported after the screen reset, the safe area spans the whole canvas.
        Assert.Equal(canvas.Size.X, safe.Size.X, 2);
        Assert.True(canvas.ReceivesPointer);
    }

    [Fact]
    public void A_text_is_written_translated_and_turns_back_when_the_language_changes()
    {
        UseLanguage(Language.English);
        var canvas = UiFactory.CreateCanvas("Menu", 10, true);
        // The Russian text doubles as the key for translation, so it is passed in even while
        // English is active.
        var text = UiFactory.CreateText("Title", canvas, "Свободный полёт", 40, TextAnchor.MiddleCenter, Color.White);
        Assert.Equal("Free flight", text.Value);
        Assert.Equal(HorizontalWrapMode.Overflow, text.HorizontalOverflow);
        Assert.False(text.RaycastTarget);
        var outline = text.GameObject.GetComponent<Outline>()!;
        Assert.Equal(new Color(0, 0, 0, 0.75f), outline.EffectColor);
        Assert.Equal(new Vector2(2, -2), outline.EffectDistance);
        // The translating component must come last, after the text and its outline.
        Assert.Same(text.GameObject.Components[^1], text.GameObject.GetComponent<LocalizedText>());
        Loc.Apply(Language.Russian);
        Assert.Equal("Свободный полёт", text.Value);
    }

    [Fact]
    public void A_button_plays_the_click_before_its_action_even_without_one()
    {
        var canvas = UiFactory.CreateCanvas("Menu", 10, true);
        var button = UiFactory.CreateButton("Play", canvas, "Продолжить", () => calls.Add("action"), out var label);
        var silent = UiFactory.CreateButton("Nothing", canvas, "Пауза", null, out _);
        Assert.Equal("Label", label.GameObject.Name);
        Assert.Equal(34, label.FontSize);
        Assert.Equal(TextAnchor.MiddleCenter, label.Alignment);
        Assert.True(button.GameObject.GetComponent<Image>()!.RaycastTarget);
        button.Press();
        silent.Press();
        // The second button has no action, yet still clicks; for the first one the sound must come
        // before the action.
        Assert.Equal(new[] { "click", "action", "click" }, calls);
    }

    [Fact]
    public void A_click_through_the_event_system_plays_the_click_first()
    {
        var input = new ScriptedUiInput();
        var saved = EventSystem.DefaultInputModuleFactory;
        // The factory is static and is read when the event system is created, so it is swapped
        // before that and put back in the finally block.
        EventSystem.DefaultInputModuleFactory = () => input;
        try
        {
            UiFactory.EnsureEventSystem();
            // The repeated call must find the existing event system instead of adding a second.
            UiFactory.EnsureEventSystem();
            Assert.Single(GameObject.FindObjectsByType<EventSystem>());
            var canvas = UiFactory.CreateCanvas("Menu", 10, true);
            var button = UiFactory.CreateButton("Play", canvas, "Продолжить", () => calls.Add("action"), out _);
            // Centred on the default 1920 × 1080 screen, the button covers the point (960, 540)
            // that is clicked below. The frame before the click gives it its final rectangle.
            UiFactory.Place(button.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
            host.RunFrame(1 / 60.0);
            input.Click(new Vector2(960, 540));
            host.RunFrame(1 / 60.0);
            Assert.Equal(new[] { "click", "action" }, calls);
        }
        finally { EventSystem.DefaultInputModuleFactory = saved; }
    }

    [Fact]
    public void Toggles_click_on_notified_changes_and_sliders_never()
    {
        var canvas = UiFactory.CreateCanvas("Settings", 20, true);
        var seen = new List<bool>();
        var toggle = UiFactory.CreateToggle(canvas, seen.Add);
        var slider = UiFactory.CreateSlider(canvas, 0, 10, true, v => calls.Add("value " + v));
        toggle.IsOn = true;
        // The silent change adds neither a click nor an entry in seen. It is also what makes the
        // next assignment a real change, which gives the second click.
        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = true;
        // The slider was created for whole numbers, so 3.4 is reported as 3, and without any
        // click.
        slider.Value = 3.4f;
        Assert.Equal(new[] { true, true }, seen);
        Assert.Equal(new[] { "click", "click", "value 3" }, calls);
        Assert.Equal("Checkmark", toggle.Graphic!.GameObject.Name);
        Assert.Same(UiFactory.CircleSprite, ((Image)slider.TargetGraphic!).Sprite);
    }

    [Fact]
    public void A_scroll_list_of_rows_lays_out_labels_and_controls()
    {
        Screen.SetSize(1920, 1080);
        var canvas = UiFactory.CreateCanvas("Settings", 20, true);
        var content = UiFactory.CreateScrollList(canvas, out var scroll, out var viewport);
        UiFactory.Stretch(scroll.RectTransform, 100, 100, 100, 100);
        var control = UiFactory.CreateRow(content, "Общая громкость", 80);
        var slider = UiFactory.CreateSlider(control, 0, 1, false, null);
        var longRow = UiFactory.CreateRow(content, "Кнопки (нажмите, затем кнопку на геймпаде или пульте)", 90);
        host.RunFrame(1 / 60.0);

        Assert.Equal(40, scroll.ScrollSensitivity);
        Assert.Equal("Viewport", viewport.GameObject.Name);
        Assert.Equal("Row_Общая громкость", control.ParentRect!.GameObject.Name);
        // 1920 less 100 on both sides leaves 1720, and the content margins take another 20.
        Assert.Equal(new Vector2(1700, 80), control.ParentRect.Size); // the list less its insets and the content margins
        var label = control.ParentRect.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(640, label.RectTransform.Size.X, 3);
        Assert.Equal(80, label.RectTransform.Size.Y, 3);
        // The label takes 640 and a gap of 20, so 1040 remain for the control.
        Assert.Equal(1700 - 640 - 20, control.Size.X, 3);
        Assert.Equal(new Vector2(620, 64), slider.RectTransform.Size);
        // Margin 10, row 80, gap 10, row 90 and margin 40 add up to 230.
        Assert.Equal(10 + 80 + 10 + 90 + 40, content.Size.Y, 3);
        var longLabel = longRow.ParentRect!.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        // The label is too long for 640 units, so it must wrap inside its taller row.
        Assert.Equal(2, longLabel.LineCount);
    }

    [Fact]
    public void Builders_name_their_objects()
    {
        var canvas = UiFactory.CreateCanvas("Settings", 20, true);
        var slider = UiFactory.CreateSlider(canvas, 0, 1, false, null);
        // Each control also carries the four edges of its selection frame.
        static string[] Names(Component c) => c.GameObject.GetComponentsInChildren<RectTransform>().Select(r => r.GameObject.Name).ToArray();
        // Names come parent first, then children in order, so the list also pins down the
        // hierarchy and the drawing order.
        Assert.Equal(new[] { "Slider", "Background", "FillArea", "Fill", "HandleArea", "Handle", "Selection", "Selection", "Selection", "Selection" }, Names(slider));
        var toggle = UiFactory.CreateToggle(canvas, null);
        Assert.Equal(new[] { "Toggle", "Background", "Checkmark", "Selection", "Selection", "Selection", "Selection" }, Names(toggle));
        var list = UiFactory.CreateScrollList(canvas, out _, out _);
        Assert.Equal("Content", list.GameObject.Name);
    }

    [Fact]
    public void Place_and_stretch_set_anchors_pivot_and_offsets()
    {
        var canvas = UiFactory.CreateCanvas("Hud", 10, true);
        var rt = UiFactory.CreateRect("Box", canvas);
        UiFactory.Place(rt, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 30), new Vector2(300, 100));
        // Place pins both anchors to one point; Stretch below has to spread them apart again.
        Assert.Equal(rt.AnchorMin, rt.AnchorMax);
        Assert.Equal(new Vector2(1, 0), rt.Pivot);
        // The insets are given as left, right, top, bottom. Right and top turn negative in
        // OffsetMax, so the size becomes 1920 - (10 + 20) by 1080 - (30 + 40).
        UiFactory.Stretch(rt, 10, 20, 30, 40);
        host.RunFrame(1 / 60.0);
        Assert.Equal(new Vector2(10, 40), rt.OffsetMin);
        Assert.Equal(new Vector2(-20, -30), rt.OffsetMax);
        Assert.Equal(new Vector2(1920 - 30, 1080 - 70), rt.Size);
        var le = UiFactory.Layout(rt, 200, 50, -1);
        Assert.Equal(50, le.MinHeight);
        Assert.Equal(-1, le.FlexibleWidth);
    }
}
