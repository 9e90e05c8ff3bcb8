/*
 * Ties settings to widgets through pairs of closures: a widget's callback writes the setting and
 * calls Changed, while a refresher kept in a shared list copies the setting back into the widget.
 * Both Open overloads go through Show, which builds the rows the first time, runs the refreshers
 * and then activates the canvas. OnUpdate drives the axis wizard, the Back key and scrolling to a
 * new selection; OnLateUpdate records the rebind state for the next frame. Close ends rebinding
 * and the wizard, applies and saves, then either calls the opening screen's callback or ends its
 * own pause.
 */
using System.Globalization;
using System.Numerics;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;
using Quarvelline.Graphics;

namespace Quarvelline.UI;

/// <summary>
/// The settings screen: one scrolling list of rows under a fixed title bar, built from code on first show and then
/// only refreshed and shown. It edits the router's live settings in place, applies every change at once and saves
/// when it closes.
/// </summary>
public sealed partial class SettingsScreen : Component, ISettingsScreenHost
{
    public const float RowHeight = 84f;
    /// <summary>
    /// Extra distance scrolled past the list's edge, so a newly selected item does not sit flush
    /// against it.
    /// </summary>
    public const float ScrollMargin = 30f;

    public InputRouter? router;
    public GraphicsManager? graphics;

    /// <summary>
    /// Run by Refresh in the order the rows were added. Nothing here removes entries, so building
    /// the rows twice would leave refreshers of the old widgets behind.
    /// </summary>
    private readonly List<Action> refreshers = new();
    private readonly JoystickCalibration calibration = new();
    private readonly ButtonRebinding rebinder;
    private readonly AxisWizard wizard;
    private GameObject? root;
    private RectTransform? panel;
    private RectTransform? content;
    private RectTransform? viewport;
    private Selectable? firstSelectable;
    /// <summary>
    /// Updated even for selections outside the list, so going from a row to the close button and
    /// back to the same row scrolls to it again.
    /// </summary>
    private GameObject? lastSelected;
    private Text? joystickInfo;
    private Button? wizardButton;
    private Text? wizardButtonLabel;
    private int openedFrame = -1;
    private readonly ModalPause pause = new();
    /// <summary>
    /// Decides how Close finishes: with a callback the opening screen still owns the pause, with
    /// null the pause is ended here.
    /// </summary>
    private Action? onClosed;
    private bool rebindingLastFrame;
    private List<int>? fpsValues;

    public SettingsScreen()
    {
        rebinder = new ButtonRebinding(this);
        wizard = new AxisWizard(this, calibration);
    }

    public bool IsOpen { get; private set; }

    /// <summary>The live settings record the router holds.</summary>
    public GameSettings S => router?.Settings ?? SettingsStore.Current;

    /// <summary>The graphics options of the live settings.</summary>
    public GraphicsOptions G => S.Graphics;

    public InputRouter? Router => router;
    public RectTransform? Content => content;
    public RectTransform? Viewport => viewport;
    public RectTransform? Panel => panel;
    public List<Action> Refreshers => refreshers;
    public JoystickCalibration Calibration => calibration;
    public Button? WizardButton => wizardButton;
    internal GameObject? Root => root;
    internal Selectable? FirstSelectable => firstSelectable;
    internal Text? JoystickInfo => joystickInfo;
    internal IReadOnlyList<int> FpsValues => fpsValues ?? (IReadOnlyList<int>)Array.Empty<int>();

    protected override void OnCreate()
    {
        // A reference that is already set and alive is kept; the search fills in a missing or
        // destroyed one.
        if (!router.IsAlive()) router = GameObject.FindAnyObjectByType<InputRouter>();
        if (!graphics.IsAlive()) graphics = GameObject.FindAnyObjectByType<GraphicsManager>();
    }

    protected override void OnDisable() => CancelRebind();

    /// <summary>Opens the screen for another screen, which keeps the pause; <paramref name="closed"/> runs on close.</summary>
    public void Open(Action? closed)
    {
        // Refusing a second Open protects the callback of the first caller from being replaced.
        if (IsOpen || router is null) return;
        onClosed = closed;
        Show();
    }

    /// <summary>Opens the screen on its own: it holds the modal flag, stops the clock and suspends the router.</summary>
    public void Open()
    {
        if (IsOpen || router is null || UiModal.IsOpen) return;
        onClosed = null;
        pause.Begin(router);
        Show();
    }

    /// <summary>Applies and saves the settings and hides the screen.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        // Rebinding and the wizard end before the apply and save below, so a setting they change
        // while finishing is still included.
        CancelRebind();
        CloseWizard();
        IsOpen = false;
        root?.SetActive(false);
        // Without this a widget on the hidden canvas would stay selected.
        EventSystem.Current?.SetSelectedGameObject(null);
        router?.ApplySettings();
        router?.SaveSettings();
        if (onClosed is not null)
        {
            // The field is cleared before the call because the callback may open this screen again
            // with a new callback, which clearing afterwards would wipe out.
            var callback = onClosed;
            onClosed = null;
            callback();
        }
        else
        {
            pause.End(router);
        }
    }

    /// <summary>Cancels a running button rebind; its finishing steps still run.</summary>
    public void CancelRebind() => rebinder.CancelRebind();

    internal ButtonRebinding Rebinding => rebinder;
    internal AxisWizard Wizard => wizard;

    private void Show()
    {
        if (root is null) Build();
        IsOpen = true;
        // OnUpdate ignores Back in this frame, so the press that opened the screen cannot close it
        // at once.
        openedFrame = Time.FrameCount;
        // Values are written while the canvas is still inactive, so it appears with current
        // settings; the list then returns to its top, where the first control is.
        Refresh();
        root!.SetActive(true);
        content!.AnchoredPosition = Vector2.Zero;
        MenuFocus.SelectFirst(router, firstSelectable);
    }

    protected override void OnUpdate()
    {
        if (!IsOpen) return;
        if (wizard.IsOpen) wizard.TickWizard();
        // The key that cancels a waiting rebind is the Back key too: the frame in which a rebind ends ignores Back.
        if (Time.FrameCount != openedFrame && !rebinder.IsRebinding && !rebindingLastFrame && BackPressed())
        {
            // Back peels off one layer per press: the first closes the wizard, the next closes the
            // screen.
            if (wizard.IsOpen) CloseWizard();
            else Close();
        }
        KeepSelectionVisible();
    }

    /// <summary>
    /// Taken after the frame's updates. If a rebind ends during frame 10, the flag still holds true
    /// from frame 9 and Back is ignored; from frame 11 on it works again.
    /// </summary>
    protected override void OnLateUpdate() => rebindingLastFrame = rebinder.IsRebinding;

    private bool BackPressed() => router is not null && router.BackPressed();

    private void CloseWizard() => wizard.CloseWizard();

    private void OpenWizard() => wizard.OpenWizard();

    /// <summary>
    /// Runs once, from the first Show. The panel and content must exist before any row is added,
    /// and the order of the calls below is the order of the rows.
    /// </summary>
    private void Build()
    {
        var canvas = UiFactory.CreateCanvas("SettingsCanvas", 20, true, GameObject);
        root = canvas.GameObject;
        var dim = UiFactory.CreateImage("Dim", canvas, new Color(0, 0, 0, 0.7f));
        // CreateImage turns pointer hits off; turning them on across the whole canvas keeps clicks
        // beside the panel from reaching interface elements underneath.
        dim.RaycastTarget = true;
        UiFactory.Stretch(dim.RectTransform, 0, 0, 0, 0);
        var safe = UiFactory.SafeRoot(canvas);
        var panelImage = UiFactory.CreateImage("Panel", safe, new Color(0.1f, 0.11f, 0.13f, 1f));
        panelImage.RaycastTarget = true;
        panel = panelImage.RectTransform;
        UiFactory.Stretch(panel, 120, 120, 30, 30);

        var topLeft = new Vector2(0, 1);
        var topRight = new Vector2(1, 1);
        var title = UiFactory.CreateText("Title", panelImage, "Настройки", 52, TextAnchor.MiddleLeft, Color.White);
        UiFactory.Place(title.RectTransform, topLeft, topLeft, new Vector2(50, -20), new Vector2(800, 90));
        var close = UiFactory.CreateButton("CloseButton", panelImage, "Готово", Close, out _);
        UiFactory.Place(close.RectTransform, topRight, topRight, new Vector2(-30, -20), new Vector2(260, 90));
        var hint = UiFactory.CreateText("Hint", panelImage, "B / Start — закрыть", 26, TextAnchor.MiddleRight, new Color(1, 1, 1, 0.5f));
        // The close button covers 30 to 290 units from the right edge, so an offset of 310 leaves
        // a gap of 20.
        UiFactory.Place(hint.RectTransform, topRight, topRight, new Vector2(-310, -20), new Vector2(500, 90));

        content = UiFactory.CreateScrollList(panelImage, out var scroll, out var vp);
        viewport = vp;
        // The top inset of 130 clears the title bar, whose items end 110 units down (20 + 90).
        UiFactory.Stretch(scroll.RectTransform, 40, 40, 130, 20);

        AddCycle("Язык / Language", new[] { "Как в системе", "Русский", "English" },
            () => (int)S.Language,
            i =>
            {
                // The option index is cast straight to the enum, so the order of the names above
                // must match its numeric values.
                S.Language = (Language)i;
                Loc.Apply(S.Language);
                // Cycle labels, slider values and the joystick line are translated at the moment
                // they are written, so they are written again in the new language.
                Refresh();
            });
        BuildGraphicsSection();
        BuildFlightSection();
        BuildSoundSection();
        BuildTiltSection();
        BuildGamepadSection();
        BuildJoystickSection();
        wizard.BuildWizard(panel);
        root.SetActive(false);
    }

    /// <summary>Shows the current settings in every row, then the joystick line and the axis-setup button.</summary>
    public void Refresh()
    {
        // A refresher must not trigger its widget's setter: sliders guard with a flag and toggles
        // are set without notification. Otherwise merely showing the screen would change and apply
        // settings.
        for (var i = 0; i < refreshers.Count; i++) refreshers[i]();

        var joystick = InputSystem.Current?.Joystick;
        if (joystickInfo is not null)
        {
            joystickInfo.Value = joystick is not null
                ? joystick.DisplayName + " — " + Loc.Tr(S.Joystick.IsConfigured ? "оси настроены" : "оси не настроены")
                : Loc.Tr("не подключено");
        }
        if (wizardButton is not null)
        {
            wizardButton.Interactable = joystick is not null;
            if (wizardButtonLabel is not null) wizardButtonLabel.Color = new Color(1, 1, 1, joystick is not null ? 1f : 0.35f);
        }
    }

    /// <summary>
    /// Called after a setter has written the live settings. It does not save, so dragging a slider
    /// applies many values while the save waits for Close.
    /// </summary>
    private void Changed()
    {
        router?.ApplySettings();
        if (graphics.IsAlive()) graphics!.Apply();
    }

    private void KeepSelectionVisible()
    {
        var selected = EventSystem.Current?.CurrentSelected;
        // Acting on a change of selection alone leaves the player free to scroll the selected row
        // out of view.
        if (selected is null || ReferenceEquals(selected, lastSelected)) return;
        lastSelected = selected;
        if (content is null || viewport is null || !IsDescendant(selected.Transform, content.Transform)) return;
        var rect = selected.GetComponent<RectTransform>();
        if (rect is null) return;

        // Corners are in canvas units already, so no division by the canvas scale is needed here.
        Span<Vector2> item = stackalloc Vector2[4];
        Span<Vector2> view = stackalloc Vector2[4];
        rect.GetWorldCorners(item);
        viewport.GetWorldCorners(view);
        // Corner 0 is a bottom corner and corner 1 a top one, with Y growing upward.
        float itemTop = item[1].Y, itemBottom = item[0].Y, viewTop = view[1].Y, viewBottom = view[0].Y;
        var position = content.AnchoredPosition;
        // Lowering the content's Y moves the rows down. With an item top at 950 and a view top at
        // 900, Y drops by 50 + 30 = 80; an item 20 below the view raises it by 50. An item
        // overhanging both edges is aligned by its top.
        if (itemTop > viewTop) content.AnchoredPosition = new Vector2(position.X, position.Y - (itemTop - viewTop + ScrollMargin));
        else if (itemBottom < viewBottom) content.AnchoredPosition = new Vector2(position.X, position.Y + (viewBottom - itemBottom + ScrollMargin));
    }

    private static bool IsDescendant(Transform? t, Transform ancestor)
    {
        // The walk starts at the parent, so an object does not count as its own descendant, and
        // null gives false.
        for (t = t?.Parent; t is not null; t = t.Parent)
            if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }

    // ---- row kinds ----

    public void Remember(Selectable selectable) => firstSelectable ??= selectable;

    private void AddHeader(string text)
    {
        var header = UiFactory.CreateText("Header", content!, text, 40, TextAnchor.LowerLeft, UiFactory.AccentColor);
        header.HorizontalOverflow = HorizontalWrapMode.Wrap;
        UiFactory.Layout(header, -1, 90, -1);
    }

    /// <summary>
    /// An index outside the options shows the nearest one: with three options, 7 shows the third
    /// and -1 the first. An empty array shows just the arrows.
    /// </summary>
    internal static string CycleLabel(string[] options, int index)
    {
        if (options.Length == 0) return "‹    ›";
        var k = Math.Clamp(index, 0, options.Length - 1);
        return "‹  " + Loc.Tr(options[k]) + "  ›";
    }

    private Button AddCycle(string label, string[] options, Func<int> get, Action<int> set)
    {
        var control = UiFactory.CreateRow(content!, label, RowHeight);
        var button = UiFactory.CreateButton("Cycle", control, "", null, out var text);
        UiFactory.Layout(button, 620, 72, -1);
        button.OnClick.AddListener(() =>
        {
            var count = options.Length;
            if (count == 0) return;
            // With three options, index 2 wraps to 0; a stored 7 is first clamped to 2 and so also
            // moves to 0.
            var current = get();
            // A stored value outside the options counts as the nearest one, so a click always lands on a real option.
            var next = (Math.Clamp(current, 0, count - 1) + 1) % count;
            set(next);
            // The label is read back through the getter, so it shows what the setter really
            // stored.
            text.Value = CycleLabel(options, get());
            Changed();
        });
        refreshers.Add(() => text.Value = CycleLabel(options, get()));
        Remember(button);
        return button;
    }

    /// <summary>Values at or beyond this size (a hand-edited file's) are written with an exponent, so they fit the row.</summary>
    internal const float ExponentFrom = 1e6f;

    /// <summary>
    /// Translates the format before using it, so the unit follows the language while the invariant
    /// culture keeps a decimal point. With the format "0.00 m", 2500000 becomes "2.5E+6 m", while
    /// 999999 keeps the plain form.
    /// </summary>
    internal static string FormatValue(float value, string format)
    {
        var f = Loc.Tr(format);
        if (MathF.Abs(value) >= ExponentFrom)
        {
            // The number part of the format ("0", "0.00") becomes a short exponent form; the unit stays.
            var start = f.IndexOfAny(NumberChars);
            if (start >= 0)
            {
                // Finds the end of the first unbroken run of number characters; for "0.00 m" that
                // is positions 0 to 4, and the rest is kept as the unit.
                var end = start;
                while (end < f.Length && Array.IndexOf(NumberChars, f[end]) >= 0) end++;
                f = f[..start] + "0.##E+0" + f[end..];
            }
        }
        return value.ToString(f, CultureInfo.InvariantCulture);
    }

    private static readonly char[] NumberChars = { '0', '#', '.' };

    private Slider AddSlider(string label, float min, float max, bool wholeNumbers, Func<float> get, Action<float> set, string format)
    {
        var control = UiFactory.CreateRow(content!, label, RowHeight);
        // Shared by the two closures below: assigning the slider's value can raise its change
        // callback, which must not write the setting back during a refresh.
        var refreshing = false;
        // Declared ahead of the slider because the callback captures it, but created after it so
        // the number stands to its right. CreateSlider attaches the callback last, so building the
        // slider does not reach the null.
        Text? valueText = null;
        var slider = UiFactory.CreateSlider(control, min, max, wholeNumbers, value =>
        {
            if (refreshing || !float.IsFinite(value)) return;
            set(value);
            valueText!.Value = FormatValue(value, format);
            Changed();
        });
        valueText = UiFactory.CreateText("Value", control, "", 36, TextAnchor.MiddleLeft, Color.White);
        UiFactory.Layout(valueText, 160, -1, -1);
        refreshers.Add(() =>
        {
            var v = get();
            refreshing = true;
            // A stored NaN or infinity parks the handle at the minimum, while the text still shows
            // the stored value. The finally matters: a flag left on would make the slider ignore
            // the player.
            try { slider.Value = float.IsFinite(v) ? v : min; }
            finally { refreshing = false; }
            valueText.Value = FormatValue(v, format);
        });
        Remember(slider);
        return slider;
    }

    private Toggle AddToggle(string label, Func<bool> get, Action<bool> set)
    {
        var control = UiFactory.CreateRow(content!, label, RowHeight);
        var toggle = UiFactory.CreateToggle(control, on =>
        {
            set(on);
            Changed();
        });
        // Setting without notification skips the click sound as well as the setter.
        refreshers.Add(() => toggle.SetIsOnWithoutNotify(get()));
        Remember(toggle);
        return toggle;
    }

    private Button AddButton(string label, string buttonText, Action action) => AddButton(label, buttonText, action, out _);

    /// <summary>
    /// Adds no refresher and does not call Changed: the action has to apply its own effects, and a
    /// caller whose button text varies updates it through the returned label.
    /// </summary>
    private Button AddButton(string label, string buttonText, Action action, out Text labelText)
    {
        var control = UiFactory.CreateRow(content!, label, RowHeight);
        var button = UiFactory.CreateButton("Button", control, buttonText, action, out labelText);
        UiFactory.Layout(button, 620, 72, -1);
        Remember(button);
        return button;
    }

    /// <summary>
    /// The line starts empty and has no refresher, so the caller keeps the returned text and fills
    /// it in.
    /// </summary>
    private Text AddDeviceLine(int fontSize, float alpha, float width)
    {
        var control = UiFactory.CreateRow(content!, "Устройство", RowHeight);
        var info = UiFactory.CreateText("Info", control, "", fontSize, TextAnchor.MiddleLeft, new Color(1, 1, 1, alpha));
        // A long device name on a narrow screen goes onto a second line of the row.
        info.HorizontalOverflow = HorizontalWrapMode.Wrap;
        UiFactory.Layout(info, width, -1, -1);
        return info;
    }
}
