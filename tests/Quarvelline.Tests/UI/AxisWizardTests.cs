/*
 * Drives the axis setup wizard with a simulated transmitter, from opening to saved joystick
 * settings. Start builds the host, puts the sticks at rest and opens the wizard; Move then sets an
 * axis and runs frames, because the wizard reacts to input only as frames pass. The tests follow
 * the steps Center, Throttle, Yaw, Pitch, Roll and Range, and also cover the ways out: cancelling,
 * a lost device, too few axes and no device at all. Host and device are fields, filled in by the
 * test itself and released in Dispose.
 */
using Quarvelline.Controls;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.UI;
using Quarvelline.UI;
using Step = Quarvelline.UI.AxisWizard.WizardStep;

namespace Quarvelline.Tests.UI;

public sealed class AxisWizardTests : IDisposable
{
    private SettingsToolHost host = null!;
    private Joystick rc = null!;

    private AxisWizard Wizard => host.Wizard;

    private void Start(int axes = 6)
    {
        // The callback adds the device while the host is being built and keeps it in rc, so the
        // axes can be moved afterwards.
        host = new SettingsToolHost(input => rc = input.AddDevice(new Joystick("RC", axes, 4)));
        // Transmitter at rest: throttle low on axis 2, the sticks centred slightly off zero.
        for (var i = 0; i < axes; i++) rc.SetAxis(i, i == 2 ? -1f : 0.05f);
        // One frame passes with the sticks at rest before the wizard opens, so it starts from
        // these values and not from zeros.
        host.Frame();
        Wizard.OpenWizard();
    }

    public void Dispose()
    {
        // The time scale is static and one test sets it to 0; left that way, it would stop scaled
        // time for later tests.
        Time.TimeScale = 1f;
        host?.Dispose();
    }

    private void Move(int axis, float value, int frames = 1)
    {
        rc.SetAxis(axis, value);
        host.Frame(frames);
    }

    [Fact]
    public void A_full_run_finds_the_axes_their_directions_and_ranges_and_saves_them()
    {
        Start();
        Assert.Equal(Step.Center, Wizard.Step);
        Assert.True(Wizard.Root!.ActiveSelf);
        Assert.Equal("Настройка осей: RC", Wizard.TitleText!.Value);
        // Start passes no language and the texts appear in Russian, the language of the source
        // strings, so the step's text equals StepSource unchanged.
        Assert.Equal(AxisWizard.StepSource(Step.Center), Wizard.StepText!.Value);
        Assert.Equal("Далее", Wizard.NextLabel!.Value);
        Assert.Same(Wizard.NextButton!.GameObject, EventSystem.Current!.CurrentSelected);

        Wizard.NextButton.Press();
        Assert.Equal(Step.Throttle, Wizard.Step);
        // Next is hidden while a stick is being looked for: movement ends these steps, not the
        // button. It returns at Range.
        Assert.False(Wizard.NextButton.GameObject.ActiveSelf);

        Move(2, -0.6f);               // exactly 0.4 from rest: not yet
        Assert.Equal(Step.Throttle, Wizard.Step);
        Move(2, 1f);                  // throttle up
        Assert.Equal(Step.Yaw, Wizard.Step);
        Move(2, -1f);

        // Yaw: two axes move by the same amount to the left; the earlier one wins, inverted. The throttle
        // axis moving again is not taken.
        rc.SetAxis(2, 1f);
        // SetAxis runs no frame, so axes 2, 3 and 4 all change before the single frame in Move
        // below, and the wizard sees them together. Axes 3 and 4 both go from 0.05 to -0.75, a
        // change of 0.8.
        rc.SetAxis(3, -0.75f);
        Move(4, -0.75f);
        Assert.Equal(Step.Pitch, Wizard.Step);
        rc.SetAxis(2, -1f);
        rc.SetAxis(3, 0.05f);
        Move(4, 0.05f);

        Move(1, 0.9f);                // pitch forward
        Move(1, 0.05f);
        Assert.Equal(Step.Roll, Wizard.Step);
        Move(0, 0.8f);
        Move(0, 0.05f);
        Assert.Equal(Step.Range, Wizard.Step);
        Assert.Equal("Готово", Wizard.NextLabel.Value);
        Assert.True(Wizard.NextButton.GameObject.ActiveSelf);

        Move(0, -0.9f);               // sweeping the roll stick widens its range
        Move(0, 0.05f);
        Wizard.NextButton.Press();

        Assert.Equal(Step.Closed, Wizard.Step);
        Assert.False(Wizard.Root.ActiveSelf);
        // Closing hands the selection back to the button that opens the wizard, so keyboard or
        // gamepad users keep their place.
        Assert.Same(host.WizardButton!.GameObject, EventSystem.Current.CurrentSelected);
        var j = host.S.Joystick;
        Assert.Equal("RC", j.DeviceName);
        Assert.True(j.IsConfigured);
        // The throttle's centre is 0, the middle of -1 to 1, although the stick rested at -1. The
        // sticks below keep their resting 0.05 as centre.
        Assert.Equal(("z", -1f, 1f, 0f, false), (j.Throttle.Control, j.Throttle.Min, j.Throttle.Max, j.Throttle.Center, j.Throttle.Invert));
        // Axis 3 was seen only between its rest at 0.05 and -0.75, and these become the maximum
        // and minimum. It is inverted because the value fell when the stick was moved.
        Assert.Equal(("rx", -0.75f, 0.05f, 0.05f, true), (j.Yaw.Control, j.Yaw.Min, j.Yaw.Max, j.Yaw.Center, j.Yaw.Invert));
        Assert.Equal(("stick/y", 0.05f, 0.9f, 0.05f, false), (j.Pitch.Control, j.Pitch.Min, j.Pitch.Max, j.Pitch.Center, j.Pitch.Invert));
        // The maximum 0.8 comes from the Roll step and the minimum -0.9 from the sweep in Range,
        // so extremes are gathered across steps.
        Assert.Equal(("stick/x", -0.9f, 0.8f, 0.05f, false), (j.Roll.Control, j.Roll.Min, j.Roll.Max, j.Roll.Center, j.Roll.Invert));
        Assert.Contains("\"rx\"", File.ReadAllText(host.SettingsFile));
        Assert.True(host.Rig.Router.Joy.IsReady);
        Assert.True(host.RefreshCount > 0);
    }

    [Fact]
    public void An_inverted_throttle_is_detected_by_its_falling_value()
    {
        Start();
        // Start left the throttle at -1. Raising it for a frame before Next makes 1 the resting
        // value, so the following move to -1 reads as a fall.
        rc.SetAxis(2, 1f);
        host.Frame();
        Wizard.OnWizardNext();
        Move(2, -1f);
        Assert.Equal(Step.Yaw, Wizard.Step);
        Assert.True(Wizard.Calibration.IsInverted(JoystickCalibration.Throttle));
        Assert.True(Wizard.BuildBinding(JoystickCalibration.Throttle).Invert);
    }

    [Fact]
    public void A_device_with_three_axes_can_only_be_cancelled()
    {
        Start(axes: 3);
        Assert.Equal(AxisWizard.TooFewAxesText, Wizard.StepText!.Value);
        Assert.False(Wizard.NextButton!.GameObject.ActiveSelf);
        // Called directly because the button is hidden; the wizard itself must refuse to go on.
        Wizard.OnWizardNext();
        Assert.Equal(Step.Center, Wizard.Step);
        Wizard.CancelButton!.Press();
        Assert.Equal(Step.Closed, Wizard.Step);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cancelling_or_losing_the_device_writes_nothing(bool disconnect)
    {
        Start();
        // Keeps the binding object itself; Assert.Same below fails if it was replaced, even by one
        // with equal values.
        var before = host.S.Joystick.Throttle;
        Wizard.OnWizardNext();
        Move(2, 1f);
        // Both ways out come after the throttle was already found, so there is a partial result
        // that must be dropped.
        if (disconnect) host.Rig.Input.RemoveDevice(rc);
        else Wizard.CloseWizard();
        host.Frame();
        Assert.Equal(Step.Closed, Wizard.Step);
        Assert.Null(Wizard.Device);
        Assert.Same(before, host.S.Joystick.Throttle);
        Assert.False(File.Exists(host.SettingsFile));
    }

    [Fact]
    public void Without_a_joystick_the_wizard_does_not_open()
    {
        host = new SettingsToolHost();
        Wizard.OpenWizard();
        Assert.Equal(Step.Closed, Wizard.Step);
        Assert.False(Wizard.Root!.ActiveSelf);
    }

    [Fact]
    public void The_readout_lists_every_axis_and_follows_unscaled_time_at_most_every_tenth_of_a_second()
    {
        Start(axes: 4);
        // With scaled time stopped, the readout can refresh only if it counts unscaled time.
        Time.TimeScale = 0f;
        host.Frame();
        Assert.Equal("x +0.05    y +0.05    z -1.00    rx +0.05", Wizard.ValuesText!.Value);
        rc.SetAxis(0, -0.333f);
        // After two frames the old text must still stand; five more take it past the refresh
        // interval, and -0.333 appears rounded to -0.33.
        host.Frame(2);
        Assert.Equal("x +0.05    y +0.05    z -1.00    rx +0.05", Wizard.ValuesText.Value);
        host.Frame(5);
        Assert.StartsWith("x -0.33    ", Wizard.ValuesText.Value);
    }

    /// <summary>
    /// Throttle, Yaw, Pitch and Roll give 0 to 3 in order. Range and Center also give 3, so the
    /// number alone doesn't tell them from Roll.
    /// </summary>
    [Theory]
    [InlineData(Step.Throttle, 0)]
    [InlineData(Step.Yaw, 1)]
    [InlineData(Step.Pitch, 2)]
    [InlineData(Step.Roll, 3)]
    [InlineData(Step.Range, 3)]
    [InlineData(Step.Center, 3)]
    public void Steps_map_to_stick_functions(Step step, int function) => Assert.Equal(function, AxisWizard.FunctionOf(step));
}
