/*
 * Checks the tutorial's step logic and its hint texts without a running scene.
 * TutorialProgress.Update takes one TutorialSample per tick and returns true when that sample
 * completes the current step, after which the next step begins with empty progress. The S helper
 * builds samples in which only the tested inputs differ from a still drone, and At skips ahead to
 * the step under test. The hint test switches the shared language and sets it back to Russian.
 */
using System.Numerics;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Gameplay;

namespace Quarvelline.Tests.Gameplay;

public sealed class TutorialLogicTests
{
    /// <summary>
    /// The defaults describe an uncrashed drone at rest in Angle mode with a 0.1 s tick, so ten
    /// plain samples make one second.
    /// </summary>
    private static TutorialSample S(float height = 0, float vs = 0, float yaw = 0, float x = 0, float z = 0,
        FlightMode mode = FlightMode.Angle, bool gate = false, bool crashed = false, float dt = 0.1f)
        => new(height, vs, yaw, new Vector2(x, z), mode, gate, crashed, dt);

    private static TutorialProgress At(TutorialStep step)
    {
        // Progress begins at Takeoff and only moves forward, so the loop ends only for a step that
        // Skip can reach.
        var p = new TutorialProgress();
        while (p.Step != step) p.Skip();
        return p;
    }

    [Fact]
    public void Takeoff_counts_height_and_not_while_crashed()
    {
        var p = new TutorialProgress();
        Assert.False(p.Update(S(height: 1.5f)));
        // 1.5 m is half of the 3 m goal; a height below zero counts as zero.
        Assert.Equal(0.5f, p.Progress);
        Assert.False(p.Update(S(height: -2f)));
        Assert.Equal(0f, p.Progress);
        // The height is enough, but a crashed sample cannot complete the step.
        Assert.False(p.Update(S(height: 3f, crashed: true)));
        Assert.True(p.Update(S(height: 3f)));
        Assert.Equal((TutorialStep.Hover, 0f), (p.Step, p.Progress));
    }

    [Fact]
    public void Hover_fills_inside_the_band_and_drains_twice_as_fast_outside()
    {
        var p = At(TutorialStep.Hover);
        for (var i = 0; i < 20; i++) p.Update(S(height: 5f));          // 2 s in the band
        for (var i = 0; i < 5; i++) p.Update(S(height: 12f));          // 0.5 s at the edge: outside
        // 2 s gained minus 0.5 s drained at double rate leaves 1 s of the 3 s needed.
        Assert.Equal(1f / 3f, p.Progress, 3);
        p.Update(S(height: 5f, vs: 0.7f, dt: 0.5f));                   // exactly 0.7 m/s is outside too
        Assert.Equal(0f, p.Progress, 3);
        p.Update(S(height: 5f, dt: 1f));
        // A crash empties the progress at once; draining for 0.1 s would have left 0.8 s.
        p.Update(S(height: 5f, crashed: true));
        Assert.Equal(0f, p.Progress);
        // 1.5 m is the lower edge of the band and, like 12 m at the top, lies outside it.
        p.Update(S(height: 1.5f, dt: 1f));
        Assert.Equal(0f, p.Progress);
    }

    [Fact]
    public void Yaw_adds_turns_in_either_direction()
    {
        var p = At(TutorialStep.Yaw);
        // 40 ticks of 45°/s for 0.1 s make 180°, half the circle.
        for (var i = 0; i < 40; i++) Assert.False(p.Update(S(yaw: 45f)));
        var advanced = false;
        // The opposite turn adds the other 180° instead of cancelling the first. The loop stops at
        // the advance, since another call would feed the Forward step and return false.
        for (var i = 0; i < 40 && !advanced; i++) advanced = p.Update(S(yaw: -45f));
        Assert.True(advanced);
        Assert.Equal(TutorialStep.Forward, p.Step);
    }

    [Fact]
    public void Forward_measures_a_straight_line_from_where_the_step_began_or_the_drone_came_back()
    {
        var p = At(TutorialStep.Forward);
        // The first sample only sets the origin, so z = 30 is 20 m of the 30 m needed.
        p.Update(S(x: 10, z: 10));
        p.Update(S(x: 10, z: 30));
        Assert.Equal(20f / 30f, p.Progress, 3);
        p.Update(S(x: 10, z: 20));
        // Progress is the distance from the origin, not the path flown, so flying back lowers it.
        Assert.Equal(10f / 30f, p.Progress, 3);
        // A crash 30 m out, then the respawn at the start: the jump back completes nothing.
        Assert.False(p.Update(S(x: 10, z: 45, crashed: true)));
        // The first sample after the crash becomes the new origin, and z = 35 is then 25 m away.
        Assert.False(p.Update(S(x: 10, z: 10)));
        Assert.Equal(0f, p.Progress);
        p.Update(S(x: 10, z: 35));
        Assert.Equal(25f / 30f, p.Progress, 3);
        // A respawn without a crash (the respawn key) starts the distance again as well.
        p.Respawned();
        // After Respawned this sample is the new origin: 29 m falls short and 30 m completes the
        // step.
        Assert.False(p.Update(S(x: 10, z: 0)));
        Assert.False(p.Update(S(x: 10, z: 29)));
        Assert.True(p.Update(S(x: 10, z: 30)));
    }

    [Fact]
    public void Gate_acro_and_angle_steps()
    {
        var p = At(TutorialStep.Gate);
        Assert.False(p.Update(S()));
        Assert.True(p.Update(S(gate: true)));
        // This is now the Acro step, which the default Angle mode does not complete.
        Assert.False(p.Update(S(mode: FlightMode.Angle)));
        Assert.True(p.Update(S(mode: FlightMode.Acro)));
        Assert.Equal(TutorialStep.Angle, p.Step);
        p.Update(S(mode: FlightMode.Acro, dt: 3f));
        // 3 s in Acro is too little for the return to Angle to finish the step.
        Assert.False(p.Update(S(mode: FlightMode.Angle, dt: 2f)));
        p.Update(S(mode: FlightMode.Acro, dt: 1f));
        Assert.Equal(1f, p.Progress);
        // Full progress does not finish the step while the drone is still in Acro, and a negative
        // tick must not take progress away, or the next sample would fail.
        Assert.False(p.Update(S(mode: FlightMode.Acro, dt: -1f)));
        Assert.True(p.Update(S(mode: FlightMode.Angle)));
        Assert.True(p.IsDone);
        // Once everything is done, neither Update nor Skip reports another advance.
        Assert.False(p.Update(S()));
        Assert.False(p.Skip());
    }

    [Fact]
    public void Hints_name_the_controls_of_the_scheme()
    {
        // The texts depend on a language shared by the whole process, so it is set explicitly.
        Loc.Apply(Language.Russian);
        Assert.Equal("Обучение пройдено", TutorialHints.Title(TutorialStep.Done));
        Assert.Contains("курок RT", TutorialHints.Hint(TutorialStep.Takeoff, ControlScheme.Gamepad, new GamepadSettings(), ""));
        // Mode1 puts the throttle on the right stick, and the hint must name that stick.
        Assert.Contains("правый стик вверх, центр — висение", TutorialHints.Hint(TutorialStep.Takeoff, ControlScheme.Gamepad,
            new GamepadSettings { Throttle = GamepadThrottle.StickHoverCenter, Mode = StickMode.Mode1 }, ""));
        Assert.Contains("кнопка Y", TutorialHints.Hint(TutorialStep.Acro, ControlScheme.Gamepad, null, "Y"));
        // Without a button name the hint falls back to a general wording; null settings are
        // accepted too.
        Assert.Contains("кнопка режима", TutorialHints.Hint(TutorialStep.Angle, ControlScheme.Joystick, null, null));
        Assert.StartsWith("Правый стик вверх — ", TutorialHints.Hint(TutorialStep.Forward, ControlScheme.Gamepad, null, ""));
        // The closing hint names no controls, so two different schemes must give the same text.
        Assert.Equal(TutorialHints.Hint(TutorialStep.Done, ControlScheme.Tilt, null, ""), TutorialHints.Hint(TutorialStep.Done, ControlScheme.Keyboard, null, ""));

        Loc.Apply(Language.English);
        try
        {
            Assert.Equal("Turn the drone around its own axis (A / D) through a full circle.", TutorialHints.Hint(TutorialStep.Yaw, ControlScheme.Keyboard, null, ""));
            Assert.Contains("the RT trigger", TutorialHints.Hint(TutorialStep.Takeoff, ControlScheme.Gamepad, new GamepadSettings(), ""));
        }
        finally { Loc.Apply(Language.Russian); }
    }
}
