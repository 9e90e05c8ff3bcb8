/*
 * Checks the flight HUD against a rig with a drone and router: number formatting, the status,
 * crash, hint and scheme texts, and what the buttons reach. The constructor applies Russian before
 * it creates the HUD and then runs a frame, so expected texts are Russian unless a test switches
 * language. Some tests call hud.Refresh for an immediate update; others let time pass through
 * rig.Frame and rig.Wait, which also covers the HUD's own refreshing.
 */
using System.Numerics;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.UI;
using Quarvelline.Tests.Gameplay;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

public sealed class FlightHudTests : IDisposable
{
    private readonly SessionRig rig = new(gateCount: 2);
    private readonly FlightHud hud;

    public FlightHudTests()
    {
        Loc.Apply(Language.Russian);
        hud = new GameObject("FlightHud").AddComponent<FlightHud>();
        rig.Frame();
    }

    public void Dispose()
    {
        // The modal flag, time scale and language are static, so they would leak into later tests
        // if a test ended with them changed.
        UiModal.IsOpen = false;
        Time.TimeScale = 1f;
        Loc.Apply(Language.Russian);
        rig.Dispose();
    }

    /// <summary>
    /// The search includes inactive objects, so the label of a hidden button can be read too.
    /// Single throws if the name is missing or used twice.
    /// </summary>
    private Text Label(string button) => hud.Canvas!.GameObject.GetComponentsInChildren<Button>(true)
        .Single(b => b.GameObject.Name == button).GameObject.GetComponentInChildren<Text>(true)!;

    private Button ButtonNamed(string name) => hud.Canvas!.GameObject.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == name);

    /// <summary>
    /// 2.5 and 0.25 are exact in binary, so they are true halves: rounding to even would give 2 and
    /// 0.2, but 3 and 0.3 are expected. Throttle and speed are padded to three characters; altitude
    /// is padded to four and simply grows for -12.3.
    /// </summary>
    [Theory]
    [InlineData(50f, 45f, 3.14f, "THR  50%    SPD  45 km/h    ALT  3.1 m")]
    [InlineData(0f, 0f, -12.34f, "THR   0%    SPD   0 km/h    ALT -12.3 m")]
    [InlineData(100f, 2.5f, 0.25f, "THR 100%    SPD   3 km/h    ALT  0.3 m")]
    public void Telemetry_rounds_halves_away_from_zero_and_right_aligns(float throttle, float speed, float altitude, string expected)
        => Assert.Equal(expected, FlightHud.FormatTelemetry(throttle, speed, altitude));

    [Fact]
    public void The_lines_follow_the_drone_and_the_mode()
    {
        // With the router suspended, the HUD should show the command and the body state set by
        // hand here.
        rig.Router.SetSuspended(true);
        rig.Drone.SetCommand(new DroneCommand(0.5f, 0, 0, 0));
        rig.Drone.Body.Position = new Vector3(0, 3.14f, 0);
        // 12.5 m/s times 3.6 is the 45 km/h expected below.
        rig.Drone.Body.LinearVelocity = new Vector3(0, 0, 12.5f);
        hud.Refresh();
        Assert.StartsWith("THR  50%    SPD  45 km/h    ALT  3.1 m", hud.TelemetryText!.Value);
        Assert.Equal("Режим: ANGLE", hud.ModeLabel!.Value);
        Assert.StartsWith("ANGLE  ·  FPV  ·  ", hud.StatusText!.Value);
        Assert.EndsWith(" FPS", hud.StatusText.Value);

        rig.Drone.Mode = FlightMode.Acro;
        // Without the frame counter its separator has to go as well, so the whole line is compared
        // instead of its start.
        SettingsStore.Current.Graphics.ShowFps = false;
        hud.Refresh();
        Assert.Equal("Режим: ACRO", hud.ModeLabel.Value);
        Assert.Equal("ACRO  ·  FPV", hud.StatusText.Value);
        // The settings object is static, so the counter is switched back on for later tests.
        SettingsStore.Current.Graphics.ShowFps = true;
    }

    [Fact]
    public void A_crash_counts_down_in_tenths_and_the_line_clears_after_the_respawn()
    {
        rig.Drone.Crash();
        hud.Refresh();
        Assert.Equal("CRASH  1.5", hud.CenterText!.Value);
        var shown = new List<string>();
        // The limit of 240 frames makes a respawn that never comes fail at the check below instead
        // of looping forever.
        for (var i = 0; i < 240 && rig.Drone.IsCrashed; i++)
        {
            rig.Frame();
            // Keeps a text only when it differs from the previous one, so the list is the sequence
            // of values the player saw.
            if (shown.Count == 0 || shown[^1] != hud.CenterText.Value) shown.Add(hud.CenterText.Value);
        }
        Assert.False(rig.Drone.IsCrashed);
        // Gives the HUD time for another refresh after the respawn, because the last frame of the
        // loop may still show the countdown.
        rig.Wait(0.2f);
        Assert.Equal("", hud.CenterText.Value);
        Assert.Contains("CRASH  0.8", shown);
        Assert.All(shown.Where(s => s.Length > 0), s => Assert.Matches(@"^CRASH  [01]\.\d$", s));
    }

    /// <summary>
    /// The notice is checked 0.2 s and 6.7 s after it was shown, and must be gone at 7.2 s, which
    /// brackets the seven seconds. The earlier hint then has to return unchanged.
    /// </summary>
    [Fact]
    public void A_notice_replaces_the_keyboard_hint_for_seven_seconds()
    {
        rig.Router.scheme = ControlScheme.Keyboard;
        rig.Wait(0.2f);
        var keyboard = hud.HintText!.Value;
        Assert.StartsWith("W/S газ", keyboard);
        hud.ShowNotice("Качество снижено");
        rig.Wait(0.2f);
        Assert.Equal("Качество снижено", hud.HintText.Value);
        rig.Wait(6.5f);
        Assert.Equal("Качество снижено", hud.HintText.Value);
        rig.Wait(0.5f);
        Assert.Equal(keyboard, hud.HintText.Value);
    }

    /// <summary>
    /// The trigger is mentioned only when it drives the throttle; with a stick as throttle the line
    /// starts at the respawn button. The touch schemes have no hint at all.
    /// </summary>
    [Fact]
    public void The_gamepad_hint_names_the_bindings_and_the_trigger_only_when_it_is_the_throttle()
    {
        var pad = rig.Router.Pad.Settings;
        pad.Throttle = GamepadThrottle.StickHoverCenter;
        Assert.Equal("Y — респаун   X — Acro/Angle   RB — камера   Select — заезд   Start — меню", hud.Hint(ControlScheme.Gamepad));
        pad.Throttle = GamepadThrottle.RightTrigger;
        Assert.StartsWith("RT — газ (½ = висение)   Y — респаун", hud.Hint(ControlScheme.Gamepad));
        Assert.Equal("", hud.Hint(ControlScheme.Tilt));
        Assert.Equal("", hud.Hint(ControlScheme.TouchSticks));
        // No transmitter is set up: the hint points to the axis setup.
        Assert.StartsWith("Пульт подключён", hud.Hint(ControlScheme.Joystick));
    }

    /// <summary>
    /// The value 42 is no defined scheme and stands for the fallback, which is the keyboard name.
    /// </summary>
    [Theory]
    [InlineData(ControlScheme.Tilt, "Наклон", true)]
    [InlineData(ControlScheme.TouchSticks, "Стики", false)]
    [InlineData(ControlScheme.Gamepad, "Геймпад", false)]
    [InlineData(ControlScheme.Keyboard, "Клавиатура", false)]
    [InlineData(ControlScheme.Joystick, "Пульт", false)]
    [InlineData((ControlScheme)42, "Клавиатура", false)]
    public void The_scheme_button_names_the_scheme_and_calibration_shows_only_for_tilt(ControlScheme scheme, string name, bool calibrate)
    {
        // Starting from Tilt makes the calibration button visible first, so the second refresh
        // really has to hide it for the other schemes.
        rig.Router.scheme = ControlScheme.Tilt;
        hud.Refresh();
        Assert.True(hud.CalibrateButton!.GameObject.ActiveSelf);
        rig.Router.scheme = scheme;
        hud.Refresh();
        Assert.Equal(name, hud.SchemeLabel!.Value);
        Assert.Equal(calibrate, hud.CalibrateButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_buttons_reach_the_router_and_the_pause_menu()
    {
        var pause = new GameObject("PauseMenu").AddComponent<PauseMenu>();
        // The HUD from the constructor was created before any pause menu existed. This one is
        // created after it and must find the menu by itself.
        var withMenu = new GameObject("Hud2").AddComponent<FlightHud>();
        Assert.Same(pause, withMenu.pauseMenu);
        Assert.Null(withMenu.raceMenu);

        var respawns = 0;
        rig.Drone.Respawned += () => respawns++;
        // ToDictionary throws if two buttons share a name, and the check below reads the keys in
        // the order they were added.
        var buttons = withMenu.Canvas!.GameObject.GetComponentsInChildren<Button>(true).ToDictionary(b => b.GameObject.Name);
        // One row along the top, left to right.
        Assert.Equal(new[] { "SchemeButton", "RaceButton", "MenuButton", "CalibrateButton", "ModeButton", "CameraButton", "RespawnButton" }, buttons.Keys);
        buttons["RespawnButton"].Press();
        Assert.Equal(1, respawns);
        buttons["ModeButton"].Press();
        Assert.Equal(FlightMode.Acro, rig.Drone.Mode);
        // Without a race menu the race button does nothing.
        buttons["RaceButton"].Press();
        buttons["MenuButton"].Press();
        Assert.True(pause.IsOpen);
        pause.Close();
    }

    [Fact]
    public void A_refresh_with_nothing_changed_allocates_nothing()
    {
        rig.Router.scheme = ControlScheme.Gamepad;
        // The first calls absorb the scheme change and any one-time work, so only steady refreshes
        // are measured. The counter covers this thread alone, so tests running in parallel do not
        // disturb it.
        hud.Refresh();
        hud.Refresh();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) hud.Refresh();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_race_button_opens_the_race_menu()
    {
        var menu = new GameObject("RaceMenu").AddComponent<RaceMenu>();
        // This local HUD hides the field on purpose: it is created after the race menu, so its
        // race button has a menu to open.
        var hud = new GameObject("Hud").AddComponent<FlightHud>();
        rig.Frame();
        hud.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "RaceButton").OnClick.Invoke();
        Assert.True(menu.IsOpen);
        menu.Close();
    }

    [Fact]
    public void Labels_follow_the_language_and_keep_refreshing_while_paused()
    {
        // With scaled time stopped, the texts below can only change if the HUD refreshes on
        // unscaled time.
        Time.TimeScale = 0f;
        Loc.Apply(Language.English);
        rig.Wait(0.2f);
        Assert.Equal("Race", Label("RaceButton").Value);
        // A hidden button catches up with the language when it shows again.
        rig.Router.scheme = ControlScheme.Tilt;
        rig.Wait(0.2f);
        Assert.Equal("Calibrate", Label("CalibrateButton").Value);
        Assert.Equal("Mode: ANGLE", hud.ModeLabel!.Value);
        Assert.Equal(FlightHud.SchemeName(rig.Router.Scheme), hud.SchemeLabel!.Value);
        rig.Wait(0.3f);
        // The frame rate is also measured while paused, and must lie within ten of 120.
        Assert.InRange(hud.Fps, 110f, 130f);
        Assert.NotNull(ButtonNamed("RespawnButton"));
    }
}
