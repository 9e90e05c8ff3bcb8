using System.Globalization;
using System.Numerics;
using Quarvelline.CameraSystem;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;

namespace Quarvelline.UI;

/// <summary>
/// A goggle-style on-screen display: an artificial horizon that turns and slides with the first-person camera, a
/// small crosshair in the centre, and a flight timer in the top-right corner counting the time actually flown
/// since the last respawn.
/// </summary>
public sealed class FpvOsd : Component
{
    public const int SortingOrder = 9;
    public const float TimerRefreshInterval = 0.25f;
    private const float HalfHeight = 540f;
    private const float MaxOffset = 1.2f * HalfHeight;
    private const float RadToDeg = 57.29578f;

    public static readonly Color OsdColor = new(1f, 1f, 1f, 0.85f);

    public DroneController? drone;
    public CameraRig? cameraRig;

    private RectTransform? horizon;
    private GameObject? crosshair;
    private Text? timerText;
    private float flightTime;
    private float nextTimerRefresh;
    private int shownSeconds = -1;
    private DroneController? subscribedTo;

    /// <summary>Seconds flown since the last respawn.</summary>
    public float FlightTime => flightTime;

    public RectTransform? Horizon => horizon;
    public GameObject? Crosshair => crosshair;
    public Text? TimerText => timerText;

    protected override void OnCreate()
    {
        if (!drone.IsAlive()) drone = GameObject.FindAnyObjectByType<DroneController>();
        if (!cameraRig.IsAlive()) cameraRig = GameObject.FindAnyObjectByType<CameraRig>();
        Build();
    }

    private void Build()
    {
        var canvas = UiFactory.CreateCanvas("OsdCanvas", SortingOrder, true, GameObject);
        var centre = new Vector2(0.5f, 0.5f);

        horizon = UiFactory.CreateRect("Horizon", canvas);
        UiFactory.Place(horizon, centre, centre, Vector2.Zero, new Vector2(700, 4));
        foreach (var x in stackalloc[] { -220f, 220f })
        {
            var segment = UiFactory.CreateImage("Segment", horizon, OsdColor);
            UiFactory.Place(segment.RectTransform, centre, centre, new Vector2(x, 0), new Vector2(240, 3));
            // Each tick hangs down from the inner end of its segment.
            var tick = UiFactory.CreateImage("Tick", segment, OsdColor);
            UiFactory.Place(tick.RectTransform, new Vector2(x < 0 ? 1f : 0f, 0.5f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(3, 16));
        }

        var cross = UiFactory.CreateRect("Crosshair", canvas);
        UiFactory.Place(cross, centre, centre, Vector2.Zero, new Vector2(80, 20));
        var dot = UiFactory.CreateImage("Dot", cross, OsdColor);
        UiFactory.Place(dot.RectTransform, centre, centre, Vector2.Zero, new Vector2(6, 6));
        foreach (var x in stackalloc[] { -24f, 24f })
        {
            var arm = UiFactory.CreateImage("Arm", cross, OsdColor);
            UiFactory.Place(arm.RectTransform, centre, centre, new Vector2(x, 0), new Vector2(20, 3));
        }
        crosshair = cross.GameObject;

        var root = UiFactory.SafeRoot(canvas);
        timerText = UiFactory.CreateText("FlightTimer", root, "", 34, TextAnchor.UpperRight, OsdColor);
        UiFactory.Place(timerText.RectTransform, Vector2.One, Vector2.One, new Vector2(-30, -130), new Vector2(300, 44));
    }

    protected override void OnEnable()
    {
        if (subscribedTo is not null || !drone.IsAlive()) return;
        subscribedTo = drone!;
        drone!.Respawned += ResetTimer;
    }

    protected override void OnDisable()
    {
        if (subscribedTo is null) return;
        subscribedTo.Respawned -= ResetTimer;
        subscribedTo = null;
    }

    // A copy subscribes for itself when it is enabled.
    protected override void OnCloned(Component original) => subscribedTo = null;

    /// <summary>Starts the flight time again from 0 (on every respawn).</summary>
    public void ResetTimer() => flightTime = 0f;

    /// <summary>"⏱ mm:ss" of whole seconds; the minutes widen past two digits.</summary>
    public static string FormatTimer(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return "⏱ " + (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    protected override void OnUpdate()
    {
        if (!drone.IsAlive()) return;
        var d = drone!;
        if (!d.IsCrashed && !d.IsHolding && !d.Locked && (d.Command.Throttle > 0.05f || d.Speed > 1f))
        {
            var dt = Time.DeltaTime;
            if (dt > 0 && float.IsFinite(dt)) flightTime += dt;
        }

        var now = Time.UnscaledTime;
        if (now < nextTimerRefresh) return;
        nextTimerRefresh = now + TimerRefreshInterval;
        var s = float.IsFinite(flightTime) ? (int)Math.Clamp(flightTime, 0f, int.MaxValue / 2f) : 0;
        // The text only changes once a second; building it again in between would be waste.
        if (s == shownSeconds || timerText is null) return;
        shownSeconds = s;
        timerText.Value = FormatTimer(s);
    }

    protected override void OnLateUpdate()
    {
        var fpv = cameraRig.IsAlive() && cameraRig!.View == CameraView.Fpv;
        var cam = fpv ? cameraRig!.ActiveCamera : null;
        var settings = SettingsStore.Current;
        SetShown(crosshair, fpv && settings.OsdCrosshair);
        var showHorizon = fpv && settings.OsdHorizon && cam.IsAlive();
        SetShown(horizon?.GameObject, showHorizon);
        if (!showHorizon || horizon is null) return;

        var (offset, roll) = HorizonPlacement(cam!.Transform.Rotation, cam.FieldOfView);
        var radians = roll / RadToDeg;
        horizon.Rotation = roll;
        horizon.AnchoredPosition = new Vector2(-offset * MathF.Sin(radians), offset * MathF.Cos(radians));
    }

    /// <summary>
    /// Where the horizon line goes for a camera: its offset from the centre along its own normal (reference units,
    /// negative when looking up, at most 1.2 half-heights either way) and its roll in degrees (counter-clockwise).
    /// </summary>
    public static (float Offset, float RollDegrees) HorizonPlacement(Quaternion rotation, float verticalFov)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        var roll = MathF.Atan2(-right.Y, up.Y);
        if (!float.IsFinite(roll)) roll = 0f;
        var fov = verticalFov > 0.1f && verticalFov < 179f ? verticalFov : 60f;
        var offset = -MathF.Tan(pitch) * HalfHeight / MathF.Tan(fov / RadToDeg / 2f);
        offset = float.IsNaN(offset) ? 0f : Math.Clamp(offset, -MaxOffset, MaxOffset);
        return (offset, roll * RadToDeg);
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go is not null && go.ActiveSelf != shown) go.SetActive(shown);
    }
}
