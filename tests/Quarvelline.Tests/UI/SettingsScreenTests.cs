/*
 * Drives a SettingsScreen component inside a SessionRig and checks its pausing, back key, rows,
 * stored values and scrolling. The constructor installs the fake display and the Russian language
 * before the rig and the screen exist, then runs a frame before a test touches them. Tests find a
 * row by its Russian label, act on the control inside it, and compare the visible text with the
 * settings object held by rig.Router. Modal flag, time scale, language and display platform are
 * static state, so Dispose puts them back for the next test.
 */
using System.Numerics;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.UI;
using Quarvelline.Graphics;
using Quarvelline.Maps;
using Quarvelline.Tests.Core;
using Quarvelline.Tests.Gameplay;
using Quarvelline.Tests.Graphics;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// Kept as a field so that a test can change the reported refresh rates after construction, as
    /// long as it does so before opening the screen.
    /// </summary>
    private readonly FakeDisplay display = new();
    private readonly SessionRig rig;
    private readonly SettingsScreen screen;

    public SettingsScreenTests()
    {
        DisplayRefresh.Platform = display;
        Loc.Apply(Language.Russian);
        rig = new SessionRig(gateCount: 2);
        screen = new GameObject("SettingsScreen").AddComponent<SettingsScreen>();
        rig.Frame();
    }

    public void Dispose()
    {
        // A test that fails halfway can leave the screen open with time stopped at 0, which would
        // freeze whatever runs next, so these resets don't rely on Close having run.
        UiModal.IsOpen = false;
        Time.TimeScale = 1f;
        Loc.Apply(Language.Russian);
        rig.Dispose();
        DisplayRefresh.ResetForTests();
    }

    private string SettingsFile => rig.Data.File("settings.json");

    /// <summary>
    /// Rows are matched by object name, which keeps the Russian label even after a switch to
    /// English. Labels can repeat, so nth picks among equal names in list order, counting from 0; a
    /// missing row makes ElementAt throw.
    /// </summary>
    private RectTransform Row(string label, int nth = 0) =>
        screen.Content!.Transform.Children.Select(t => t.GameObject.GetComponent<RectTransform>()!)
            .Where(r => r.GameObject.Name == "Row_" + label).ElementAt(nth);

    private Button Cycle(string label) => Row(label).GameObject.GetComponentInChildren<Button>()!;
    private string CycleText(string label) => Cycle(label).GameObject.GetComponentInChildren<Text>()!.Value;
    private Slider SliderOf(string label, int nth = 0) => Row(label, nth).GameObject.GetComponentInChildren<Slider>()!;
    /// <summary>
    /// A row holds its label as a Text too, so the value is picked by object name; Single also
    /// fails the test if a row has two values or none.
    /// </summary>
    private string ValueText(string label, int nth = 0) =>
        Row(label, nth).GameObject.GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == "Value").Value;
    private Toggle ToggleOf(string label, int nth = 0) => Row(label, nth).GameObject.GetComponentInChildren<Toggle>()!;

    [Fact]
    public void Opening_for_another_screen_leaves_the_pause_to_it_and_runs_the_callback_once()
    {
        var calls = 0;
        screen.Open(() => calls++);
        // The screen is already open, so this call and the next must change nothing. Had this
        // callback been taken as well, the count after closing would include 100 instead of being
        // 1.
        screen.Open(() => calls += 100);
        screen.Open();
        Assert.True(screen.IsOpen && screen.Root!.ActiveSelf);
        // An opener that passes a callback keeps charge of the pause, so the modal flag, the
        // router and the time scale must all stay as they were.
        Assert.False(UiModal.IsOpen || rig.Router.IsSuspended);
        Assert.Equal(1f, Time.TimeScale);

        screen.Close();
        // The second Close finds the screen closed and must not run the callback again.
        screen.Close();
        Assert.Equal(1, calls);
        Assert.False(screen.IsOpen || screen.Root!.ActiveSelf);
        Assert.True(File.Exists(SettingsFile));

        // A later stand-alone opening holds no callback of the earlier one.
        screen.Open();
        screen.Close();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Opening_on_its_own_pauses_and_closing_restores_but_another_modal_screen_refuses_it()
    {
        // The flag is raised here without any screen behind it, which is enough to make an opening
        // without a callback refuse.
        UiModal.IsOpen = true;
        screen.Open();
        Assert.False(screen.IsOpen);
        UiModal.IsOpen = false;

        // Half speed rather than 1 proves that closing restores the scale found at opening and
        // doesn't simply write 1.
        Time.TimeScale = 0.5f;
        screen.Open();
        Assert.True(screen.IsOpen && UiModal.IsOpen && rig.Router.IsSuspended);
        Assert.Equal(0f, Time.TimeScale);
        screen.Close();
        Assert.False(UiModal.IsOpen || rig.Router.IsSuspended);
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void Back_on_the_opening_frame_is_ignored_and_the_next_press_closes()
    {
        var keyboard = new Keyboard();
        InputSystem.Current!.AddDevice(keyboard);
        rig.Frame();
        // The press that opens the screen reaches it in the same frame and must not close it again.
        rig.Router.PauseRequested += () => screen.Open(null);
        keyboard.SetKey(Key.Escape, true);
        rig.Frame();
        Assert.True(screen.IsOpen);
        // The key has to come up for a frame before it can count as a new press. The screen stays
        // open through the release as well.
        keyboard.SetKey(Key.Escape, false);
        rig.Frame();
        Assert.True(screen.IsOpen);
        keyboard.SetKey(Key.Escape, true);
        rig.Frame();
        Assert.False(screen.IsOpen);
    }

    [Fact]
    public void Back_closes_the_wizard_first_and_is_ignored_while_a_rebind_waits()
    {
        var keyboard = new Keyboard();
        InputSystem.Current!.AddDevice(keyboard);
        // The joystick is added before opening because the wizard button is only interactable with
        // a device present; without one it is off.
        InputSystem.Current!.AddDevice(new Joystick("RC", 6, 4));
        screen.Open(null);
        // This frame also takes the test past the opening frame, in which Escape would be ignored.
        rig.Frame();
        Assert.True(screen.WizardButton!.Interactable);
        Assert.Contains("RC — ", screen.JoystickInfo!.Value);

        // Press and release get a frame each, so every call delivers exactly one fresh press and
        // the key is up again for the next call.
        void Back()
        {
            keyboard.SetKey(Key.Escape, true);
            rig.Frame();
            keyboard.SetKey(Key.Escape, false);
            rig.Frame();
        }

        screen.WizardButton.Press();
        Assert.True(screen.Wizard.IsOpen);
        Back();
        Assert.False(screen.Wizard.IsOpen);
        Assert.True(screen.IsOpen);

        var rebind = Row("Респаун").GameObject.GetComponentInChildren<Button>()!;
        rebind.Press();
        Assert.True(screen.Rebinding.IsRebinding);
        rig.Frame();
        // Escape cancels the waiting rebind and must not close the screen as well.
        Back();
        Assert.False(screen.Rebinding.IsRebinding);
        Assert.True(screen.IsOpen);
        Back();
        Assert.False(screen.IsOpen);
    }

    [Fact]
    public void The_list_holds_every_row_and_header_in_order()
    {
        screen.Open(null);
        var children = screen.Content!.Transform.Children.ToList();
        // The count covers headers and rows alike: 8 headers leave 62 other entries. Adding or
        // removing a row in the screen means changing this number.
        Assert.Equal(70, children.Count);
        Assert.Equal(8, children.Count(c => c.GameObject.Name == "Header"));
        Assert.Equal("Row_Язык / Language", children[0].GameObject.Name);
        Assert.Same(Cycle("Язык / Language"), screen.FirstSelectable);
    }

    [Fact]
    public void Quality_clicks_cycle_the_four_presets_and_never_choose_custom()
    {
        screen.Open(null);
        var g = rig.Router.Settings.Graphics;
        // Ultra is the last preset in the cycle, so one click has to wrap round to Low.
        g.Preset = GraphicsPreset.Ultra;
        Cycle("Качество").Press();
        Assert.Equal(GraphicsPreset.Low, g.Preset);
        // Written straight to the settings without a refresh. The click must start from the stored
        // Custom, which leads to Low; stepping on from the Low chosen before would have moved off
        // it.
        g.Preset = GraphicsPreset.Custom;
        Cycle("Качество").Press();
        Assert.Equal(GraphicsPreset.Low, g.Preset);
        // Ten clicks go round the four presets twice and two steps further, so the wrap-around is
        // crossed more than once.
        for (var i = 0; i < 10; i++)
        {
            Cycle("Качество").Press();
            Assert.NotEqual(GraphicsPreset.Custom, g.Preset);
        }
    }

    [Fact]
    public void Preset_fields_mark_the_choice_custom_and_the_others_leave_the_preset()
    {
        screen.Open(null);
        var g = rig.Router.Settings.Graphics;
        screen.SetPreset(GraphicsPreset.High);
        // Assigning Value acts like a drag by the player: it writes the setting, turns the preset
        // to Custom and relabels the quality row, all without a call to Refresh.
        SliderOf("Разрешение рендера").Value = 0.6f;
        Assert.Equal(GraphicsPreset.Custom, g.Preset);
        Assert.Equal(0.6f, g.RenderScale, 3);
        Assert.Equal("‹  Своё  ›", CycleText("Качество"));

        screen.SetPreset(GraphicsPreset.Medium);
        // Negating the stored value guarantees a real change whatever the preset left there, so
        // the toggle's callback does run.
        ToggleOf("Показывать FPS").IsOn = !g.ShowFps;
        ToggleOf("Отладочная информация").IsOn = !g.ShowDebug;
        Assert.Equal(GraphicsPreset.Medium, g.Preset);
    }

    /// <summary>
    /// The offered limits stop at what the display reaches: 90 Hz gives 30, 60 and 90. A display
    /// reporting 119.88 still gets 120, so the comparison must tolerate rates slightly below the
    /// round number.
    /// </summary>
    [Theory]
    [InlineData(60f, new[] { 30, 60 })]
    [InlineData(90f, new[] { 30, 60, 90 })]
    [InlineData(119.88f, new[] { 30, 60, 90, 120 })]
    public void The_frame_rate_row_offers_what_the_display_can_show(float rate, int[] expected)
    {
        display.CurrentRate = rate;
        display.Rates = [rate];
        screen.Open(null);
        Assert.Equal(expected, screen.FpsValues);
    }

    [Fact]
    public void A_preset_resets_the_frame_rate_limit_and_an_unoffered_limit_shows_as_the_first_option()
    {
        display.CurrentRate = 90f;
        display.Rates = [90f];
        screen.Open(null);
        var g = rig.Router.Settings.Graphics;
        g.FpsLimit = 60;
        // The limit was written directly, so the row is refreshed before the click; the step then
        // goes from 60 to 90, the last option of a 90 Hz display.
        screen.Refresh();
        Cycle("Лимит FPS").Press();
        Assert.Equal(90, g.FpsLimit);
        screen.SetPreset(GraphicsPreset.High);
        Assert.Equal(60, g.FpsLimit);

        // 144 isn't among 30, 60 and 90. The row falls back to showing 30, but the stored 144 must
        // survive, because showing a value is not choosing it.
        g.FpsLimit = 144;
        screen.Refresh();
        Assert.Equal("‹  30  ›", CycleText("Лимит FPS"));
        Assert.Equal(144, g.FpsLimit);
    }

    [Fact]
    public void Refreshing_shows_stored_values_without_writing_them_and_changes_wait_for_close_to_be_saved()
    {
        var s = rig.Router.Settings;
        s.Tilt.MaxAngle = 80f;           // beyond the slider's 45
        s.FlightMode = (Quarvelline.Drone.FlightMode)7;
        // Any file left from the setup is removed, so that its absence further down proves this
        // test's changes were not written early.
        if (File.Exists(SettingsFile)) File.Delete(SettingsFile);
        screen.Open(null);
        // The slider can only stand at its limit of 45, while the text beside it shows the true
        // 80. The stored 80 surviving proves that filling the controls doesn't raise their change
        // callbacks.
        Assert.Equal(45f, SliderOf("Наклон для полного отклонения").Value);
        Assert.Equal("80°", ValueText("Наклон для полного отклонения"));
        Assert.Equal(80f, s.Tilt.MaxAngle);
        Assert.Equal("‹  Angle (стабилизация)  ›", CycleText("Режим полёта"));
        Assert.Equal((Quarvelline.Drone.FlightMode)7, s.FlightMode);

        SliderOf("Общая громкость").Value = 0.25f;
        Assert.Equal(0.25f, s.Audio.Master);
        Assert.Equal("25%", ValueText("Общая громкость"));
        // Two rows share this label; index 1 is the one that writes the joystick's roll axis, as
        // the next assertion shows.
        ToggleOf("Инверсия крена", 1).IsOn = true;
        Assert.True(s.Joystick.Roll.Invert);
        Assert.False(File.Exists(SettingsFile));

        screen.Close();
        Assert.Contains("\"Master\": 0.25", File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void Changing_the_language_relabels_rows_and_values_at_once()
    {
        var s = rig.Router.Settings;
        s.Language = Language.Russian;
        s.Graphics.DrawDistance = 300f;
        screen.Open(null);
        Assert.Equal("300 м", ValueText("Дальность прорисовки"));
        // One click moves from Russian to English. No frame or refresh follows, so rows and
        // values, down to the unit after 300, must be rewritten within the click itself.
        Cycle("Язык / Language").Press();
        Assert.Equal(Language.English, s.Language);
        Assert.True(Loc.IsEnglish);
        Assert.Equal("‹  English  ›", CycleText("Язык / Language"));
        Assert.Equal("300 m", ValueText("Дальность прорисовки"));
    }

    /// <summary>
    /// With three options the valid indexes are 0 to 2, so -3 is taken as 0 and 9 as 2 instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(-3, "‹  Низкое  ›")]
    [InlineData(1, "‹  Среднее  ›")]
    [InlineData(9, "‹  Высокое  ›")]
    public void A_cycle_label_clamps_its_index(int index, string expected) =>
        Assert.Equal(expected, SettingsScreen.CycleLabel(new[] { "Низкое", "Среднее", "Высокое" }, index));

    /// <summary>
    /// A percent sign in a .NET number format multiplies by 100, so 0.8 becomes 80%. Very large
    /// magnitudes switch to scientific form but keep the suffix, as in 1E+38°, while 999999 is
    /// still written out in full.
    /// </summary>
    [Theory]
    [InlineData(0.85f, "0.00", "0.85")]
    [InlineData(0.8f, "0%", "80%")]
    [InlineData(25f, "0°", "25°")]
    [InlineData(1.5f, "0.0°", "1.5°")]
    [InlineData(300f, "0 м", "300 м")]
    [InlineData(1e38f, "0°", "1E+38°")]          // a hand-edited value stays short enough for its row
    [InlineData(-2.5e7f, "0.00", "-2.5E+7")]
    [InlineData(999999f, "0 м", "999999 м")]
    public void Slider_values_use_the_row_format(float value, string format, string expected) =>
        Assert.Equal(expected, SettingsScreen.FormatValue(value, format));

    [Fact]
    public void Without_a_joystick_the_device_line_says_so_and_axis_setup_is_off()
    {
        screen.Open(null);
        Assert.Equal("не подключено", screen.JoystickInfo!.Value);
        Assert.False(screen.WizardButton!.Interactable);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_list_forty_units_a_notch()
    {
        var mouse = InputSystem.Current!.AddDevice(new Mouse());
        UiFactory.EnsureEventSystem();
        screen.Open(null);
        rig.Frame();
        Span<Vector2> view = stackalloc Vector2[4];
        screen.Viewport!.GetScreenCorners(view);
        // Corners 0 and 2 are diagonal opposites, so their mean is the middle of the viewport. The
        // mouse counts y from the top and the corners from the bottom, hence the flip on the next
        // line.
        var centre = (view[0] + view[2]) / 2f;
        mouse.SetPosition(centre.X, Engine.Platform.Screen.Height - centre.Y);

        // Two scrolls in one frame add up to 3 notches, and 3 × 40 = 120 units. One notch back
        // later gives 120 - 40 = 80.
        mouse.AddScroll(0f, -2f);
        mouse.AddScroll(0f, -1f); // every notch of the frame counts
        rig.Frame();
        Assert.Equal(120f, screen.Content!.AnchoredPosition.Y, 1);
        rig.Frame(); // the wheel's movement lasts one frame
        Assert.Equal(120f, screen.Content.AnchoredPosition.Y, 1);
        mouse.AddScroll(0f, 1f);
        rig.Frame();
        Assert.Equal(80f, screen.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_row_selected_below_the_view_scrolls_into_it_with_a_margin_and_a_visible_one_moves_nothing()
    {
        UiFactory.EnsureEventSystem();
        screen.Open(null);
        rig.Frame();
        var content = screen.Content!;
        // Despite its name, row holds the toggle's object, not the whole row; it is the toggle's
        // corners that are measured against the margin below.
        var row = Row("Вибрация при краше").GameObject.GetComponentInChildren<Toggle>()!.GameObject;
        EventSystem.Current!.SetSelectedGameObject(row);
        rig.Frame();
        Assert.True(content.AnchoredPosition.Y > 0f);
        rig.Frame();

        Span<Vector2> item = stackalloc Vector2[4];
        Span<Vector2> view = stackalloc Vector2[4];
        row.GetComponent<RectTransform>()!.GetWorldCorners(item);
        screen.Viewport!.GetWorldCorners(view);
        // Corner 0 is the lower left one. The list scrolls just far enough for the toggle's lower
        // edge to stand ScrollMargin above the viewport's lower edge.
        Assert.Equal(view[0].Y + SettingsScreen.ScrollMargin, item[0].Y, 1);

        var before = content.AnchoredPosition;
        EventSystem.Current!.SetSelectedGameObject(Row("Expo стиков").GameObject.GetComponentInChildren<Slider>()!.GameObject);
        rig.Frame();
        Assert.Equal(before, content.AnchoredPosition);

        // Every opening starts at the top again.
        screen.Close();
        screen.Open(null);
        // No frame runs between opening and this check, so Open itself has to reset the position.
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }

    [Fact]
    public void The_pause_menu_hands_over_to_the_screen_and_comes_back_when_it_closes()
    {
        var menu = new GameObject("PauseMenu").AddComponent<PauseMenu>();
        // An empty catalog is enough here, as the test needs the menu only for its pause and its
        // hand-over.
        menu.catalog = new MapCatalog { Maps = Array.Empty<MapDefinition?>() };
        rig.Frame();
        menu.Open();
        menu.OpenSettings();
        Assert.True(screen.IsOpen);
        Assert.False(menu.Content!.GameObject.ActiveInHierarchy);
        screen.Close();
        Assert.True(menu.IsOpen && menu.Content!.GameObject.ActiveInHierarchy);
        // The pause belongs to the menu, which opened the settings. Closing them must return to a
        // game that is still suspended, with time at 0.
        Assert.True(UiModal.IsOpen && rig.Router.IsSuspended);
        Assert.Equal(0f, Time.TimeScale);
        menu.Close();
    }
}
