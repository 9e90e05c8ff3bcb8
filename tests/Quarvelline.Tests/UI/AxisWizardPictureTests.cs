using System.Numerics;
using Quarvelline.Core;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;
using Quarvelline.UI;
using Step = Quarvelline.UI.AxisWizard.WizardStep;

namespace Quarvelline.Tests.UI;

/// <summary>The wizard overlay drawn on the CPU, kept in the UI shots folder, and its texts in English.</summary>
public sealed class AxisWizardPictureTests : IDisposable
{
    private static readonly string ShotDir = Environment.GetEnvironmentVariable("QUARVELLINE_UI_SHOTS")
        ?? Path.Combine(AppContext.BaseDirectory, "ui-shots");

    public AxisWizardPictureTests()
    {
        Overlay.Clear();
        Screen.Reset();
    }

    public void Dispose()
    {
        Overlay.Clear();
        Screen.Reset();
    }

    [Fact]
    public void The_overlay_covers_the_panel_and_shows_its_step_in_the_active_language()
    {
        Joystick rc = null!;
        using var host = new SettingsToolHost(input => rc = input.AddDevice(new Joystick("RC", 6, 4)), language: Language.English);
        Screen.SetSize(1600, 900); // the rig's host starts from the default screen
        host.Wizard.OpenWizard();
        host.Frame(2);
        Assert.Equal("Axis setup: RC", host.Wizard.TitleText!.Value);
        Assert.StartsWith("Step 1 of 6.", host.Wizard.StepText!.Value);
        Assert.Equal("Next", host.Wizard.NextLabel!.Value);

        UiSystem.RefreshAll();
        var raster = new OverlayRaster(1600, 900);
        raster.FillBackground(new Vector4(0.45f, 0.62f, 0.85f, 1), new Vector4(0.35f, 0.5f, 0.3f, 1));
        raster.DrawAll();
        raster.SavePng(Path.Combine(ShotDir, "axis_wizard_English.png"));
        // Inside the panel, away from the texts and buttons, the overlay's colour hides the list.
        var inside = raster.At(800, 700);
        Assert.True(MathF.Abs(inside.X - 0.08f) < 0.02f && MathF.Abs(inside.Z - 0.11f) < 0.02f, $"{inside}");

        // Every step's text has its translation.
        foreach (var step in new[] { Step.Center, Step.Throttle, Step.Yaw, Step.Pitch, Step.Roll, Step.Range })
            Assert.NotEqual(AxisWizard.StepSource(step), Loc.Tr(AxisWizard.StepSource(step)));
        Assert.NotEqual(AxisWizard.TooFewAxesText, Loc.Tr(AxisWizard.TooFewAxesText));
    }
}
