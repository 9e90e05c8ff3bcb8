using System.Globalization;
using System.Numerics;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;

namespace Quarvelline.UI;

/// <summary>
/// A small overlay over the flight, built with <see cref="UiFactory"/>: a telemetry line (altitude and speed of the
/// target) at the bottom of the screen, and a respawn button and a language button at the top left.
/// </summary>
public sealed class FlightTelemetryOverlay : Component
{
    /// <summary>The object whose altitude and speed are shown (the drone).</summary>
    public Transform? Target;

    public int SortingOrder = 10;

    /// <summary>Seconds of unscaled time between refreshes of the telemetry line.</summary>
    public float RefreshInterval = 0.1f;

    /// <summary>Runs when the respawn button is clicked (the scene wires it to the input router).</summary>
    public Action? RespawnRequested;

    private Vector3 lastPosition;
    private bool hasLast;
    private float speed;
    private float sinceRefresh = float.PositiveInfinity;
    private int shownAltitude = int.MinValue, shownSpeed = int.MinValue;

    public Canvas? Canvas { get; private set; }
    public Text? TelemetryText { get; private set; }
    public Button? RespawnButton { get; private set; }
    public Button? LanguageButton { get; private set; }

    protected override void OnCreate()
    {
        UiFactory.EnsureEventSystem();
        Build();
    }

    private void Build()
    {
        Canvas = UiFactory.CreateCanvas("FlightOverlay", SortingOrder, true);
        var root = UiFactory.SafeRoot(Canvas);

        var strip = UiFactory.CreateImage("TelemetryStrip", root, new Color(0, 0, 0, 0.35f));
        UiFactory.Place(strip.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(760, 64));
        TelemetryText = UiFactory.CreateText("Telemetry", strip, "ALT 0.0 m   SPD 0.0 m/s", 34, TextAnchor.MiddleCenter, Color.White);
        UiFactory.Stretch(TelemetryText.RectTransform, 0, 0, 0, 0);

        var buttons = UiFactory.CreateRect("Buttons", root);
        // Top left, clear of the on-screen display's flight timer at the top right.
        UiFactory.Place(buttons, new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -24), new Vector2(300, 196));
        var column = buttons.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 16;
        column.ChildControlWidth = column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;

        RespawnButton = UiFactory.CreateButton("Respawn", buttons, "Респаун", () => RespawnRequested?.Invoke(), out _);
        UiFactory.Layout(RespawnButton, -1, 90, -1);
        LanguageButton = UiFactory.CreateButton("Language", buttons, "Язык / Language", SwitchLanguage, out _);
        UiFactory.Layout(LanguageButton, -1, 90, -1);
    }

    private static void SwitchLanguage()
    {
        var next = Loc.IsEnglish ? Language.Russian : Language.English;
        SettingsStore.Current.Language = next;
        Loc.Apply(next);
    }

    protected override void OnUpdate()
    {
        if (Target is { IsDestroyed: false } target)
        {
            var p = target.Position;
            var dt = Time.DeltaTime;
            if (hasLast && dt > 0) speed = Vector3.Distance(p, lastPosition) / dt;
            lastPosition = p;
            hasLast = true;
        }
        sinceRefresh += Time.UnscaledDeltaTime;
        if (sinceRefresh < RefreshInterval) return;
        sinceRefresh = 0;
        Refresh();
    }

    /// <summary>Writes the telemetry line again if a shown figure changed.</summary>
    public void Refresh()
    {
        if (TelemetryText is null || Target is not { IsDestroyed: false } target) return;
        var altitude = Tenths(target.Position.Y);
        var shown = Tenths(speed);
        if (altitude == shownAltitude && shown == shownSpeed) return;
        shownAltitude = altitude;
        shownSpeed = shown;
        // The telemetry line is the same English text in both languages.
        TelemetryText.Value = string.Format(CultureInfo.InvariantCulture, "ALT {0:0.0} m   SPD {1:0.0} m/s", altitude / 10f, shown / 10f);
    }

    private static int Tenths(float v) => float.IsFinite(v) ? (int)MathF.Round(Math.Clamp(v, -1e6f, 1e6f) * 10f) : 0;

    protected override void OnDestroy()
    {
        if (Canvas is { IsDestroyed: false }) GameObject.Destroy(Canvas.GameObject);
    }
}
