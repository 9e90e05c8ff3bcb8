/*
 * Checks the first-person display on a rig with a drone and cameras: the flight timer, the
 * placement of the horizon, and when horizon and crosshair show. Fly steps the rig with a steady
 * throttle, and the expected times count sixty of its frames as one second. The horizon is tested
 * first through the pure HorizonPlacement function, then once through the camera and a full frame.
 * The rig is a field initialiser, so it exists before the constructor creates the display that
 * looks it up.
 */
using System.Numerics;
using Quarvelline.CameraSystem;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.UI;
using Quarvelline.Tests.Effects;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

public sealed class FpvOsdTests : IDisposable
{
    private readonly EffectsRig rig = new();
    private readonly FpvOsd osd;

    public FpvOsdTests() => osd = new GameObject("FpvOsd").AddComponent<FpvOsd>();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The command is given again before each frame, so the throttle holds for the whole flight.
    /// </summary>
    private void Fly(int frames, float throttle)
    {
        for (var i = 0; i < frames; i++)
        {
            rig.Drone.SetCommand(new DroneCommand(throttle, 0, 0, 0));
            rig.Frame();
        }
    }

    /// <summary>
    /// Minutes run on past two digits instead of turning into hours: 6000 s is 100:00. Negative
    /// time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "⏱ 00:00")]
    [InlineData(59, "⏱ 00:59")]
    [InlineData(61, "⏱ 01:01")]
    [InlineData(6000, "⏱ 100:00")]
    [InlineData(-5, "⏱ 00:00")]
    public void Timer_text(int seconds, string text) => Assert.Equal(text, FpvOsd.FormatTimer(seconds));

    [Fact]
    public void Builds_the_display_on_its_own_canvas()
    {
        // The test assigns neither reference, so the display must have found both in the scene.
        Assert.Same(rig.Drone, osd.drone);
        Assert.Same(rig.Rig, osd.cameraRig);
        var canvas = osd.GameObject.GetComponentInChildren<Canvas>()!;
        Assert.Equal(("OsdCanvas", 9), (canvas.GameObject.Name, canvas.SortingOrder));
        Assert.Same(canvas.Transform, osd.Horizon!.Transform.Parent);
        Assert.Equal(new Vector2(700, 4), osd.Horizon.SizeDelta);
        Assert.Equal(2, osd.Horizon.GameObject.GetComponentsInChildren<Image>().Count(i => i.GameObject.Name == "Segment"));
        Assert.Same(canvas.Transform, osd.Crosshair!.Transform.Parent);
        Assert.Equal(3, osd.Crosshair.GetComponentsInChildren<Image>().Length);
        var timer = osd.TimerText!;
        Assert.Equal(("FlightTimer", 34, TextAnchor.UpperRight), (timer.GameObject.Name, timer.FontSize, timer.Alignment));
        Assert.Equal(new Vector2(-30, -130), timer.RectTransform.AnchoredPosition);
        Assert.All(osd.GameObject.GetComponentsInChildren<Graphic>(), g => Assert.Equal(FpvOsd.OsdColor, g.Color));
    }

    /// <summary>
    /// The limit is exclusive: 0.05 does not start the timer and 0.06 does. The speed check makes
    /// sure the throttle, not movement, is what counts here.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.06f, true)]
    public void Timer_runs_on_the_ground_only_with_the_throttle_up(float throttle, bool runs)
    {
        Fly(60, throttle);
        Assert.True(rig.Drone.Speed < 1f);
        if (runs) Assert.Equal(1f, osd.FlightTime, 2);
        else Assert.Equal(0f, osd.FlightTime);
    }

    [Fact]
    public void Timer_coasts_with_speed_stops_when_crashed_or_holding_and_resets_on_respawn()
    {
        rig.Drone.Body.Position = new Vector3(0, 30, 0);
        rig.Drone.Body.LinearVelocity = new Vector3(5, 0, 0);
        // With zero throttle, the 5 m/s of speed alone must keep the timer running: 30 frames add
        // 0.5 s. The next 60 bring it to 1.5 s, shown as 00:01 because the fraction is dropped.
        Fly(30, 0f);
        Assert.Equal(0.5f, osd.FlightTime, 2);
        Fly(60, 0.5f);
        Assert.Equal(1.5f, osd.FlightTime, 2);
        Assert.Equal("⏱ 00:01", osd.TimerText!.Value);

        rig.Drone.Crash();
        Fly(30, 0.5f);
        Assert.Equal(1.5f, osd.FlightTime, 2);

        rig.Drone.HoldAfterRespawn = true;
        rig.Drone.Respawn();
        // Read before another frame runs, so the reset has to happen within the respawn itself.
        Assert.Equal(0f, osd.FlightTime);
        // A throttle of 0.1 is enough to start the timer on the ground, so only the hold can keep
        // it at zero.
        Fly(30, 0.1f);
        Assert.True(rig.Drone.IsHolding);
        Assert.Equal(0f, osd.FlightTime);
        Assert.Equal("⏱ 00:00", osd.TimerText.Value);
    }

    [Fact]
    public void Timer_stands_while_paused_and_while_locked()
    {
        Fly(10, 0.3f);
        var t = osd.FlightTime;
        rig.Drone.Locked = true;
        Fly(20, 0.3f);
        Assert.Equal(t, osd.FlightTime);
        rig.Drone.Locked = false;
        Time.TimeScale = 0f;
        // The time scale is static, so it is put back even if a frame throws.
        try { Fly(20, 0.3f); }
        finally { Time.TimeScale = 1f; }
        Assert.Equal(t, osd.FlightTime);
    }

    /// <summary>
    /// The 388 follows from the field of view: half of a 1080-unit view is 540, and 540 /
    /// tan(77.55° / 2) × tan(30°) is about 388. At 60 degrees the same sum gives about 1164, so 648
    /// is the limit that keeps the line near the view.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-30f, -388.0f)] // nose up (negative pitch about x lifts the nose)
    [InlineData(30f, 388.0f)]
    [InlineData(-60f, -648f)]
    [InlineData(-90f, -648f)]
    public void Horizon_slides_against_the_pitch_and_stays_near_the_view(float pitchDegrees, float offset)
    {
        var (o, roll) = FpvOsd.HorizonPlacement(Rotation3.Euler(pitchDegrees, 0, 0), 77.55f);
        Assert.Equal(offset, o, 0.6f);
        Assert.Equal(0f, roll, 3);
    }

    [Fact]
    public void Horizon_turns_against_the_camera_roll()
    {
        var rolledRight = Rotation3.AngleAxis(20f, Vector3.UnitZ);
        // Picks the rotation that lowers the right-hand axis, whichever way AngleAxis turns, so
        // the expected sign does not rest on that convention.
        if (Vector3.Transform(Vector3.UnitX, rolledRight).Y > 0) rolledRight = Quaternion.Inverse(rolledRight);
        // The right side of the view dips, so the world's horizon turns counter-clockwise on screen.
        var (o, roll) = FpvOsd.HorizonPlacement(rolledRight, 77.55f);
        Assert.Equal(20f, roll, 3);
        Assert.Equal(0f, o, 3);
        // An invalid field of view must give zeros, not NaN that would spread into the layout.
        Assert.Equal((0f, 0f), FpvOsd.HorizonPlacement(Quaternion.Identity, float.NaN));
    }

    [Fact]
    public void Horizon_follows_the_first_person_camera_on_screen()
    {
        var cam = rig.Rig.ActiveCamera!;
        cam.FieldOfView = 77.55f;
        // Body and transform are both levelled, so the camera's local pitch is its only pitch and
        // the result can be compared with the -30 degree case above.
        rig.Drone.Body.Rotation = Quaternion.Identity;
        rig.Drone.Transform.Rotation = Quaternion.Identity;
        cam.Transform.LocalRotation = Rotation3.Euler(-30f, 0, 0);
        rig.Frame();
        Assert.Equal(-388f, osd.Horizon!.AnchoredPosition.Y, 1f);
    }

    [Fact]
    public void Shows_horizon_and_crosshair_by_view_and_settings()
    {
        bool Horizon() => osd.Horizon!.GameObject.ActiveSelf;
        bool Cross() => osd.Crosshair!.ActiveSelf;
        rig.Frame();
        Assert.True(Horizon() && Cross());

        // The chase view hides the horizon and the crosshair together, but the timer stays.
        rig.Rig.SetView(CameraView.Chase);
        rig.Frame();
        Assert.False(Horizon() || Cross());
        Assert.True(osd.TimerText!.IsActiveAndEnabled);

        rig.Rig.SetView(CameraView.Fpv);
        SettingsStore.Current.OsdHorizon = false;
        rig.Frame();
        Assert.False(Horizon());
        Assert.True(Cross());

        // The horizon is switched on again before the crosshair goes off, which shows that each
        // setting acts on its own element only.
        SettingsStore.Current.OsdHorizon = true;
        SettingsStore.Current.OsdCrosshair = false;
        rig.Frame();
        Assert.True(Horizon());
        Assert.False(Cross());
    }
}
