/*
 * Guides the player through six steps that turn a joystick's raw axes into four stick bindings.
 * OpenWizard captures the device and its candidate axes. The host then calls TickWizard every
 * frame, which samples the axes and feeds them to the shared JoystickCalibration. Next moves on
 * from the centre step and finishes the range step, while the four stick steps advance by
 * themselves once the calibration recognises a movement. FinishWizard alone writes to the
 * settings; cancelling or losing the device goes through CloseWizard and leaves them untouched.
 * BuildWizard has to run first for anything to be visible, though the step logic tolerates missing
 * widgets.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;

namespace Quarvelline.UI;

/// <summary>
/// The settings screen's six-step set-up of an RC transmitter: finds the throttle, yaw, pitch and roll axes,
/// measures their rest values and ranges, and writes the four axis bindings. Runs on unscaled time.
/// </summary>
public sealed class AxisWizard
{
    /// <summary>
    /// The numeric order matters: TickWizard moves on with an increment, so Throttle, Yaw, Pitch,
    /// Roll and Range must stay consecutive. Roll (5) plus one is Range (6), which is how detection
    /// hands over to range tracking.
    /// </summary>
    public enum WizardStep { Closed = 0, Center = 1, Throttle = 2, Yaw = 3, Pitch = 4, Roll = 5, Range = 6 }

    /// <summary>
    /// In seconds of unscaled time. It limits only the text of the values; the axes themselves are
    /// sampled on every tick.
    /// </summary>
    public const float ValuesRefreshInterval = 0.1f;
    public const string TooFewAxesText = "У устройства меньше четырёх осей — управлять дроном с него не получится.";

    private static readonly Color OverlayColor = new(0.08f, 0.09f, 0.11f, 0.99f);
    private static readonly Color ValuesColor = new(1f, 1f, 1f, 0.6f);

    private readonly ISettingsScreenHost host;
    private readonly JoystickCalibration calibration;
    /// <summary>
    /// Reused for every readout, so refreshing the line needs a new string only when its text has
    /// changed.
    /// </summary>
    private readonly StringBuilder readout = new();
    private GameObject? wizardRoot;
    private Text? wizardTitle, wizardText, wizardValues;
    private Button? wizardNext;
    private Text? wizardNextLabel;
    private Button? wizardCancel;
    private WizardStep wizardStep = WizardStep.Closed;
    private Joystick? wizardDevice;
    /// <summary>
    /// Index i here matches index i in samples, and the calibration's axis numbers index this same
    /// list. Replacing one without the other would bind the wrong axis.
    /// </summary>
    private List<InputControl> wizardAxes = new();
    private float[] samples = Array.Empty<float>();
    private float nextValuesRefresh;

    public AxisWizard(ISettingsScreenHost host, JoystickCalibration? calibration = null)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        this.calibration = calibration ?? new JoystickCalibration();
    }

    public WizardStep Step => wizardStep;
    public bool IsOpen => wizardStep != WizardStep.Closed;
    public JoystickCalibration Calibration => calibration;
    public Joystick? Device => wizardDevice;
    public IReadOnlyList<InputControl> Axes => wizardAxes;
    public GameObject? Root => wizardRoot;
    public Text? TitleText => wizardTitle;
    public Text? StepText => wizardText;
    public Text? ValuesText => wizardValues;
    public Button? NextButton => wizardNext;
    public Text? NextLabel => wizardNextLabel;
    public Button? CancelButton => wizardCancel;

    /// <summary>Builds the overlay over the whole panel, then hides it. Call after every other panel element.</summary>
    public void BuildWizard(RectTransform panel)
    {
        // A live root makes a second call a no-op, so the overlay isn't duplicated; once the root
        // has been destroyed, the widgets are built afresh.
        if (wizardRoot.IsAlive() || panel is null) return;
        var overlay = UiFactory.CreateImage("Wizard", panel, OverlayColor);
        overlay.RaycastTarget = true;
        UiFactory.Stretch(overlay.RectTransform, 0, 0, 0, 0);
        wizardRoot = overlay.GameObject;

        var topLeft = new Vector2(0, 1);
        wizardTitle = UiFactory.CreateText("Title", overlay, "", 48, TextAnchor.MiddleLeft, UiFactory.AccentColor);
        UiFactory.Place(wizardTitle.RectTransform, topLeft, topLeft, new Vector2(50, -30), new Vector2(1400, 80));

        wizardText = UiFactory.CreateText("Text", overlay, "", 40, TextAnchor.UpperLeft, Color.White);
        wizardText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        UiFactory.Place(wizardText.RectTransform, topLeft, topLeft, new Vector2(50, -140), new Vector2(1500, 300));

        wizardValues = UiFactory.CreateText("Values", overlay, "", 28, TextAnchor.UpperLeft, ValuesColor);
        wizardValues.HorizontalOverflow = HorizontalWrapMode.Wrap;
        UiFactory.Place(wizardValues.RectTransform, topLeft, topLeft, new Vector2(50, -460), new Vector2(1500, 300));

        wizardCancel = UiFactory.CreateButton("Cancel", overlay, "Отмена", CloseWizard, out _);
        UiFactory.Place(wizardCancel.RectTransform, Vector2.Zero, Vector2.Zero, new Vector2(50, 40), new Vector2(300, 90));

        var bottomRight = new Vector2(1, 0);
        wizardNext = UiFactory.CreateButton("Next", overlay, "Далее", OnWizardNext, out var nextLabel);
        wizardNextLabel = nextLabel;
        UiFactory.Place(wizardNext.RectTransform, bottomRight, bottomRight, new Vector2(-50, 40), new Vector2(300, 90));

        wizardRoot.SetActive(false);
    }

    /// <summary>Starts the set-up on the current joystick; does nothing without one.</summary>
    public void OpenWizard()
    {
        var joystick = InputSystem.Current?.Joystick;
        if (joystick is null) return;
        wizardDevice = joystick;
        // The axis list is taken once per opening and kept until the next one, so indices stay
        // valid from the rest sample through to the bindings.
        wizardAxes = JoystickInput.CandidateAxes(joystick);
        samples = new float[wizardAxes.Count];
        wizardStep = WizardStep.Center;
        if (wizardRoot.IsAlive()) wizardRoot!.SetActive(true);
        UpdateWizardText();
        // Zero makes the refresh due on the next tick, so the values line emptied below fills
        // without waiting out the interval.
        nextValuesRefresh = 0f;
        if (wizardValues is not null) wizardValues.Value = "";
        var es = EventSystem.Current;
        if (es.IsAlive() && wizardNext.IsAlive()) es!.SetSelectedGameObject(wizardNext!.GameObject);
    }

    /// <summary>Leaves the wizard without writing anything; the calibration keeps its values.</summary>
    public void CloseWizard()
    {
        // Dropping the device makes a later FinishWizard return early. The axes and samples stay
        // as they were until the next opening replaces them.
        wizardDevice = null;
        wizardStep = WizardStep.Closed;
        if (wizardRoot.IsAlive()) wizardRoot!.SetActive(false);
        var es = EventSystem.Current;
        var button = host.WizardButton;
        // Focus returns to the host's button that belongs to the wizard, since the control
        // selected until now sits on the hidden overlay.
        if (es.IsAlive() && button.IsAlive()) es!.SetSelectedGameObject(button!.GameObject);
    }

    /// <summary>
    /// Acts only on the centre and range steps. During the four stick steps a press merely redraws
    /// the text, so it can't skip a detection.
    /// </summary>
    public void OnWizardNext()
    {
        switch (wizardStep)
        {
            case WizardStep.Range:
                FinishWizard();
                break;
            case WizardStep.Center:
                // A device with too few axes can only be cancelled, even if Next is pressed some other way.
                if (wizardAxes.Count > 3)
                {
                    // Samples afresh at the press, so the calibration begins from the present
                    // stick positions and not from those of the last tick.
                    Sample();
                    calibration.Begin(samples);
                    wizardStep = WizardStep.Throttle;
                }
                UpdateWizardText();
                break;
            case WizardStep.Closed:
                break;
            default:
                UpdateWizardText();
                break;
        }
    }

    /// <summary>The wizard's frame: run by the screen each frame while the wizard is open.</summary>
    public void TickWizard()
    {
        if (wizardStep == WizardStep.Closed) return;
        var input = InputSystem.Current;
        // If the device is unplugged or the input system goes away, the wizard closes at once and
        // no binding is written.
        if (wizardDevice is null || input is null || !input.HasDevice(wizardDevice))
        {
            CloseWizard();
            return;
        }
        Sample();
        switch (wizardStep)
        {
            case WizardStep.Throttle:
            case WizardStep.Yaw:
            case WizardStep.Pitch:
            case WizardStep.Roll:
                // At most one step is passed per tick, because the switch runs once. The next
                // function is tested against the samples of a later frame.
                if (calibration.TryDetect(FunctionOf(wizardStep), samples))
                {
                    wizardStep++;
                    UpdateWizardText();
                }
                break;
            case WizardStep.Range:
                // The range step has no end of its own: extremes keep being tracked until Next is
                // pressed.
                calibration.TrackRange(samples);
                break;
        }
        var now = Time.UnscaledTime;
        if (now >= nextValuesRefresh)
        {
            nextValuesRefresh = now + ValuesRefreshInterval;
            if (wizardValues is not null)
            {
                // The comparison is made on characters in the builder, so an unchanged line
                // allocates no string and leaves the widget alone.
                WriteReadout();
                // Sticks at rest give the same line: keep the text instead of making a new one.
                if (!readout.Equals(wizardValues.Value.AsSpan())) wizardValues.Value = readout.ToString();
            }
        }
    }

    /// <summary>Reads every candidate axis into the samples, in list order.</summary>
    public void Sample()
    {
        // The smaller count guards the indexing. Before the first opening both are empty and
        // nothing is read.
        var n = Math.Min(samples.Length, wizardAxes.Count);
        for (var i = 0; i < n; i++) samples[i] = wizardAxes[i].Value;
    }

    /// <summary>
    /// Derives title, instruction and buttons from the current step, device and axis count, so it
    /// must be called after each change to them.
    /// </summary>
    public void UpdateWizardText()
    {
        if (wizardTitle is not null)
            wizardTitle.Value = wizardDevice is null ? "" : Loc.F("Настройка осей: {0}", wizardDevice.DisplayName);
        var showNext = wizardStep is WizardStep.Center or WizardStep.Range;
        if (wizardNextLabel is not null) wizardNextLabel.Value = Loc.Tr(wizardStep == WizardStep.Range ? "Готово" : "Далее");
        var text = Loc.Tr(StepSource(wizardStep));
        // Four functions need four axes, so three or fewer replace the instruction and hide Next,
        // whatever the step. This mirrors the check in OnWizardNext.
        if (wizardAxes.Count <= 3)
        {
            text = Loc.Tr(TooFewAxesText);
            showNext = false;
        }
        if (wizardText is not null) wizardText.Value = text;
        if (wizardNext.IsAlive()) wizardNext!.GameObject.SetActive(showNext);
    }

    /// <summary>The step's source text (Russian), the key of its translation.</summary>
    public static string StepSource(WizardStep step) => step switch
    {
        WizardStep.Center => "Шаг 1 из 6. Отпустите стики в центр, газ опустите до минимума.\nЗатем нажмите «Далее».",
        WizardStep.Throttle => "Шаг 2 из 6. Поднимите ГАЗ до максимума.",
        WizardStep.Yaw => "Шаг 3 из 6. Отклоните РЫСКАНИЕ вправо и отпустите.",
        WizardStep.Pitch => "Шаг 4 из 6. Отклоните ТАНГАЖ вперёд (от себя) и отпустите.",
        WizardStep.Roll => "Шаг 5 из 6. Отклоните КРЕН вправо и отпустите.",
        WizardStep.Range => "Шаг 6 из 6. Покрутите оба стика по кругу до упора и проведите газ от минимума до максимума.\nЗатем нажмите «Готово».",
        _ => "",
    };

    /// <summary>Every candidate axis with its latest value: "x +0.00    y -0.52".</summary>
    public string AxesReadout()
    {
        WriteReadout();
        return readout.ToString();
    }

    /// <summary>
    /// Fills the shared builder from the last samples without reading the device, so the result is
    /// as old as the latest Sample call.
    /// </summary>
    private void WriteReadout()
    {
        readout.Clear();
        Span<char> number = stackalloc char[32];
        var n = Math.Min(samples.Length, wizardAxes.Count);
        for (var i = 0; i < n; i++)
        {
            if (i > 0) readout.Append("    ");
            readout.Append(wizardAxes[i].Name).Append(' ');
            // The two-part format gives positive values and zero an explicit plus: 0.5 becomes
            // "+0.50" and -0.52 becomes "-0.52". The invariant culture keeps the point as
            // separator. A number too long for the buffer is left out after its name.
            if (samples[i].TryFormat(number, out var written, "+0.00;-0.00", CultureInfo.InvariantCulture))
                readout.Append(number[..written]);
        }
    }

    /// <summary>Writes the device name and the four new axis bindings, saves them and closes the wizard.</summary>
    public void FinishWizard()
    {
        if (wizardDevice is null) return;
        // Creates the joystick settings when there are none yet, so the assignments below always
        // have a target.
        var joystick = host.S.Joystick ??= new JoystickSettings();
        joystick.DeviceName = wizardDevice.DisplayName;
        joystick.Throttle = BuildBinding(JoystickCalibration.Throttle);
        joystick.Yaw = BuildBinding(JoystickCalibration.Yaw);
        joystick.Pitch = BuildBinding(JoystickCalibration.Pitch);
        joystick.Roll = BuildBinding(JoystickCalibration.Roll);
        // The order counts: the bindings are complete before the router is told to invalidate and
        // save, and the wizard is closed before the host refreshes. Without a router the new
        // values stay in the settings object and this method saves nothing.
        host.Router?.Joy.Invalidate();
        host.Router?.SaveSettings();
        CloseWizard();
        host.Refresh();
    }

    /// <summary>The binding of one stick function from the calibration and the chosen axis's path.</summary>
    public AxisBinding BuildBinding(int function)
    {
        var axis = calibration.AxisFor(function);
        // An axis number outside the captured list yields a default binding instead of an index
        // error. With four axes, 0 to 3 are accepted, while -1 and 4 fall back.
        if (axis < 0 || axis >= wizardAxes.Count) return new AxisBinding();
        return calibration.BuildBinding(function, JoystickInput.RelativePath(wizardAxes[axis]));
    }

    /// <summary>
    /// Meaningful only for the four stick steps: Roll is the catch-all, so Center, Range or Closed
    /// would also give Roll. TickWizard calls it only from those four cases.
    /// </summary>
    public static int FunctionOf(WizardStep step) => step switch
    {
        WizardStep.Throttle => JoystickCalibration.Throttle,
        WizardStep.Yaw => JoystickCalibration.Yaw,
        WizardStep.Pitch => JoystickCalibration.Pitch,
        _ => JoystickCalibration.Roll,
    };
}
