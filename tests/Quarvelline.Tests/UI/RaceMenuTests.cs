/*
 * Drives a RaceMenu against a SessionRig and checks pausing, the listed texts, the starting of
 * flights and trials, and the keys. The constructor sets Russian before the menu exists, because
 * the tests compare exact strings, and then runs a frame. Tests act through Open, Close, a
 * button's OnClick or a simulated keyboard, and read the outcome from the menu, the session and
 * the static UiModal and Time. Those statics outlive a test, so Dispose puts them back.
 */
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.UI;
using Quarvelline.Gameplay;
using Quarvelline.Maps;
using Quarvelline.Tests.Gameplay;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

public sealed class RaceMenuTests : IDisposable
{
    /// <summary>
    /// Three gates is the number the track labels and the record lookup below expect; the zero
    /// countdown spares the trial tests a wait.
    /// </summary>
    private readonly SessionRig rig = new(gateCount: 3, tune: s => s.countdownSeconds = 0f);
    private readonly RaceMenu menu;

    public RaceMenuTests()
    {
        Loc.Apply(Language.Russian);
        menu = new GameObject("RaceMenu").AddComponent<RaceMenu>();
        rig.Frame();
    }

    public void Dispose()
    {
        // A test that fails with the menu open would otherwise leave the modal flag set and time
        // at 0 for the next one.
        UiModal.IsOpen = false;
        Time.TimeScale = 1f;
        rig.Dispose();
    }

    /// <summary>
    /// Filters by object name and keeps the order of the hierarchy, so comparing with an array also
    /// checks the order of the rows. Root must exist.
    /// </summary>
    private string[] Labels => menu.Root!.GetComponentsInChildren<Text>()
        .Where(t => t.GameObject.Name is "Label" or "Header" or "NoTracks").Select(t => t.Value).ToArray();

    /// <summary>
    /// Takes the first match in hierarchy order and throws if there is none. A prefix is enough
    /// because the rest of a label can change, such as the start point's name.
    /// </summary>
    private Button ButtonLabelled(string prefix) =>
        menu.Root!.GetComponentsInChildren<Button>().First(b => b.GameObject.GetComponentInChildren<Text>()!.Value.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// Gives the session a second start point: index 0 is rig.Start, index 1 rig.OtherStart. The
    /// gates are shared with the first track, so only the start, id and title tell them apart. Call
    /// it before opening the menu.
    /// </summary>
    private Track SecondTrack()
    {
        var other = new GameObject("Track 2").AddComponent<Track>();
        other.Configure("other", "Другая", rig.OtherStart, rig.Track.Gates);
        rig.Session.Configure(rig.Drone, rig.Router, new[] { rig.Track, other });
        return other;
    }

    [Fact]
    public void Opening_pauses_and_suspends_and_closing_restores_the_time_scale_in_force()
    {
        // Neither 0 nor 1, so a Close that simply set the normal speed would fail here.
        Time.TimeScale = 0.5f;
        menu.Open();
        Assert.True(menu.IsOpen && UiModal.IsOpen && menu.Root!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(rig.Router.IsSuspended);
        menu.Close();
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.False(rig.Router.IsSuspended || UiModal.IsOpen || menu.Root!.ActiveSelf);
    }

    [Fact]
    public void Another_modal_screen_or_a_missing_session_refuses_the_opening()
    {
        // The flag alone plays the part of another screen; no second screen is built.
        UiModal.IsOpen = true;
        menu.Open();
        Assert.False(menu.IsOpen);
        UiModal.IsOpen = false;

        var lonely = new GameObject("Other menu").AddComponent<RaceMenu>();
        // The frame lets the destruction take effect before the other menu is opened.
        GameObject.Destroy(rig.Session.GameObject);
        rig.Frame();
        lonely.Open();
        Assert.False(lonely.IsOpen || UiModal.IsOpen);
    }

    [Fact]
    public void One_start_point_and_one_track_list_their_names_and_the_record_shows_at_the_next_opening()
    {
        menu.Open();
        // One start point means no switch row in the list. The title "Заезд" is filtered out of
        // the comparison.
        Assert.Equal(new[] { "Закрыть", "Свободный полёт", "Свободный полёт · старт у трассы «Линия»", "На время",
            "«Линия» · 3 гейтов · рекорда нет" }, Labels.Where(l => l != "Заезд"));
        menu.Close();

        // The run is flown with the menu closed, and its record must show up when the menu is
        // opened again.
        rig.Session.StartTimeTrial(rig.Track);
        rig.FlyWholeTrack();
        var record = RecordsStore.Get("line", 3)!;
        menu.Open();
        Assert.Contains($"«Линия» · 3 гейтов · рекорд {RaceTimer.Format(record.BestTime)}", Labels);
    }

    [Fact]
    public void The_start_switch_cycles_the_points_without_closing_and_free_flight_starts_at_the_chosen_one()
    {
        SecondTrack();
        menu.Open();
        // Kept across the switch: the same button must change its text in place.
        var free = ButtonLabelled("Свободный полёт");
        Assert.Contains("‹  Сменить точку старта  ›", Labels);
        // One press moves from index 0 to 1.
        ButtonLabelled("‹").OnClick.Invoke();
        Assert.True(menu.IsOpen);
        Assert.Equal("Свободный полёт · старт у трассы «Другая»", free.GameObject.GetComponentInChildren<Text>()!.Value);

        free.OnClick.Invoke();
        Assert.False(menu.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Same(rig.OtherStart, rig.Session.FreeFlightStart);

        // Each opening follows the session's current start, whatever was switched to before.
        menu.Open();
        Assert.Equal(1, menu.StartIndex);
        // With two points the switch wraps from 1 back to 0.
        ButtonLabelled("‹").OnClick.Invoke();
        Assert.Equal(0, menu.StartIndex);
        // Closing without starting a flight drops the switched choice, so the next opening is back
        // at the session's index 1.
        menu.Close();
        menu.Open();
        Assert.Equal(1, menu.StartIndex);
    }

    [Fact]
    public void A_track_button_closes_the_menu_and_starts_that_trial()
    {
        var other = SecondTrack();
        menu.Open();
        ButtonLabelled("«Другая»").OnClick.Invoke();
        Assert.False(menu.IsOpen);
        Assert.Equal(SessionMode.TimeTrial, rig.Session.Mode);
        Assert.Same(other, rig.Session.CurrentTrack);
    }

    [Fact]
    public void A_map_without_tracks_says_so_and_names_start_points_by_their_objects()
    {
        // Without tracks the switch row is still listed, so there is more than one start point,
        // and the name falls back to the object's, here "Start".
        rig.Session.Configure(rig.Drone, rig.Router, Array.Empty<Track>());
        menu.Open();
        Assert.Equal(new[] { "Закрыть", "Свободный полёт", "Свободный полёт · старт Start", "‹  Сменить точку старта  ›",
            "На время", "На этой карте нет трасс" }, Labels.Where(l => l != "Заезд"));
    }

    [Fact]
    public void Start_names_follow_the_tracks_then_the_objects()
    {
        // The menu stays closed here; names and indexes work without opening it.
        rig.Frame();
        Assert.Equal("у трассы «Линия»", menu.StartName(rig.Start));
        Assert.Equal("Other Start", menu.StartName(rig.OtherStart));
        // No start point: a track without one would match; this one has a start.
        Assert.Equal("—", menu.StartName(null));
        Assert.Equal(0, menu.IndexOf(rig.Start));
        // The one track starts at rig.Start, so the other start has a name but no place in the
        // list, hence -1.
        Assert.Equal(-1, menu.IndexOf(rig.OtherStart));
    }

    [Theory]
    [InlineData(ControlScheme.Keyboard, true)]
    [InlineData(ControlScheme.Gamepad, true)]
    [InlineData(ControlScheme.Joystick, false)]
    [InlineData(ControlScheme.TouchSticks, false)]
    public void Gamepad_and_keyboard_select_the_free_flight_button(ControlScheme scheme, bool selected)
    {
        UiFactory.EnsureEventSystem();
        // Set before Open, since the opening decides whether to select a button. Closing must
        // leave nothing selected under any of these schemes.
        rig.Router.scheme = scheme;
        menu.Open();
        Assert.Equal(selected, EventSystem.Current!.CurrentSelected == menu.FirstSelectable!.GameObject);
        menu.Close();
        Assert.Null(EventSystem.Current!.CurrentSelected);
    }

    [Fact]
    public void The_race_menu_key_toggles_the_menu_but_the_opening_press_does_not_close_it()
    {
        var keyboard = new Keyboard();
        InputSystem.Current!.AddDevice(keyboard);
        rig.Frame();

        // A press and its release take a frame apiece. The menu must open on the press and survive
        // the release, and the next press closes it.
        keyboard.SetKey(Key.Tab, true);
        rig.Frame();
        Assert.True(menu.IsOpen);
        keyboard.SetKey(Key.Tab, false);
        rig.Frame();
        Assert.True(menu.IsOpen);

        keyboard.SetKey(Key.Tab, true);
        rig.Frame();
        Assert.False(menu.IsOpen);
        Assert.False(rig.Router.IsSuspended);
        keyboard.SetKey(Key.Tab, false);
        rig.Frame();
        Assert.False(menu.IsOpen);

        // The pause key closes it too.
        keyboard.SetKey(Key.Tab, true);
        rig.Frame();
        keyboard.SetKey(Key.Tab, false);
        rig.Frame();
        // Tab has been released by now, so the closing can come only from Escape.
        keyboard.SetKey(Key.Escape, true);
        rig.Frame();
        Assert.False(menu.IsOpen || UiModal.IsOpen);
    }
}
