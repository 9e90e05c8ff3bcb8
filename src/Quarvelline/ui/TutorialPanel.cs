using System.Numerics;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;
using Quarvelline.Gameplay;

namespace Quarvelline.UI;

/// <summary>
/// The on-screen guide of the tutorial: a box at the top of the screen with the step's title, its instruction
/// worded for the active control scheme and a progress bar. Each frame it samples the drone for the step machine;
/// in the gate step it lights one gate and tests each physics step whether the drone flew through it. On
/// completion it stores that the tutorial is done and hides itself a little later.
/// The game session adds it to its own object on a tutorial launch; it is never placed in a scene.
/// </summary>
public sealed class TutorialPanel : Component
{
    /// <summary>Seconds of unscaled time for which the completion message stays up.</summary>
    public const float DoneMessageSeconds = 10f;

    private const float RadToDeg = 57.29578f;
    private const float GateEntryDistance = 4f;

    private static readonly Color PanelColor = new(0.05f, 0.06f, 0.08f, 0.62f);
    private static readonly Color BarColor = new(1f, 1f, 1f, 0.15f);

    private readonly TutorialProgress progress = new();
    private DroneController? drone;
    private InputRouter? router;
    private Gate[] gates = Array.Empty<Gate>();
    private Gate? target;
    private bool passedGate;
    private float startHeight;
    private Vector3 previousPosition;
    private float hideAt = -1f;
    private GameObject? panel;
    private Text? titleText, hintText;
    private RectTransform? progressFill;
    private ControlScheme shownScheme = ControlScheme.Tilt;
    private Action? showStep;
    private Action<ControlScheme>? schemeChanged;
    private bool observingScheme;
    private Action? respawned;
    private RaceHud? hud;

    public TutorialStep Step => progress.Step;

    /// <summary>True while the box exists, is shown and the tutorial is not finished.</summary>
    public bool IsRunning => panel.IsAlive() && panel!.ActiveSelf && Enabled && progress.Step != TutorialStep.Done;

    // Read by tests and tools that show the panel.
    public Gate? Target => target;
    public Canvas? Canvas { get; private set; }
    public Text? TitleText => titleText;
    public Text? HintText => hintText;
    public float Fill => progressFill?.AnchorMax.X ?? 0f;
    public bool IsShown => panel.IsAlive() && panel!.ActiveInHierarchy;

    protected override void OnEnable()
    {
        showStep ??= ShowStep;
        Loc.Changed += showStep;
    }

    protected override void OnDisable()
    {
        if (showStep is not null) Loc.Changed -= showStep;
    }

    protected override void OnStart()
    {
        drone = GameObject.FindAnyObjectByType<DroneController>();
        router = GameObject.FindAnyObjectByType<InputRouter>();
        hud = GameObject.FindAnyObjectByType<RaceHud>();
        gates = GameObject.FindObjectsByType<Gate>();
        if (!drone.IsAlive() || drone!.Body is null)
        {
            drone = null;
            Enabled = false;
            return;
        }
        startHeight = drone.Transform.Position.Y;
        previousPosition = drone.Body.Position;
        respawned = OnRespawned;
        drone.Respawned += respawned;
        if (router.IsAlive())
        {
            schemeChanged = _ => ShowStep();
            router!.SchemeChanged += schemeChanged;
            observingScheme = true;
        }
        else router = null;
        Build();
        ShowStep();
    }

    protected override void OnDestroy()
    {
        if (observingScheme && router.IsAlive()) router!.SchemeChanged -= schemeChanged;
        observingScheme = false;
        if (respawned is not null && drone.IsAlive()) drone!.Respawned -= respawned;
        respawned = null;
        SetTarget(null);
    }

    private void Build()
    {
        Canvas = UiFactory.CreateCanvas("TutorialCanvas", 11, true, GameObject);
        // The tutorial only shows; it never takes a touch meant for the sticks.
        var raycaster = Canvas.GameObject.GetComponent<GraphicRaycaster>();
        if (raycaster is not null) raycaster.Enabled = false;
        var root = UiFactory.SafeRoot(Canvas);

        var box = UiFactory.CreateImage("Panel", root, PanelColor);
        UiFactory.Place(box.RectTransform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(1180f, 200f));
        panel = box.GameObject;

        titleText = UiFactory.CreateText("Title", box, "", 36, TextAnchor.UpperLeft, UiFactory.AccentColor);
        UiFactory.Place(titleText.RectTransform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(28f, -16f), new Vector2(1120f, 48f));

        hintText = UiFactory.CreateText("Hint", box, "", 30, TextAnchor.UpperLeft, Color.White);
        hintText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        UiFactory.Place(hintText.RectTransform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(28f, -68f), new Vector2(1120f, 100f));

        var bar = UiFactory.CreateImage("Progress", box, BarColor);
        var barRect = bar.RectTransform;
        barRect.AnchorMin = new Vector2(0f, 0f);
        barRect.AnchorMax = new Vector2(1f, 0f);
        barRect.Pivot = new Vector2(0.5f, 0f);
        barRect.OffsetMin = new Vector2(28f, 14f);
        barRect.OffsetMax = new Vector2(-28f, 22f);

        var fill = UiFactory.CreateImage("Fill", bar, UiFactory.AccentColor);
        progressFill = fill.RectTransform;
        progressFill.AnchorMin = new Vector2(0f, 0f);
        progressFill.AnchorMax = new Vector2(0f, 1f);
        progressFill.OffsetMin = Vector2.Zero;
        progressFill.OffsetMax = Vector2.Zero;
    }

    protected override void OnUpdate()
    {
        if (progress.Step == TutorialStep.Gate && target is null) SetTarget(ChooseGate());
        if (progress.Step == TutorialStep.Done)
        {
            if (hideAt > 0f && Time.UnscaledTime >= hideAt) Stop();
            return;
        }
        var d = drone;
        if (!d.IsAlive() || d!.Body is null) return;
        var body = d.Body;
        var p = body.Position;
        var sample = new TutorialSample(
            Height: p.Y - startHeight,
            VerticalSpeed: body.LinearVelocity.Y,
            YawRate: body.AngularVelocity.Y * RadToDeg,
            Position: new Vector2(p.X, p.Z),
            Mode: d.Mode,
            PassedGate: passedGate,
            Crashed: d.IsCrashed,
            DeltaTime: Time.DeltaTime);
        if (progress.Update(sample)) OnStepChanged();
        SetFill(progress.Step == TutorialStep.Done ? 1f : progress.Progress);
        if (router.IsAlive() && router!.Scheme != shownScheme) ShowStep();
    }

    protected override void OnFixedUpdate()
    {
        var d = drone;
        if (!d.IsAlive() || d!.Body is null) return;
        var p = d.Body.Position;
        // Unlike the race, this test also runs while the drone is held after a respawn.
        if (target.IsAlive() && !d.IsCrashed && target!.CheckPass(previousPosition, p)) passedGate = true;
        previousPosition = p;
    }

    // The jump to the start point is not flight: it neither counts as distance nor as a pass through the gate.
    private void OnRespawned()
    {
        progress.Respawned();
        if (drone?.Body is { } body) previousPosition = body.Position;
    }

    /// <summary>Moves on one step as if it had been flown; nothing happens once the tutorial is finished.</summary>
    public void SkipStep()
    {
        if (!progress.Skip()) return;
        OnStepChanged();
    }

    /// <summary>Ends the tutorial: the gate goes back to normal, the box hides and the panel stops working.</summary>
    public void Stop()
    {
        SetTarget(null);
        if (panel.IsAlive()) panel!.SetActive(false);
        Enabled = false;
    }

    private void OnStepChanged()
    {
        passedGate = false;
        SetTarget(null);
        if (progress.Step == TutorialStep.Done)
        {
            SettingsStore.Current.TutorialDone = true;
            // A failed write is reported by the store; the tutorial completes anyway.
            SettingsStore.Save();
            hideAt = Time.UnscaledTime + DoneMessageSeconds;
        }
        ShowStep();
    }

    /// <summary>
    /// The nearest gate whose entry side the drone is on, at least 4 m before its plane; none when no gate qualifies.
    /// </summary>
    private Gate? ChooseGate()
    {
        var d = drone;
        if (!d.IsAlive() || d!.Body is null) return null;
        var p = d.Body.Position;
        Gate? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var g in gates)
        {
            if (!g.IsAlive()) continue;
            if (!(g.Transform.InverseTransformPoint(p).Z <= -GateEntryDistance)) continue;
            var distance = Vector3.Distance(g.Center, p);
            if (!(distance < bestDistance)) continue;
            best = g;
            bestDistance = distance;
        }
        return best;
    }

    private void SetTarget(Gate? gate)
    {
        if (ReferenceEquals(target, gate)) return;
        if (target.IsAlive()) target!.SetState(GateState.Idle);
        target = gate;
        if (target.IsAlive()) target!.SetState(GateState.Next);
        // The race HUD's next-gate marker points the way to it, so the gate is found from anywhere.
        if (hud.IsAlive()) hud!.GuideGate = target;
    }

    private void SetFill(float value)
    {
        if (progressFill is null) return;
        if (!(value >= 0f)) value = 0f;
        else if (value > 1f) value = 1f;
        progressFill.AnchorMax = new Vector2(value, 1f);
    }

    private void ShowStep()
    {
        if (titleText is null || hintText is null) return;
        var r = router.IsAlive() ? router : null;
        shownScheme = r?.Scheme ?? ControlScheme.Tilt;
        var modeButton = r is null ? "" : DroneActions.ControllerBindingName(r.Actions.FlightMode);
        var step = progress.Step;
        titleText.Value = step == TutorialStep.Done
            ? TutorialHints.Title(step)
            : Loc.F("Обучение · шаг {0} из {1} · {2}", (int)step + 1, TutorialProgress.StepCount, TutorialHints.Title(step));
        hintText.Value = TutorialHints.Hint(step, shownScheme, r?.Settings.Gamepad, modeButton);
        SetFill(step == TutorialStep.Done ? 1f : 0f);
    }
}
