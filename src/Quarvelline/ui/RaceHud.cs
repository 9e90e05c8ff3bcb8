/*
 * Draws the race layer over the flight and keeps it in step with a GameSession. OnCreate builds
 * the controls, and OnEnable subscribes to the session's events, which set messages, the split
 * delta and the result panel. Two paths run per frame: OnUpdate refreshes the texts at a limited
 * rate through RefreshTexts, and OnLateUpdate places the gate marker using PlaceMarker. Flash and
 * the event handlers mostly store a text or a deadline in unscaled time, and RefreshTexts decides
 * from those what is visible.
 */
using System.Globalization;
using System.Numerics;
using Quarvelline.CameraSystem;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;
using Quarvelline.Gameplay;

namespace Quarvelline.UI;

/// <summary>
/// The time-trial layer of the screen: race time, gate counter, best time, the split delta of the last gate, the
/// countdown digit, a message line, a marker pointing at the next gate (a circle over it on screen, an arrow at the
/// edge off screen) with its distance, and the result panel at the end of a run.
/// </summary>
public sealed class RaceHud : Component
{
    /// <summary>
    /// Seconds between text refreshes, so the texts are written at most about 20 times a second
    /// whatever the frame rate.
    /// </summary>
    public const float TextRefresh = 0.05f;
    public const int SortingOrder = 12;
    private const float RadToDeg = 57.29578f;

    public static readonly Vector2 TopCenter = new(0.5f, 1f);
    public static readonly Color Faster = new(0.35f, 1f, 0.45f, 1f);
    public static readonly Color Slower = new(1f, 0.4f, 0.35f, 1f);
    public static readonly Color MarkerColor = new(0.2f, 1f, 0.55f, 0.9f);

    public GameSession? session;
    public CameraRig? cameraRig;
    public RaceMenu? raceMenu;

    private RectTransform? canvasRect;
    private GameObject? raceGroup;
    private Text? timerText, gateText, bestText, deltaText, countdownText, messageText;
    private RectTransform? marker;
    private Image? markerImage;
    private Text? markerDistance;
    private GameObject? resultPanel;
    private Text? resultTitle, resultTime, resultDetails;
    private Button? retryButton;
    /// <summary>
    /// This and the two deadlines below are moments of unscaled time, so a stopped clock does not
    /// hold them up.
    /// </summary>
    private float nextTextRefresh;
    private float deltaUntil;
    private float flashUntil;
    private string flash = "";

    /// <summary>
    /// The session the handlers are attached to, kept apart from the public field so that OnDisable
    /// detaches from the same object even if that field was reassigned meanwhile.
    /// </summary>
    private GameSession? subscribedTo;

    // What the texts last showed, so that unchanged texts are not formatted again.
    private float shownElapsed = float.NaN;
    /// <summary>
    /// Values the refresh does not produce, so the first comparison fails and the text gets
    /// written.
    /// </summary>
    private int shownGate = int.MinValue, shownGateCount = int.MinValue;
    private TrackRecord? shownBest;
    private float shownBestTime = float.NaN;
    /// <summary>
    /// Needed because "no record" is null, which is also the initial shownBest; without this flag
    /// the text saying there is no record yet would not be written the first time.
    /// </summary>
    private bool shownBestSet;
    private int shownCountdown = int.MinValue;
    private int shownDistance = int.MinValue;

    /// <summary>A gate for the marker to point at outside a time trial: the tutorial's gate step sets it.</summary>
    public Gate? GuideGate { get; set; }

    /// <summary>
    /// The controls below can be read from outside; they are null until Build has run.
    /// </summary>
    public GameObject? RaceGroup => raceGroup;
    public Text? TimerText => timerText;
    public Text? GateText => gateText;
    public Text? BestText => bestText;
    public Text? DeltaText => deltaText;
    public Text? CountdownText => countdownText;
    public Text? MessageText => messageText;
    public RectTransform? Marker => marker;
    public Image? MarkerImage => markerImage;
    public Text? MarkerDistance => markerDistance;
    public GameObject? ResultPanel => resultPanel;
    public Text? ResultTitle => resultTitle;
    public Text? ResultTime => resultTime;
    public Text? ResultDetails => resultDetails;
    public Button? RetryButton => retryButton;

    protected override void OnCreate()
    {
        if (!session.IsAlive()) session = GameObject.FindAnyObjectByType<GameSession>();
        if (!cameraRig.IsAlive()) cameraRig = GameObject.FindAnyObjectByType<CameraRig>();
        if (!raceMenu.IsAlive()) raceMenu = GameObject.FindAnyObjectByType<RaceMenu>();
        Build();
    }

    protected override void OnEnable()
    {
        Loc.Changed += ForgetShownTexts;
        // Attaches once at most: a second enable without a disable between them would otherwise
        // make each event run its handler twice.
        if (subscribedTo is not null || !session.IsAlive()) return;
        subscribedTo = session!;
        subscribedTo.GatePassed += OnGatePassed;
        subscribedTo.PenaltyAdded += OnPenalty;
        subscribedTo.StateChanged += OnStateChanged;
        subscribedTo.RaceFinished += OnRaceFinished;
    }

    protected override void OnDisable()
    {
        Loc.Changed -= ForgetShownTexts;
        if (subscribedTo is null) return;
        subscribedTo.GatePassed -= OnGatePassed;
        subscribedTo.PenaltyAdded -= OnPenalty;
        subscribedTo.StateChanged -= OnStateChanged;
        subscribedTo.RaceFinished -= OnRaceFinished;
        subscribedTo = null;
    }

    // A copy subscribes for itself when it is enabled.
    protected override void OnCloned(Component original) => subscribedTo = null;

    // A new language: the formatted texts are written again at the next refresh.
    private void ForgetShownTexts()
    {
        shownGate = shownGateCount = shownCountdown = shownDistance = int.MinValue;
        // Clearing the flag is enough to rewrite the record text, even though the record itself is
        // the same.
        shownBestSet = false;
        shownElapsed = float.NaN;
    }

    // ---- building ----

    private void Build()
    {
        // The marker and the result panel hang directly on the canvas, outside the Race group.
        // Hiding the group therefore leaves them alone, which lets the marker serve the tutorial's
        // guide gate in free flight.
        var canvas = UiFactory.CreateCanvas("RaceHudCanvas", SortingOrder, true, GameObject);
        canvasRect = canvas.RectTransform;
        var safe = UiFactory.SafeRoot(canvas);
        var group = UiFactory.CreateRect("Race", safe);
        UiFactory.Stretch(group, 0, 0, 0, 0);
        raceGroup = group.GameObject;

        var top = TopCenter;
        var centre = new Vector2(0.5f, 0.5f);
        // The vertical offsets stack the lines: the timer at -170 is 80 high, so the gate text
        // starts at -250; that is 44 high, so the record starts at -294. Changing one height means
        // moving the lines after it.
        timerText = RaceText(group, "Timer", "00:00.00", 66, TextAnchor.UpperCenter, Color.White, top, new Vector2(0, -170), new Vector2(600, 80));
        gateText = RaceText(group, "Gate", "", 34, TextAnchor.UpperCenter, Color.White, top, new Vector2(0, -250), new Vector2(600, 44));
        bestText = RaceText(group, "Best", "", 28, TextAnchor.UpperCenter, new Color(1, 1, 1, 0.7f), top, new Vector2(0, -294), new Vector2(600, 36));
        deltaText = RaceText(group, "Delta", "", 48, TextAnchor.UpperCenter, Faster, top, new Vector2(0, -336), new Vector2(600, 60));
        countdownText = RaceText(group, "Countdown", "", 200, TextAnchor.MiddleCenter, UiFactory.AccentColor, centre, new Vector2(0, 40), new Vector2(600, 260));
        messageText = RaceText(group, "Message", "", 40, TextAnchor.MiddleCenter, Color.White, centre, new Vector2(0, -150), new Vector2(1400, 60));

        markerImage = UiFactory.CreateImage("Marker", canvas, MarkerColor, UiFactory.CircleSprite);
        marker = markerImage.RectTransform;
        UiFactory.Place(marker, centre, centre, Vector2.Zero, new Vector2(36, 36));
        markerDistance = UiFactory.CreateText("Distance", marker, "", 28, TextAnchor.UpperCenter, Color.White);
        UiFactory.Place(markerDistance.RectTransform, centre, TopCenter, new Vector2(0, -40), new Vector2(200, 36));
        marker.GameObject.SetActive(false);

        BuildResultPanel(canvas);
        // Sets the right state before the first update; from then on OnUpdate switches the group
        // with the mode.
        raceGroup.SetActive(session is { Mode: SessionMode.TimeTrial });
    }

    private static Text RaceText(RectTransform parent, string name, string value, int size, TextAnchor alignment, Color color,
        Vector2 anchor, Vector2 position, Vector2 rectSize)
    {
        var text = UiFactory.CreateText(name, parent, value, size, alignment, color);
        UiFactory.Place(text.RectTransform, anchor, anchor, position, rectSize);
        return text;
    }

    private void BuildResultPanel(Canvas canvas)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var panel = UiFactory.CreateImage("Result", canvas, new Color(0.08f, 0.09f, 0.11f, 0.92f));
        panel.RaycastTarget = true;
        UiFactory.Place(panel.RectTransform, centre, centre, new Vector2(0, -20), new Vector2(1000, 560));
        resultPanel = panel.GameObject;

        var top = TopCenter;
        resultTitle = RaceText(panel.RectTransform, "Title", "", 56, TextAnchor.MiddleCenter, Color.White, top, new Vector2(0, -40), new Vector2(900, 80));
        resultTime = RaceText(panel.RectTransform, "Time", "", 96, TextAnchor.MiddleCenter, UiFactory.AccentColor, top, new Vector2(0, -140), new Vector2(900, 120));
        resultDetails = RaceText(panel.RectTransform, "Details", "", 32, TextAnchor.UpperCenter, new Color(1, 1, 1, 0.85f), top, new Vector2(0, -270), new Vector2(900, 140));

        retryButton = PanelButton(panel, "Retry", "Ещё раз", -310, () => session?.RestartRun());
        // Hides the panel itself before the race menu opens. The buttons on either side leave that
        // to OnStateChanged, which hides it once the state is no longer Finished.
        PanelButton(panel, "Tracks", "Трассы", 0, () =>
        {
            HidePanel();
            if (raceMenu.IsAlive()) raceMenu!.Open();
        });
        PanelButton(panel, "Free", "Свободный полёт", 310, () => session?.StartFreeFlight(null));
        resultPanel.SetActive(false);
    }

    private static Button PanelButton(Image panel, string name, string label, float x, Action action)
    {
        var button = UiFactory.CreateButton(name, panel, label, action, out _);
        var bottom = new Vector2(0.5f, 0f);
        // Buttons 290 wide with centres 310 apart leave gaps of 20.
        UiFactory.Place(button.GameObject.GetComponent<RectTransform>()!, bottom, bottom, new Vector2(x, 40), new Vector2(290, 90));
        return button;
    }

    // ---- messages and events ----

    /// <summary>Shows a translated message on the message line for the given seconds of unscaled time.</summary>
    public void Flash(string text, float seconds)
    {
        // Replaces a message still showing. The text waits here for RefreshTexts, which OnUpdate
        // calls just in a time trial; a duration that is not finite counts as 0, so its message
        // does not appear.
        flash = Loc.Tr(text);
        flashUntil = Time.UnscaledTime + (float.IsFinite(seconds) ? seconds : 0f);
    }

    private void OnGatePassed(int index, float split, float? delta)
    {
        // The first gate starts the clock, so it gets a start message and no delta.
        if (index == 0)
        {
            Flash("Старт!", 1f);
            return;
        }
        // No delta means there is nothing to compare with, and the line is left as it was.
        if (delta is not { } d || deltaText is null) return;
        deltaText.Value = RaceTimer.FormatDelta(d);
        // A negative delta is time gained: -0.35 is shown in green, 0.20 in red, and an exact tie
        // counts as green.
        deltaText.Color = d <= 0f ? Faster : Slower;
        deltaUntil = Time.UnscaledTime + 2f;
    }

    private void OnPenalty()
    {
        var penalty = session?.CrashPenalty ?? 0f;
        Flash(Loc.F("Краш: +{0:0} с", penalty), 1.5f);
    }

    private void OnStateChanged()
    {
        var state = session?.State ?? RaceState.None;
        // The panel belongs to the finished state, so any other state takes it away, whichever
        // action caused the change.
        if (state != RaceState.Finished) HidePanel();
        if (state == RaceState.WaitingForStart) Flash("Вперёд!", 0.8f);
        // Ends the display of the split delta at the next refresh, since no time is below a
        // deadline of 0.
        deltaUntil = 0f;
    }

    /// <summary>
    /// Fills the panel completely before showing it, so the previous run's texts do not appear.
    /// </summary>
    private void OnRaceFinished(RaceResult result)
    {
        if (resultPanel is null || resultTitle is null || resultTime is null || resultDetails is null) return;
        resultTitle.Value = Loc.Tr(result.NewRecord ? "Новый рекорд!" : "Финиш");
        resultTitle.Color = result.NewRecord ? Faster : Color.White;
        resultTime.Value = RaceTimer.Format(result.Total);

        var details = "«" + Loc.Tr(result.Track.IsAlive() ? result.Track.Title : null) + "»";
        // Left out when there was no earlier record. Against a previous best of 62.5 s, a total of
        // 61.2 s gives a difference of -1.3 s.
        if (result.PreviousBest is { } previous)
            details += "\n" + Loc.F("Прошлый рекорд {0}  ({1})", RaceTimer.Format(previous), RaceTimer.FormatDelta(result.Total - previous));
        if (result.Penalties > 0)
        {
            var penalty = session?.CrashPenalty ?? 0f;
            // The added time is the session's penalty times the number of crashes: 3 crashes at 5
            // s each show as 15.
            details += "\n" + Loc.F("Крашей: {0}  (+{1:0} с)", result.Penalties, penalty * result.Penalties);
        }
        resultDetails.Value = details;

        resultPanel.SetActive(true);
        // Puts the focus on the retry button, so the run can be repeated from keyboard or gamepad.
        if (retryButton is not null) EventSystem.Current?.SetSelectedGameObject(retryButton.GameObject);
    }

    private void HidePanel()
    {
        if (resultPanel is not null && resultPanel.ActiveSelf) resultPanel.SetActive(false);
    }

    // ---- per frame ----

    protected override void OnUpdate()
    {
        var racing = session.IsAlive() && session!.Mode == SessionMode.TimeTrial;
        if (raceGroup is not null && raceGroup.ActiveSelf != racing) raceGroup.SetActive(racing);
        if (!racing)
        {
            // Outside a race the marker is hidden here; in free flight with a live guide gate
            // OnLateUpdate shows it again later in the frame.
            SetShown(marker?.GameObject, false);
            return;
        }
        var now = Time.UnscaledTime;
        if (now < nextTextRefresh) return;
        // Counted from now, not from the missed deadline, so a long frame is followed by one
        // refresh and not by a burst.
        nextTextRefresh = now + TextRefresh;
        RefreshTexts();
    }

    /// <summary>
    /// Writes the texts whose values changed since the last call and applies the message and delta
    /// deadlines.
    /// </summary>
    internal void RefreshTexts()
    {
        var s = session;
        if (s is null || timerText is null || gateText is null || bestText is null || deltaText is null
            || countdownText is null || messageText is null) return;
        var now = Time.UnscaledTime;

        var elapsed = s.Elapsed;
        // Equals treats two NaN values as the same, where != would report a change on each
        // refresh.
        if (!elapsed.Equals(shownElapsed))
        {
            shownElapsed = elapsed;
            timerText.Value = RaceTimer.Format(elapsed);
        }

        var count = s.CurrentTrack.IsAlive() ? s.CurrentTrack!.Gates.Count : 0;
        // Counts from 1 and stops at the track's length: of 8 gates, NextGate 0 shows 1/8 and
        // NextGate 8 still shows 8/8. Finished is marked by -1, and with no track the result is
        // 0/0.
        var gate = s.State == RaceState.Finished ? -1 : Math.Min(s.NextGate + 1, count);
        if (gate != shownGate || count != shownGateCount)
        {
            shownGate = gate;
            shownGateCount = count;
            gateText.Value = gate < 0 ? Loc.Tr("Финиш") : Loc.F("Гейт {0}/{1}", gate, count);
        }

        var best = s.Best;
        var bestTime = best?.BestTime ?? float.NaN;
        // Compares the time as well as the reference, so a record object updated in place is
        // noticed too.
        if (!shownBestSet || !ReferenceEquals(best, shownBest) || !bestTime.Equals(shownBestTime))
        {
            shownBestSet = true;
            shownBest = best;
            shownBestTime = bestTime;
            bestText.Value = best is not null ? Loc.F("Рекорд {0}", RaceTimer.Format(best.BestTime)) : Loc.Tr("Рекорда пока нет");
        }

        SetShown(deltaText.GameObject, now < deltaUntil);

        // -1 stands for no countdown and clears the text; 0 is a real digit and is shown.
        var digit = s.State == RaceState.Countdown ? CountdownDigit(s.CountdownRemaining) : -1;
        if (digit != shownCountdown)
        {
            shownCountdown = digit;
            countdownText.Value = digit < 0 ? "" : digit.ToString(CultureInfo.InvariantCulture);
        }

        string message;
        // The first match wins: a flash that is still running hides the hint about throttle, which
        // in turn hides the hint about the first gate.
        if (now < flashUntil) message = flash;
        else if (s.Drone.IsAlive() && s.Drone!.IsHolding) message = Loc.Tr("Добавьте газ, чтобы продолжить");
        else if (s.State == RaceState.WaitingForStart) message = Loc.Tr("Пролетите первый гейт — запустится таймер");
        else message = "";
        // Assigning the same string again is no change.
        messageText.Value = message;
    }

    /// <summary>The countdown's whole seconds, rounded up; a broken value shows as 0.</summary>
    public static int CountdownDigit(float remaining)
    {
        // 2.3 gives 3, 3.0 gives 3, and zero, negative or non-finite values give 0.
        if (!float.IsFinite(remaining) || remaining <= 0f) return 0;
        // The cap keeps a huge value within the range of int before the cast.
        return (int)MathF.Ceiling(MathF.Min(remaining, 1e6f));
    }

    protected override void OnLateUpdate()
    {
        if (marker is null || markerImage is null || markerDistance is null || canvasRect is null) return;
        var s = session.IsAlive() ? session : null;
        var gate = s?.NextGateObject;
        // The session's own next gate comes first; the guide gate is used in free flight when
        // there is no other.
        if (gate is null && s is { Mode: SessionMode.FreeFlight } && GuideGate.IsAlive()) gate = GuideGate;
        var cam = cameraRig.IsAlive() ? cameraRig!.ActiveCamera : Camera.Main;
        // During the countdown the marker stays hidden even though a next gate may be known.
        if (s is null || !gate.IsAlive() || !cam.IsAlive() || s.State == RaceState.Countdown)
        {
            SetShown(marker.GameObject, false);
            return;
        }

        var centre = gate!.Center;
        var camPosition = cam!.Transform.Position;
        var pixels = cam.PixelSize;
        var p = cam.WorldToScreenPoint(centre);
        // Dividing by the camera's own pixel size gives a fraction that also holds for a window of
        // another size: 960 of 1920 is 0.5, half the window's width. A camera of zero size counts
        // as looking at the centre.
        var viewport = new Vector3(pixels.X > 0 ? p.X / pixels.X : 0.5f, pixels.Y > 0 ? p.Y / pixels.Y : 0.5f, p.Z);
        var width = (float)Screen.Width;
        var height = (float)Screen.Height;
        if (!PlaceMarker(viewport, width, height, out var screenPoint, out var onScreen, out var rotation))
        {
            SetShown(marker.GameObject, false);
            return;
        }
        SetShown(marker.GameObject, true);

        var sprite = onScreen ? UiFactory.CircleSprite : UiFactory.TriangleSprite;
        if (!ReferenceEquals(markerImage.Sprite, sprite)) markerImage.Sprite = sprite;
        marker.Rotation = rotation;
        marker.SizeDelta = onScreen ? new Vector2(36, 36) : new Vector2(64, 64);

        // Window pixels count from the top; the canvas's own space starts at its lower-left corner.
        if (canvasRect.ScreenPointToLocalPoint(new Vector2(screenPoint.X, height - screenPoint.Y), out var local))
            marker.AnchoredPosition = local - canvasRect.Rect.Center;

        var distance = Vector3.Distance(camPosition, centre);
        // Rounds to whole metres with halves going up, so 12.5 shows 13. The cap protects the
        // cast, and a distance that is not finite shows as 0.
        var metres = float.IsFinite(distance) ? (int)MathF.Round(MathF.Min(distance, 1e7f), MidpointRounding.AwayFromZero) : 0;
        if (metres != shownDistance)
        {
            shownDistance = metres;
            markerDistance.Value = Loc.F("{0:0} м", metres);
        }
        // The distance text is a child of the marker and turns with it; the opposite rotation
        // keeps it upright.
        markerDistance.RectTransform.Rotation = -rotation;
    }

    /// <summary>
    /// Where the next-gate marker goes for a gate at a viewport point (x, y in 0..1 from the lower left, z the view
    /// depth, below 0 behind the camera): a circle over the gate while it is well inside the screen and in front,
    /// else an arrow on a box around the screen centre pointing toward it. The screen point is in pixels from the
    /// lower left; the rotation in degrees, counter-clockwise. False when the point is not a number.
    /// </summary>
    public static bool PlaceMarker(Vector3 viewport, float screenWidth, float screenHeight, out Vector2 screenPoint,
        out bool onScreen, out float rotationDegrees)
    {
        screenPoint = default;
        onScreen = false;
        rotationDegrees = 0f;
        float vx = viewport.X, vy = viewport.Y, vz = viewport.Z;
        if (!float.IsFinite(vx) || !float.IsFinite(vy) || float.IsNaN(vz)) return false;
        // Behind the camera the projection comes out mirrored, so both axes are flipped about the
        // centre: 0.8 becomes 0.2.
        if (vz < 0f)
        {
            vx = 1f - vx;
            vy = 1f - vy;
        }
        // The circle's area is smaller than the screen, so a gate near an edge already gets the
        // arrow.
        if (vz >= 0f && vx > 0.06f && vx < 0.94f && vy > 0.12f && vy < 0.82f)
        {
            onScreen = true;
            screenPoint = new Vector2(vx * screenWidth, vy * screenHeight);
            return true;
        }
        float dx = vx - 0.5f, dy = vy - 0.5f;
        // Reached just for a gate almost exactly behind the camera, because one at the centre in
        // front has returned above. It has no direction to point to, so the arrow is sent straight
        // down.
        if (dx * dx + dy * dy < 0.000001f)
        {
            dx = 0f;
            dy = -1f;
        }
        // Atan2 measures from the right, while the unrotated arrow points up, hence the 90 taken
        // off: a gate straight above gives 0, one to the right gives -90, a clockwise turn.
        rotationDegrees = MathF.Atan2(dy, dx) * RadToDeg - 90f;
        // The smaller factor stops at whichever side of the box is met first. For dx = 1 and dy =
        // 0.25 the factors are 0.42 and 1.32, so 0.42 is used and the point lands at 0.92 across
        // and 0.575 up. The floor of 0.0001 prevents a division by zero.
        var scale = MathF.Min(0.42f / MathF.Max(MathF.Abs(dx), 0.0001f), 0.33f / MathF.Max(MathF.Abs(dy), 0.0001f));
        // The box is centred at 0.47 of the height, so arrows stay between 0.14 and 0.80
        // vertically and between 0.08 and 0.92 horizontally.
        screenPoint = new Vector2((dx * scale + 0.5f) * screenWidth, (dy * scale + 0.47f) * screenHeight);
        return true;
    }

    /// <summary>
    /// Calls SetActive just on a real change, so it can be used each frame; a null object is
    /// ignored.
    /// </summary>
    private static void SetShown(GameObject? go, bool shown)
    {
        if (go is not null && go.ActiveSelf != shown) go.SetActive(shown);
    }
}
