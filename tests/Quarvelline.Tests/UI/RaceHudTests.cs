/*
 * Flies the session rig through a three-gate track and checks what the race HUD shows: countdown,
 * gate and record lines, split deltas, result panel, messages and the gate marker. The tests start
 * a run on the session, move the drone with FlyZ or let time pass with Wait, then read the HUD's
 * texts. Most of them drop the countdown first through SkipCountdown. The last ones call the
 * marker and countdown helpers directly with plain numbers.
 */
using System.Numerics;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;
using Quarvelline.Gameplay;
using Quarvelline.Tests.Gameplay;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

public sealed class RaceHudTests : IDisposable
{
    private readonly SessionRig rig;
    private readonly RaceHud hud;
    private readonly RaceMenu menu;

    /// <summary>
    /// xUnit uses the public constructor, which gives the tests a countdown of three seconds.
    /// </summary>
    public RaceHudTests() : this(3f) { }

    private RaceHudTests(float countdown)
    {
        rig = new SessionRig(gateCount: 3, tune: s => s.countdownSeconds = countdown);
        Loc.Apply(Language.Russian);
        // The menu exists before the HUD because the result panel's tracks button has to open it.
        // The frame at the end lets both come up before a test reads them.
        menu = new GameObject("RaceMenu").AddComponent<RaceMenu>();
        hud = new GameObject("RaceHud").AddComponent<RaceHud>();
        rig.Frame();
    }

    /// <summary>
    /// A failed test can leave the menu open or the time scale changed, and both are static, so
    /// they are put back before the rig goes.
    /// </summary>
    public void Dispose()
    {
        UiModal.IsOpen = false;
        Time.TimeScale = 1f;
        rig.Dispose();
    }

    /// <summary>
    /// The countdown is set to zero before the trial starts, so the run begins by waiting for the
    /// first gate. The setting stays on the session, so later restarts in the same test have no
    /// countdown either.
    /// </summary>
    private void SkipCountdown()
    {
        rig.Session.CountdownSeconds = 0f;
        rig.Session.StartTimeTrial(rig.Track);
        rig.Frame();
    }

    [Fact]
    public void A_trial_counts_down_then_asks_for_the_first_gate_then_starts_the_clock()
    {
        Assert.False(hud.RaceGroup!.ActiveSelf);
        rig.Session.StartTimeTrial(rig.Track);
        rig.Frame();
        Assert.True(hud.RaceGroup.ActiveSelf);
        Assert.Equal("3", hud.CountdownText!.Value);
        Assert.Equal("Гейт 1/3", hud.GateText!.Value);
        Assert.Equal("Рекорда пока нет", hud.BestText!.Value);
        Assert.Equal("00:00.00", hud.TimerText!.Value);
        Assert.False(hud.Marker!.GameObject.ActiveSelf);

        // About 1.5 of the 3 seconds are left, and the digit rounds up to 2. The next wait brings
        // the total to 3.05 seconds, just past the end.
        rig.Wait(1.5f);
        Assert.Equal("2", hud.CountdownText.Value);
        rig.Wait(1.55f);
        Assert.Equal("", hud.CountdownText.Value);
        Assert.Equal("Вперёд!", hud.MessageText!.Value);
        rig.Wait(0.85f);
        Assert.Equal("Пролетите первый гейт — запустится таймер", hud.MessageText.Value);

        // The flight from 0 to 6 passes the first gate only, which starts the clock and moves the
        // gate line on to 2/3. The short wait after it gives the HUD time to write its lines.
        rig.FlyZ(0f, 6f);
        rig.Wait(0.06f);
        Assert.Equal("Старт!", hud.MessageText.Value);
        Assert.Equal("Гейт 2/3", hud.GateText.Value);
        rig.Wait(1.05f);
        Assert.Equal("", hud.MessageText.Value);
        Assert.NotEqual("00:00.00", hud.TimerText.Value);

        rig.Session.StartFreeFlight(null);
        rig.Frame();
        Assert.False(hud.RaceGroup.ActiveSelf || hud.Marker.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_split_against_the_best_shows_its_delta_green_when_faster_and_red_when_slower_for_two_seconds()
    {
        SkipCountdown();
        // The first run becomes the record and stands still for a second at 7.5, after the first
        // gate, so that second counts in its split at the second gate.
        rig.FlyWholeTrack(pauseAtGate: 7.5f, pauseSeconds: 1f);
        rig.Session.StartTimeTrial(rig.Track);
        rig.Frame();
        Assert.StartsWith("Рекорд ", hud.BestText!.Value);

        // Flown without the pause, this run reaches the second gate about a second sooner than the
        // record. It is not finished, so the record stays as it was.
        rig.FlyZ(0f, 11f);
        rig.Wait(0.06f);
        Assert.True(hud.DeltaText!.GameObject.ActiveSelf);
        // The sign is the typographic minus U+2212 and not a hyphen.
        Assert.StartsWith("\u2212", hud.DeltaText.Value);
        Assert.Equal(RaceHud.Faster, hud.DeltaText.Color);
        // With the 0.06 seconds already waited this makes 2.11, just past the two seconds for
        // which the delta shows.
        rig.Wait(2.05f);
        Assert.False(hud.DeltaText.GameObject.ActiveSelf);

        rig.Session.RestartRun();
        rig.Frame();
        // This time the pause at 7.5 lasts two seconds against one in the record, so the delta
        // turns positive.
        rig.FlyZ(0f, 7.5f);
        rig.Wait(2f);
        rig.FlyZ(7.5f, 11f);
        rig.Wait(0.06f);
        Assert.StartsWith("+", hud.DeltaText.Value);
        Assert.Equal(RaceHud.Slower, hud.DeltaText.Color);
        Assert.True(hud.DeltaText.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_first_run_is_a_new_record_and_a_slower_run_with_crashes_lists_the_previous_record_and_penalties()
    {
        SkipCountdown();
        rig.FlyWholeTrack();
        Assert.True(hud.ResultPanel!.ActiveSelf);
        Assert.Equal("Новый рекорд!", hud.ResultTitle!.Value);
        Assert.Equal(RaceHud.Faster, hud.ResultTitle.Color);
        Assert.Equal("«Линия»", hud.ResultDetails!.Value);
        Assert.Equal(RaceTimer.Format(rig.Results[0].Total), hud.ResultTime!.Value);
        rig.Wait(0.1f);
        Assert.Equal("Финиш", hud.GateText!.Value);

        // "Ещё раз" restarts the run and the panel goes.
        hud.RetryButton!.OnClick.Invoke();
        Assert.False(hud.ResultPanel.ActiveSelf);
        // SkipCountdown left the countdown at zero, so the restarted run goes straight to waiting
        // for the first gate.
        Assert.Equal(RaceState.WaitingForStart, rig.Session.State);
        rig.Frame();

        rig.FlyZ(0f, 6f);
        // Three crashes cost 3 seconds apiece, 9 in all, which makes this run slower than the
        // first. After a crash the drone is given time to come back and then throttle, because it
        // holds in place until the pilot adds some.
        for (var i = 0; i < 3; i++)
        {
            rig.Drone.Crash();
            rig.Wait(1.6f);
            rig.Drone.SetCommand(new Quarvelline.Drone.DroneCommand(0.5f, 0f, 0f, 0f));
            rig.Frame();
        }
        // Passes the two gates that are left and so finishes the run.
        rig.FlyZ(7f, 16f);
        var result = rig.Results[1];
        Assert.False(result.NewRecord);
        Assert.Equal("Финиш", hud.ResultTitle.Value);
        Assert.Equal(Color.White, hud.ResultTitle.Color);
        // The record in force before this run is the first run's total, and the delta in brackets
        // is this total minus that one.
        var previous = rig.Results[0].Total;
        Assert.Equal(
            "«Линия»\n" + Loc.F("Прошлый рекорд {0}  ({1})", RaceTimer.Format(previous), RaceTimer.FormatDelta(result.Total - previous))
            + "\nКрашей: 3  (+9 с)", hud.ResultDetails.Value);
    }

    [Fact]
    public void A_language_change_in_a_run_writes_the_lines_again()
    {
        SkipCountdown();
        rig.Wait(0.06f);
        Assert.Equal("Гейт 1/3", hud.GateText!.Value);
        // No gate is passed and no run is started after the switch, so the new wording can only
        // come from the HUD noticing the language.
        Loc.Apply(Language.English);
        rig.Wait(0.06f);
        Assert.Equal("Gate 1/3", hud.GateText.Value);
        Assert.Equal("No record yet", hud.BestText!.Value);
        Loc.Apply(Language.Russian);
    }

    [Fact]
    public void Crashes_and_holds_show_on_the_message_line()
    {
        SkipCountdown();
        rig.FlyZ(0f, 6f);
        // Lets the start message run out, so that the line is free when the crash comes.
        rig.Wait(1.1f);
        rig.Drone.Crash();
        rig.Wait(0.06f);
        Assert.Equal("Краш: +3 с", hud.MessageText!.Value);
        // By now the drone is back and holding, and the prompt to add throttle takes the place of
        // the penalty.
        rig.Wait(1.6f);
        Assert.True(rig.Drone.IsHolding);
        Assert.Equal("Добавьте газ, чтобы продолжить", hud.MessageText.Value);
    }

    [Fact]
    public void The_tracks_button_hides_the_panel_and_opens_the_race_menu()
    {
        SkipCountdown();
        rig.FlyWholeTrack();
        var tracks = hud.ResultPanel!.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Tracks");
        tracks.OnClick.Invoke();
        Assert.False(hud.ResultPanel.ActiveSelf);
        Assert.True(menu.IsOpen);
        // The race menu is closed before the next trial, so that it does not stand over the second
        // run and its result panel.
        menu.Close();

        rig.Session.StartTimeTrial(rig.Track);
        rig.FlyWholeTrack();
        var free = hud.ResultPanel.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Free");
        free.OnClick.Invoke();
        Assert.Equal(SessionMode.FreeFlight, rig.Session.Mode);
        Assert.False(hud.ResultPanel.ActiveSelf);
    }

    [Fact]
    public void The_marker_hangs_over_a_gate_ahead_with_its_distance()
    {
        // Without a camera rig the main camera serves.
        hud.cameraRig = null;
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Depth = 100f;
        // The camera stands at the track's start, one unit up and facing the first gate, which is
        // 5 metres ahead. That puts the marker within one unit of the screen centre.
        camera.Transform.Position = new Vector3(0f, 1f, 0f);
        SkipCountdown();
        rig.Frame();
        Assert.True(hud.Marker!.GameObject.ActiveSelf);
        Assert.Same(UiFactory.CircleSprite, hud.MarkerImage!.Sprite);
        Assert.Equal("5 м", hud.MarkerDistance!.Value);
        Assert.True(hud.Marker.AnchoredPosition.Length() < 1f, hud.Marker.AnchoredPosition.ToString());

        // Turned away: an arrow at the bottom edge, pointing down, its distance upright.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        rig.Frame();
        Assert.Same(UiFactory.TriangleSprite, hud.MarkerImage.Sprite);
        // The marker is turned by -180 and its distance text by 180 within it, so the two cancel
        // and the text stays upright. The arrow sits 540 * 0.72 = 388.8 units below the centre.
        Assert.Equal(-180f, hud.Marker.Rotation, 3);
        Assert.Equal(180f, hud.MarkerDistance.RectTransform.Rotation, 3);
        Assert.Equal(-540f * 0.72f, hud.Marker.AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// The first two inputs are fractions of the screen and the third is negative behind the
    /// camera. A circle sits at the fraction itself: 0.93 * 1920 = 1785.6. Arrows lie on a box from
    /// 153.6 to 1766.4 across and 151.2 to 864 up, and 0 degrees points up with positive angles to
    /// the left. For (0.3, 0.9) the offset from the centre is (-0.2, 0.4), so the angle is
    /// atan(0.5) = 26.565 degrees.
    /// </summary>
    [Theory]
    // In front and well inside: a circle over the gate.
    [InlineData(0.5f, 0.5f, 10f, true, 960f, 540f, 0f)]
    [InlineData(0.93f, 0.81f, 10f, true, 1785.6f, 874.8f, 0f)]
    // Straight behind: the mirrored centre falls back to straight down.
    [InlineData(0.5f, 0.5f, -10f, false, 960f, 151.2f, -180f)]
    // Just past the right margin in front: an arrow on the right edge.
    [InlineData(0.95f, 0.5f, 10f, false, 1766.4f, 507.6f, -90f)]
    // Above the top margin: the arrow rides the top of the box.
    [InlineData(0.3f, 0.9f, 5f, false, 643.2f, 864f, 26.565f)]
    // Behind and to the right: it points left.
    [InlineData(0.8f, 0.5f, -3f, false, 153.6f, 507.6f, 90f)]
    public void The_marker_is_a_circle_inside_the_margins_and_an_arrow_on_the_box_otherwise(
        float vx, float vy, float vz, bool circle, float x, float y, float rotation)
    {
        Assert.True(RaceHud.PlaceMarker(new Vector3(vx, vy, vz), 1920f, 1080f, out var point, out var onScreen, out var angle));
        Assert.Equal(circle, onScreen);
        Assert.Equal(x, point.X, 0.5f);
        Assert.Equal(y, point.Y, 0.5f);
        Assert.Equal(rotation, angle, 0.01f);
    }

    /// <summary>
    /// One bad coordinate is enough to refuse, and the outputs are discarded because only the
    /// returned false counts.
    /// </summary>
    [Fact]
    public void A_point_that_is_not_a_number_places_no_marker()
    {
        Assert.False(RaceHud.PlaceMarker(new Vector3(float.NaN, 0.5f, 1f), 1920f, 1080f, out _, out _, out _));
        Assert.False(RaceHud.PlaceMarker(new Vector3(0.5f, float.PositiveInfinity, 1f), 1920f, 1080f, out _, out _, out _));
    }

    /// <summary>
    /// Rounding up keeps 1 on show until the time is really over: 2.01 gives 3, exactly 2 gives 2
    /// and 0.001 gives 1. NaN gives 0 instead of a meaningless digit.
    /// </summary>
    [Theory]
    [InlineData(3f, 3)]
    [InlineData(2.01f, 3)]
    [InlineData(2f, 2)]
    [InlineData(0.001f, 1)]
    [InlineData(float.NaN, 0)]
    public void The_countdown_digit_rounds_up(float remaining, int digit) => Assert.Equal(digit, RaceHud.CountdownDigit(remaining));
}
