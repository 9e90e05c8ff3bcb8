/*
 * Runs the tutorial panel through its steps, from take-off to the stored completion flag,
 * including crashes, stops and scenes that lack a router or a drone. Most tests call Launch, jump
 * to a step with SkipTo, move the drone with the rig and read the panel's step, fill, texts and
 * target gate. Launch must come first, since Panel reads the rig it creates.
 */
using System.Numerics;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;
using Quarvelline.Gameplay;
using Quarvelline.Scenes;
using Quarvelline.Tests.Core;
using Quarvelline.Tests.Gameplay;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

/// <summary>
/// The tutorial panel on a tutorial launch in the line scene: gates at z = 5, 10, 15, 20 facing +z, the drone
/// starting at (0, 1, -3). Each test gets a fresh settings folder and Russian as the language.
/// </summary>
public sealed class TutorialPanelTests : LanguageFixture
{
    private SessionRig? rig;

    private SessionRig Launch(Action? build = null)
    {
        UseLanguage(Language.Russian);
        // Resolved now: the rig's own data folder starts a fresh settings tree.
        Assert.False(Loc.IsEnglish);
        // The request is made before the rig exists because the session decides at its start
        // whether to add the panel.
        GameLaunch.RequestTutorial();
        rig = new SessionRig(tune: s =>
        {
            s.tutorialPanel = typeof(TutorialPanel);
            // Lets a test add objects of its own, such as the race HUD, while the scene is still
            // being set up.
            build?.Invoke();
        });
        return rig;
    }

    private TutorialPanel Panel => rig!.Session.GetComponent<TutorialPanel>()!;

    /// <summary>
    /// The step must be the current one or a later one. SkipStep only moves forward and stays on
    /// Done, so asking for an earlier step would loop without end.
    /// </summary>
    private void SkipTo(TutorialStep step)
    {
        while (Panel.Step != step) Panel.SkipStep();
    }

    public override void Dispose()
    {
        // The completion test stops time, and the scale is static, so it is restored even when
        // that test fails.
        Time.TimeScale = 1f;
        rig?.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Only_a_tutorial_launch_adds_the_panel()
    {
        // This session knows the panel's type but got no tutorial request, so the type alone must
        // not add it. It is disposed before the second session starts.
        using (var plain = new SessionRig(tune: s => s.tutorialPanel = typeof(TutorialPanel)))
            Assert.Null(plain.Session.GetComponent<TutorialPanel>());

        Launch();
        Assert.True(Panel.IsRunning);
        Assert.Equal(TutorialStep.Takeoff, Panel.Step);
        Assert.Equal(11, Panel.Canvas!.SortingOrder);
        // The box is display only; without pointer input it can't take touches meant for the
        // controls.
        Assert.False(Panel.Canvas.ReceivesPointer);
    }

    [Fact]
    public void The_texts_follow_the_control_scheme_and_the_language()
    {
        Launch();
        rig!.Router.SetScheme(ControlScheme.TouchSticks);
        Assert.Equal("Обучение · шаг 1 из 7 · Взлёт", Panel.TitleText!.Value);
        Assert.Contains("левый стик вверх, он остаётся там, где вы его отпустили", Panel.HintText!.Value);

        // The pad settings are changed while touch is still active, so the switch to the gamepad
        // has to build its hint from them.
        var pad = rig.Router.Settings.Gamepad;
        pad.Mode = StickMode.Mode2;
        pad.Throttle = GamepadThrottle.RightTrigger;
        rig.Router.SetScheme(ControlScheme.Gamepad);
        Assert.Contains("курок RT", Panel.HintText.Value);
        // A further frame must leave the hint alone; this catches an update that would overwrite
        // it with another wording.
        rig.Frame();
        Assert.Contains("курок RT", Panel.HintText.Value);

        // No frame follows, so the panel has to rewrite its texts as the language is applied.
        Loc.Apply(Language.English);
        Assert.Equal("Tutorial · step 1 of 7 · Take-off", Panel.TitleText.Value);
        Assert.Equal(TutorialHints.Hint(TutorialStep.Takeoff, ControlScheme.Gamepad, pad, "X"), Panel.HintText.Value);
        Assert.Contains("RT", Panel.HintText.Value);
    }

    [Fact]
    public void Climbing_fills_the_bar_and_three_metres_finish_the_take_off()
    {
        Launch();
        // The drone starts at a height of 1, so 2.5 is a climb of 1.5 out of 3 metres and fills
        // half the bar. At 4.1 the climb is 3.1, which ends the step, and the bar starts again
        // from 0.
        rig!.Place(new Vector3(0f, 2.5f, -3f));
        Assert.Equal(0.5f, Panel.Fill, 2);
        Assert.Equal(TutorialStep.Takeoff, Panel.Step);
        rig.Place(new Vector3(0f, 4.1f, -3f));
        Assert.Equal(TutorialStep.Hover, Panel.Step);
        Assert.Equal("Обучение · шаг 2 из 7 · Зависание", Panel.TitleText!.Value);
        Assert.Equal(0f, Panel.Fill);
    }

    [Fact]
    public void A_crash_far_out_does_not_complete_the_forward_step_on_the_respawn()
    {
        Launch();
        SkipTo(TutorialStep.Forward);
        rig!.Place(new Vector3(40f, 1f, 31f));
        rig.Place(new Vector3(40f, 1f, 32f));
        rig.Drone.Crash();
        // Long enough for the drone to respawn. The jump back to the start covers about 53 metres,
        // and counting it as flown distance would complete the step.
        rig.Wait(4f);
        Assert.False(rig.Drone.IsCrashed);
        var back = rig.Drone.Body.Position - rig.Start.Transform.Position;
        // Only the horizontal offset is compared, so the height at which the drone comes back
        // doesn't matter.
        Assert.True(new Vector2(back.X, back.Z).Length() < 1f, $"{back}");
        Assert.Equal(TutorialStep.Forward, Panel.Step);
        Assert.True(Panel.Fill < 0.1f, $"{Panel.Fill}");
    }

    /// <summary>
    /// The 4 metre limit is measured along the gate's direction, the choice between gates in a
    /// straight line. At z = 7 and x = 40 the gate at z = 10 is about 40.1 away but only 3 ahead,
    /// so it is dropped; of the others the one at 15, about 40.8 away, beats the one at 20.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0, 0)]     // before every gate: the nearest one
    [InlineData(1f, 0, 0)]      // exactly 4 m before the first plane still counts
    [InlineData(1.5f, 0, 1)]    // the first plane is closer than 4 m
    [InlineData(7f, 0, 2)]      // the first gate is behind, the second too close
    [InlineData(30f, 0, -1)]    // every gate is behind
    [InlineData(7f, 40f, 2)]    // off to the side: straight-line distance still picks the nearer
    public void The_gate_step_lights_the_nearest_gate_ahead_of_the_drone(float z, float x, int expected)
    {
        Launch();
        // The drone is put in place before the step begins, so that the first gate chosen is
        // already picked from this position and not from the start.
        rig!.Place(new Vector3(x, 1f, z));
        SkipTo(TutorialStep.Gate);
        rig.Place(new Vector3(x, 1f, z));

        var states = rig.Track.Gates.Select(g => g!.State).ToArray();
        for (var i = 0; i < states.Length; i++)
            Assert.Equal(i == expected ? GateState.Next : GateState.Idle, states[i]);
        Assert.Equal(expected < 0 ? null : rig.Gate(expected), Panel.Target);
        Assert.Equal(TutorialStep.Gate, Panel.Step);
    }

    [Fact]
    public void The_race_hud_marker_points_at_the_tutorial_gate_until_it_is_passed()
    {
        RaceHud hud = null!;
        // The lambda runs inside Launch, so hud is set by the time Launch returns.
        Launch(() => hud = new GameObject("RaceHud").AddComponent<RaceHud>());
        rig!.Place(new Vector3(0f, 1f, -3f));
        Assert.False(hud.Marker!.GameObject.ActiveSelf);

        SkipTo(TutorialStep.Gate);
        rig.Place(new Vector3(0f, 1f, -3f));
        Assert.Same(rig.Gate(0), hud.GuideGate);
        Assert.True(hud.Marker.GameObject.ActiveSelf);
        // The first gate stands at z = 5 and the drone at z = -3, which makes 8 metres.
        Assert.Equal("8 м", hud.MarkerDistance!.Value);

        // Ending at z = 7 crosses the plane of the first gate and stops short of the second at z =
        // 10.
        rig.FlyZ(-3f, 7f);
        Assert.Equal(TutorialStep.Acro, Panel.Step);
        Assert.Null(hud.GuideGate);
        Assert.False(hud.Marker.GameObject.ActiveSelf);
    }

    [Fact]
    public void Only_a_pass_from_the_entry_side_completes_the_gate_step()
    {
        Launch();
        SkipTo(TutorialStep.Gate);
        rig!.Place(new Vector3(0f, 1f, -3f));
        var gate = rig.Gate(0);
        Assert.Same(gate, Panel.Target);

        // Round the gate's side, then back through the opening against its direction.
        rig.Place(new Vector3(10f, 1f, 7f));
        rig.Place(new Vector3(0f, 1f, 7f));
        // This flight does go through the opening, but towards -z while the gates face +z, so it
        // must neither complete the step nor change the target.
        rig.FlyZ(7f, -3f);
        Assert.Equal(TutorialStep.Gate, Panel.Step);
        Assert.Same(gate, Panel.Target);

        rig.FlyZ(-3f, 7f);
        Assert.Equal(TutorialStep.Acro, Panel.Step);
        Assert.Null(Panel.Target);
        Assert.Equal(GateState.Idle, gate.State);
    }

    [Fact]
    public void Completion_stores_the_flag_once_and_hides_ten_seconds_later_even_when_paused()
    {
        Launch();
        SkipTo(TutorialStep.Angle);
        Assert.False(SettingsStore.Current.TutorialDone);
        // Angle is the last step, so skipping it finishes the tutorial and stores the flag just
        // like flying it would.
        Panel.SkipStep();

        Assert.Equal(TutorialStep.Done, Panel.Step);
        Assert.Equal("Обучение пройдено", Panel.TitleText!.Value);
        Assert.StartsWith("Готово!", Panel.HintText!.Value);
        Assert.Equal(1f, Panel.Fill);
        // Running and shown are separate states: the tutorial is over, yet its closing message
        // stays on screen for a while.
        Assert.False(Panel.IsRunning);
        Assert.True(Panel.IsShown);
        Assert.True(SettingsStore.Current.TutorialDone);
        Assert.Contains("\"TutorialDone\": true", File.ReadAllText(SettingsStore.FilePath));

        // With the file gone, a second write would show up as a new file. Skipping again on Done
        // must not cause one.
        File.Delete(SettingsStore.FilePath);
        Panel.SkipStep();
        Assert.Equal(TutorialStep.Done, Panel.Step);
        // Time is stopped to prove that the countdown goes by real time. The waits add up to 10.1
        // seconds, with the box still there at 9.9.
        Time.TimeScale = 0f;
        rig!.Wait(9.9f);
        Assert.True(Panel.IsShown);
        Assert.Equal(1f, Panel.Fill);
        rig.Wait(0.2f);
        Assert.False(Panel.IsShown);
        Assert.False(Panel.Enabled);
        Assert.False(File.Exists(SettingsStore.FilePath));
    }

    [Fact]
    public void Stop_hides_the_box_releases_the_gate_and_stores_nothing()
    {
        Launch();
        SkipTo(TutorialStep.Gate);
        rig!.Place(new Vector3(0f, 1f, -3f));
        Assert.Equal(GateState.Next, rig.Gate(0).State);

        Panel.Stop();
        Assert.False(Panel.IsRunning);
        Assert.False(Panel.IsShown);
        Assert.Equal(GateState.Idle, rig.Gate(0).State);
        // The same flight would complete the gate step in a running tutorial; after Stop it must
        // have no effect.
        rig.FlyZ(-3f, 7f);
        Assert.Equal(TutorialStep.Gate, Panel.Step);
        Assert.False(SettingsStore.Current.TutorialDone);
        Assert.False(File.Exists(SettingsStore.FilePath));
    }

    [Fact]
    public void Without_a_router_the_texts_use_the_tilt_wording_and_without_a_drone_nothing_shows()
    {
        // No Launch here, so the language has to be set by hand.
        UseLanguage(Language.Russian);
        using (var host = new GameHost())
        {
            host.AddSystem(new InputSystem(null));
            DroneFactory.Build(null, new Vector3(0f, 1f, 0f), Quaternion.Identity);
            var panel = new GameObject("Tutorial").AddComponent<TutorialPanel>();
            host.RunFrame(1 / 60.0);
            Assert.True(panel.IsRunning);
            // Without a router there is no scheme or gamepad to ask, so the panel must fall back
            // to the tilt hint with null and an empty name.
            Assert.Equal(TutorialHints.Hint(TutorialStep.Takeoff, ControlScheme.Tilt, null, ""), panel.HintText!.Value);
        }
        using (var host = new GameHost())
        {
            var panel = new GameObject("Tutorial").AddComponent<TutorialPanel>();
            host.RunFrame(1 / 60.0);
            Assert.False(panel.Enabled);
            Assert.False(panel.IsRunning);
            Assert.Null(panel.Canvas);
            // The panel has switched itself off and built no canvas. The call and the frame after
            // it only have to get through without throwing.
            panel.SkipStep();
            host.RunFrame(1 / 60.0);
        }
    }
}
