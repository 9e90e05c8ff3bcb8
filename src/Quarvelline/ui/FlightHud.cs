/*
 * Builds the flight HUD's canvas once, then polls the drone, router, camera rig and graphics
 * manager to keep its text current. OnCreate finds the collaborators that were not assigned and
 * calls Build; after that OnUpdate measures the frame rate and calls Refresh at most once per
 * RefreshInterval. Refresh reduces the inputs of each line to a small key record and rewrites the
 * text only when that key differs from the last one shown. Anything that affects a line's text
 * therefore has to be in its key as well, or the line goes stale. Button clicks go straight to the
 * router or a menu, and the next refresh shows their effect.
 */
using System.Globalization;
using System.Numerics;
using Quarvelline.CameraSystem;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;
using Quarvelline.Graphics;

namespace Quarvelline.UI;

/// <summary>
/// The in-flight controls and read-outs: seven buttons along the top edge, a telemetry line at the bottom, a status
/// line at the top, a large centre line for the crash countdown and the calibration message, and a hint line with
/// help for the active control scheme or a graphics notice. Everything runs on the unscaled clock, so it keeps
/// refreshing while the game is paused.
/// </summary>
// After the input router, the menus and the session, so a refresh shows this frame's state.
[UpdateOrder(20)]
public sealed class FlightHud : Component
{
    public const float RefreshInterval = 0.1f;
    public const int SortingOrder = 10;
    public const float CalibratedMessageSeconds = 1.5f;
    public const float NoticeSeconds = 7f;

    /// <summary>The race menu is found by this type name and opened through its parameterless <c>Open</c>.</summary>

    private const string Separator = "  ·  ";

    /// <summary>
    /// References set before OnCreate are kept, and the others are looked up there. A lookup can
    /// leave one empty, so code that uses them checks first.
    /// </summary>
    public DroneController? drone;
    public InputRouter? router;
    public CameraRig? cameraRig;
    public PauseMenu? pauseMenu;
    public RaceMenu? raceMenu;
    public GraphicsManager? graphics;

    private Canvas? canvas;
    private Text? telemetryText, statusText, centerText, hintText;
    private Text? modeLabel, schemeLabel;
    private Button? calibrateButton;
    private float nextRefresh;
    private float fpsTime;
    private int fpsFrames;
    private float fps;
    /// <summary>
    /// End time of the calibration message on the unscaled clock. A time that has passed means no
    /// message, so nothing has to clear it.
    /// </summary>
    private float calibratedMessageUntil;
    private string notice = "";
    private float noticeUntil;
    private Action<string>? noticeHandler;
    /// <summary>
    /// The manager the handler was actually added to. The public graphics field can be reassigned
    /// while this component is enabled, and removing the handler from the new manager would leave
    /// the old one still calling ShowNotice.
    /// </summary>
    private GraphicsManager? subscribedTo;

    // What each line was last written from: a line is formatted again only when one of its inputs changed, so a
    // steady picture costs no allocations.
    private TelemetryKey shownTelemetry;
    private StatusKey shownStatus;
    private CenterKey shownCenter;
    private HintKey shownHint;
    private (FlightMode Mode, bool English)? shownMode;
    private (ControlScheme Scheme, bool English)? shownScheme;
    /// <summary>
    /// False until the first full refresh. The default keys equal a real state: a drone at rest on
    /// the ground gives zero throttle, speed and altitude, so without this flag its telemetry line
    /// would stay empty. The mode and scheme keys are nullable and start as null, so they don't
    /// need it.
    /// </summary>
    private bool anyShown;

    public Canvas? Canvas => canvas;
    public Text? TelemetryText => telemetryText;
    public Text? StatusText => statusText;
    public Text? CenterText => centerText;
    public Text? HintText => hintText;
    public Text? ModeLabel => modeLabel;
    public Text? SchemeLabel => schemeLabel;
    public Button? CalibrateButton => calibrateButton;
    public float Fps => fps;

    protected override void OnCreate()
    {
        if (!drone.IsAlive()) drone = GameObject.FindAnyObjectByType<DroneController>();
        if (!router.IsAlive()) router = GameObject.FindAnyObjectByType<InputRouter>();
        if (!cameraRig.IsAlive()) cameraRig = GameObject.FindAnyObjectByType<CameraRig>();
        if (!pauseMenu.IsAlive()) pauseMenu = GameObject.FindAnyObjectByType<PauseMenu>();
        if (!raceMenu.IsAlive()) raceMenu = GameObject.FindAnyObjectByType<RaceMenu>();
        if (!graphics.IsAlive()) graphics = GameObject.FindAnyObjectByType<GraphicsManager>();
        UiFactory.EnsureEventSystem();
        Build();
    }

    protected override void OnEnable()
    {
        // Needs graphics to be set by now; without it no notices arrive until the component is
        // next enabled with one.
        if (graphics is null) return;
        noticeHandler ??= ShowNotice;
        graphics.Notice += noticeHandler;
        subscribedTo = graphics;
    }

    protected override void OnDisable()
    {
        if (subscribedTo is not null && noticeHandler is not null) subscribedTo.Notice -= noticeHandler;
        subscribedTo = null;
    }

    /// <summary>Shows a graphics notice in the hint line for seven seconds; a new one replaces the old.</summary>
    public void ShowNotice(string message)
    {
        // A null message becomes empty text, which still replaces the key help and leaves the hint
        // line blank until the time runs out.
        notice = message ?? "";
        noticeUntil = Time.UnscaledTime + NoticeSeconds;
    }

    private void Build()
    {
        canvas = UiFactory.CreateCanvas("HudCanvas", SortingOrder, true, GameObject);
        var root = UiFactory.SafeRoot(canvas);

        // One row along the top edge: the left buttons, a gap that takes what is left, the right buttons. On a
        // narrow screen (4:3) the buttons give up width before they would overlap.
        var bar = UiFactory.CreateRect("TopBar", root);
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        // The bar is anchored to the top edge, so its offsets run downwards: with a button height
        // of 90 it spans 20 to 110 units below the edge.
        bar.OffsetMin = new Vector2(20, -20 - TopButtonSize.Y);
        bar.OffsetMax = new Vector2(-20, -20);
        UiFactory.HorizontalGroup(bar, 16, TextAnchor.UpperLeft, expandHeight: true);
        // The label starts empty because Refresh writes it in the current language. The click
        // handlers read the router field when clicked, so a router assigned later is used too.
        TopButton(bar, "SchemeButton", "", () => router?.CycleScheme(), out schemeLabel);
        TopButton(bar, "RaceButton", "Заезд", OpenRaceMenu, out _);
        TopButton(bar, "MenuButton", "Меню", OpenPauseMenu, out _);
        calibrateButton = TopButton(bar, "CalibrateButton", "Калибровка", Calibrate, out _);
        var gap = UiFactory.CreateRect("Gap", bar);
        UiFactory.Layout(gap, 0, -1, 1);
        // "Режим: ACRO" is longer than the other labels: this button gets more of the row.
        var modeButton = TopButton(bar, "ModeButton", "", () => router?.ToggleFlightMode(), out modeLabel);
        // Comes after TopButton, which applies the common size first. The seven preferred widths
        // then add up to 6 × 250 + 330 = 1830 units, and the minimum widths to 6 × 150 + 200 =
        // 1100.
        UiFactory.Layout(modeButton, 330, TopButtonSize.Y, -1).MinWidth = 200;
        TopButton(bar, "CameraButton", "Камера", () => router?.ToggleCamera(), out _);
        TopButton(bar, "RespawnButton", "Респаун", () => router?.Respawn(), out _);

        // Vertical positions are chosen around the neighbours: telemetry covers 30 to 90 units
        // above the bottom edge, just under the hint row that starts at 95, and the status line
        // starts 120 below the top, just under the button bar that ends at 110.
        telemetryText = Line(root, "Telemetry", 40, TextAnchor.LowerCenter, new Color(1, 1, 1, 1), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(1000, 60));
        statusText = Line(root, "Status", 30, TextAnchor.UpperCenter, new Color(1, 1, 1, 0.85f), new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(1000, 50));
        centerText = Line(root, "Center", 64, TextAnchor.MiddleCenter, new Color(1, 0.35f, 0.25f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(1200, 100));
        // The key help takes the screen's width less a margin (but not more than it needs) and wraps upward on a
        // narrow screen.
        var hintRow = UiFactory.CreateRect("HintRow", root);
        hintRow.AnchorMin = Vector2.Zero;
        hintRow.AnchorMax = new Vector2(1, 0);
        // With the pivot and text alignment at the bottom, extra lines grow up and away from the
        // telemetry line.
        hintRow.Pivot = new Vector2(0.5f, 0);
        hintRow.OffsetMin = new Vector2(40, 95);
        hintRow.OffsetMax = new Vector2(-40, 135);
        UiFactory.HorizontalGroup(hintRow, 0, TextAnchor.LowerCenter, expandHeight: true);
        hintText = UiFactory.CreateText("Hint", hintRow, "", 28, TextAnchor.LowerCenter, new Color(1, 1, 1, 0.7f));
        hintText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // On a narrow screen the key help wraps between its groups, never between a key and its action.
        hintText.WrapAtGaps = true;
        UiFactory.Layout(hintText, -1, -1, -1);
    }

    private static readonly Vector2 TopButtonSize = new(250, 90);

    private static Button TopButton(RectTransform bar, string name, string label, Action onClick, out Text labelText)
    {
        var button = UiFactory.CreateButton(name, bar, label, onClick, out labelText);
        UiFactory.Layout(button, TopButtonSize.X, TopButtonSize.Y, -1).MinWidth = 150;
        return button;
    }

    private static Text Line(RectTransform root, string name, int size, TextAnchor alignment, Color color, Vector2 anchor, Vector2 position, Vector2 extent)
    {
        var text = UiFactory.CreateText(name, root, "", size, alignment, color);
        // The same point serves as anchor and pivot, so the position is the distance from that
        // edge or centre to the text's matching edge or centre.
        UiFactory.Place(text.RectTransform, anchor, anchor, position, extent);
        return text;
    }

    private void OpenRaceMenu()
    {
        if (raceMenu.IsAlive()) raceMenu!.Open();
    }

    private void OpenPauseMenu()
    {
        if (pauseMenu.IsAlive()) pauseMenu!.Open();
    }

    private void Calibrate()
    {
        // The message appears only if the router reports success. It goes with the first refresh
        // after its time, so it may stay up to about a tenth of a second longer.
        if (router is not null && router.Calibrate()) calibratedMessageUntil = Time.UnscaledTime + CalibratedMessageSeconds;
    }

    protected override void OnUpdate()
    {
        // Counted before the early return below, so frames without a refresh are included. The
        // result is an average over at least half a second: 30 frames in 0.5 s give 60. Until the
        // first window closes it is 0.
        fpsFrames++;
        fpsTime += Time.UnscaledDeltaTime;
        if (fpsTime >= 0.5f)
        {
            fps = fpsFrames / fpsTime;
            fpsFrames = 0;
            fpsTime = 0f;
        }
        var now = Time.UnscaledTime;
        // The next refresh time is not moved on while the drone or router is missing, so the lines
        // update on the first frame both are there.
        if (now < nextRefresh || !drone.IsAlive() || !router.IsAlive()) return;
        nextRefresh = now + RefreshInterval;
        Refresh();
    }

    /// <summary>Writes every line and label from the current state (what changed since the last time).</summary>
    public void Refresh()
    {
        // telemetryText stands for all the texts and labels: Build creates them in one call, so
        // the others are used below without a check.
        if (drone is null || router is null || telemetryText is null) return;
        var now = Time.UnscaledTime;
        var english = Loc.IsEnglish;
        var scheme = router.Scheme;

        // The key holds the figures as displayed, so changes too small to see don't rewrite the
        // line. A speed of 10 m/s becomes 36 km/h, and an altitude of 12.34 m becomes 123 tenths.
        // Language is left out because this line is not translated.
        var telemetry = new TelemetryKey(Shown(drone.Command.Throttle * 100f), Shown(drone.Speed * 3.6f), ShownTenths(drone.Altitude));
        if (!anyShown || telemetry != shownTelemetry)
        {
            shownTelemetry = telemetry;
            telemetryText.Value = FormatTelemetry(Finite(drone.Command.Throttle) * 100f, Finite(drone.Speed) * 3.6f, Finite(drone.Altitude));
        }

        var mode = drone.Mode;
        // Language is part of the key, so switching it rewrites the label even when the mode stays
        // the same.
        if (shownMode != (mode, english))
        {
            shownMode = (mode, english);
            modeLabel!.Value = Loc.F("Режим: {0}", ModeWord(mode));
        }
        if (shownScheme != (scheme, english))
        {
            shownScheme = (scheme, english);
            schemeLabel!.Value = SchemeName(scheme);
        }
        // Only the tilt scheme offers calibration; in the others the button is hidden.
        calibrateButton!.GameObject.SetActive(scheme == ControlScheme.Tilt);

        var status = StatusInputs(scheme);
        if (!anyShown || status != shownStatus)
        {
            shownStatus = status;
            statusText!.Value = FormatStatus(status);
        }

        // A crash takes precedence over the calibration message, whose time keeps running behind
        // it. The countdown is keyed in tenths, so 2.34 s gives 23 and shows as 2.3.
        var center = drone.IsCrashed
            ? new CenterKey(1, ShownTenths(drone.RespawnCountdown), english)
            : new CenterKey(now < calibratedMessageUntil ? 2 : 0, 0, english);
        if (!anyShown || center != shownCenter)
        {
            shownCenter = center;
            centerText!.Value = center.Kind switch
            {
                1 => string.Format(CultureInfo.InvariantCulture, "CRASH  {0:0.0}", Finite(drone.RespawnCountdown)),
                2 => Loc.Tr("Откалибровано"),
                _ => "",
            };
        }

        // When the notice expires, the key loses its text and so differs from the last one, which
        // brings the key help back.
        var showNotice = noticeUntil > now;
        var hint = HintInputs(scheme, showNotice, english);
        if (!anyShown || hint != shownHint)
        {
            shownHint = hint;
            hintText!.Value = showNotice ? notice : Hint(scheme);
        }
        anyShown = true;
    }

    /// <summary>
    /// Figures are padded to a fixed minimum width to limit how much the centred line shifts as
    /// digits come and go. The invariant culture keeps a decimal point in every language.
    /// </summary>
    public static string FormatTelemetry(float throttlePercent, float speedKmh, float altitude)
        => string.Format(CultureInfo.InvariantCulture, "THR {0,3:0}%    SPD {1,3:0} km/h    ALT {2,4:0.0} m", throttlePercent, speedKmh, altitude);

    /// <summary>
    /// Any mode but Acro reads ANGLE. FormatStatus makes the same choice from its own flag, so a
    /// new mode has to be added in both places.
    /// </summary>
    public static string ModeWord(FlightMode mode) => mode == FlightMode.Acro ? "ACRO" : "ANGLE";

    /// <summary>The translated name of a control scheme, as the scheme button shows it.</summary>
    public static string SchemeName(ControlScheme scheme) => Loc.Tr(scheme switch
    {
        ControlScheme.Tilt => "Наклон",
        ControlScheme.TouchSticks => "Стики",
        ControlScheme.Gamepad => "Геймпад",
        ControlScheme.Joystick => "Пульт",
        _ => "Клавиатура",
    });

    /// <summary>The help line for a control scheme; the gamepad's names its current bindings.</summary>
    public string Hint(ControlScheme scheme)
    {
        // Whatever this reads must also go into HintInputs, otherwise a change to it won't reach
        // the screen. The joystick line shows only until its axes are ready, and tilt and touch
        // sticks have no help text.
        switch (scheme)
        {
            case ControlScheme.Joystick:
                return router is null || router.Joy.IsReady ? "" : Loc.Tr("Пульт подключён: Настройки → «Настроить оси»");
            case ControlScheme.Keyboard:
                return Loc.Tr("W/S газ  A/D рыскание  стрелки — тангаж/крен  H висение  X стоп  R респаун  M режим  C камера  Tab заезд  Esc меню");
            case ControlScheme.Gamepad:
                if (router is null) return "";
                var a = router.Actions;
                var trigger = router.Pad.Settings.Throttle == GamepadThrottle.RightTrigger ? Loc.Tr("RT — газ (½ = висение)") + "   " : "";
                return trigger
                    + DroneActions.ControllerBindingName(a.Respawn) + " — " + Loc.Tr("респаун") + "   "
                    + DroneActions.ControllerBindingName(a.FlightMode) + " — Acro/Angle   "
                    + DroneActions.ControllerBindingName(a.Camera) + " — " + Loc.Tr("камера") + "   "
                    + DroneActions.ControllerBindingName(a.RaceMenu) + " — " + Loc.Tr("заезд") + "   "
                    + DroneActions.ControllerBindingName(a.Pause) + " — " + Loc.Tr("меню");
            default:
                return "";
        }
    }

    /// <summary>
    /// Values that are switched off go into the key as zero, so a changing frame rate or batch
    /// count doesn't rewrite a line that doesn't show it. An empty device name becomes null, which
    /// keeps FormatStatus from adding a separator with nothing after it.
    /// </summary>
    private StatusKey StatusInputs(ControlScheme scheme)
    {
        var settings = SettingsStore.Current.Graphics;
        var device = scheme switch
        {
            ControlScheme.Joystick => router!.Joy.DeviceName,
            ControlScheme.Gamepad => router!.Pad.DeviceName,
            _ => null,
        };
        var showFps = settings?.ShowFps ?? false;
        var showDebug = settings?.ShowDebug ?? false;
        var scale = graphics.IsAlive() ? graphics!.RenderScale : 1f;
        var dev = showDebug && Application.IsDevelopmentBuild;
        return new StatusKey(
            drone!.Mode == FlightMode.Acro,
            cameraRig.IsAlive() && cameraRig!.View == CameraView.Chase,
            string.IsNullOrEmpty(device) ? null : device,
            showFps, showFps ? Shown(fps) : 0,
            showDebug, showDebug ? Finite(scale) : 0f,
            dev, dev ? PerfProbe.LastBatches : 0, dev ? PerfProbe.LastTriangles : 0);
    }

    /// <summary>
    /// Works from the key alone, so the text cannot depend on something the comparison missed.
    /// Triangles are shown in thousands: 125400 reads 125k.
    /// </summary>
    private static string FormatStatus(in StatusKey s)
    {
        var text = (s.Acro ? "ACRO" : "ANGLE") + Separator + (s.Chase ? "3RD" : "FPV");
        if (s.Device is not null) text += Separator + s.Device;
        if (s.ShowFps) text += string.Format(CultureInfo.InvariantCulture, "  ·  {0:0} FPS", s.Fps);
        if (s.ShowDebug)
        {
            text += string.Format(CultureInfo.InvariantCulture, "  ·  ×{0:0.00}", s.Scale);
            if (s.Dev) text += string.Format(CultureInfo.InvariantCulture, "  ·  {0} batches  ·  {1:0}k tris", s.Batches, s.Triangles / 1000.0);
        }
        return text;
    }

    /// <summary>
    /// Mirrors the branches of Hint and fills only the fields the current text depends on. Binding
    /// names are compared as text, so a button rebound in the settings appears at the next refresh.
    /// </summary>
    private HintKey HintInputs(ControlScheme scheme, bool showNotice, bool english)
    {
        if (showNotice) return new HintKey(scheme, english, notice, false, default, null, null, null, null, null);
        if (scheme == ControlScheme.Joystick) return new HintKey(scheme, english, null, router!.Joy.IsReady, default, null, null, null, null, null);
        if (scheme != ControlScheme.Gamepad) return new HintKey(scheme, english, null, false, default, null, null, null, null, null);
        var a = router!.Actions;
        return new HintKey(scheme, english, null, false, router.Pad.Settings.Throttle,
            DroneActions.ControllerBindingName(a.Respawn), DroneActions.ControllerBindingName(a.FlightMode),
            DroneActions.ControllerBindingName(a.Camera), DroneActions.ControllerBindingName(a.RaceMenu),
            DroneActions.ControllerBindingName(a.Pause));
    }

    /// <summary>
    /// Replaces NaN and infinities with 0, so a bad physics value shows as a zero and the keys stay
    /// comparable.
    /// </summary>
    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    // The whole number the "0" format shows (halves away from zero), as the key of a line.
    private static long Shown(float v) => (long)Math.Round(Math.Clamp((double)Finite(v), -1e15, 1e15), MidpointRounding.AwayFromZero);

    private static long ShownTenths(float v) => Shown(Finite(v) * 10f);

    protected override void OnDestroy()
    {
        // The canvas may already be gone when this runs, so it is destroyed only if still alive.
        if (canvas.IsAlive()) GameObject.Destroy(canvas!.GameObject);
    }

    private readonly record struct TelemetryKey(long Throttle, long Speed, long AltitudeTenths);

    /// <summary>
    /// Kind is 0 for an empty line, 1 for the crash countdown and 2 for the calibration message;
    /// Tenths is used only with 1.
    /// </summary>
    private readonly record struct CenterKey(int Kind, long Tenths, bool English);

    private readonly record struct StatusKey(bool Acro, bool Chase, string? Device, bool ShowFps, long Fps, bool ShowDebug, float Scale,
        bool Dev, long Batches, long Triangles);

    private readonly record struct HintKey(ControlScheme Scheme, bool English, string? Notice, bool Ready, GamepadThrottle Throttle,
        string? Respawn, string? Mode, string? Camera, string? RaceMenu, string? Pause);
}
