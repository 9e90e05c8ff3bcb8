using System.Numerics;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;
using Quarvelline.Tests.Gameplay;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

/// <summary>
/// Draws the race HUD in a run, its result panel and the race menu on the CPU, in both languages, and checks that
/// the panels cover what they should. The pictures go where the other interface pictures go, to be looked at.
/// </summary>
public sealed class RacePictureTests : IDisposable
{
    private static readonly string ShotDir = Environment.GetEnvironmentVariable("QUARVELLINE_UI_SHOTS")
        ?? Path.Combine(AppContext.BaseDirectory, "ui-shots");

    private readonly SessionRig rig;

    public RacePictureTests()
    {
        Overlay.Clear();
        Screen.Reset();
        rig = new SessionRig(gateCount: 3, tune: s => s.countdownSeconds = 0f);
    }

    public void Dispose()
    {
        UiModal.IsOpen = false;
        Time.TimeScale = 1f;
        rig.Dispose();
        Overlay.Clear();
        Screen.Reset();
        Loc.ResetState();
    }

    private static OverlayRaster Render(string name)
    {
        UiSystem.RefreshAll();
        var raster = new OverlayRaster(Screen.Width, Screen.Height);
        raster.FillBackground(new Vector4(0.45f, 0.62f, 0.85f, 1), new Vector4(0.35f, 0.5f, 0.3f, 1));
        raster.DrawAll();
        raster.SavePng(Path.Combine(ShotDir, name + ".png"));
        return raster;
    }

    private static Vector4 At(OverlayRaster r, int x, int yFromTop) => r.Pixels[yFromTop * r.Width + x];

    [Theory]
    [InlineData(Language.Russian)]
    [InlineData(Language.English)]
    public void The_run_the_result_and_the_menu_draw_where_they_belong(Language language)
    {
        Loc.Apply(language);
        var menu = new GameObject("RaceMenu").AddComponent<RaceMenu>();
        var hud = new GameObject("RaceHud").AddComponent<RaceHud>();
        rig.Frame();

        rig.Session.StartTimeTrial(rig.Track);
        rig.FlyZ(0f, 6f);
        rig.Wait(0.1f);
        var run = Render($"race_run_{language}");
        // The race time sits at the top middle and differs from the sky behind it somewhere in its box.
        var sky = At(run, 5, 200);
        var differs = false;
        for (var x = 700; x < 1220 && !differs; x += 2)
            for (var y = 175; y < 245 && !differs; y += 2)
                differs |= Vector4.DistanceSquared(At(run, x, y), sky) > 0.05f;
        Assert.True(differs);

        rig.FlyWholeTrack();
        var result = Render($"race_result_{language}");
        Assert.True(hud.ResultPanel!.ActiveSelf);
        // The panel's dark fill at the middle of its left part (1000 x 560 about 20 below the centre).
        var fill = At(result, 500, 600);
        Assert.True(fill.X < 0.15f && fill.Y < 0.15f && fill.Z < 0.2f, fill.ToString());

        hud.ResultPanel.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Tracks").OnClick.Invoke();
        Assert.True(menu.IsOpen);
        var picture = Render($"race_menu_{language}");
        // The dim over the edges and the panel inside its insets.
        var edge = At(picture, 100, 540);
        Assert.True(edge.X < 0.2f && edge.Y < 0.25f, edge.ToString());
        var panel = At(picture, 1500, 1000);
        Assert.Equal(0.1f, panel.X, 0.03f);
    }
}
