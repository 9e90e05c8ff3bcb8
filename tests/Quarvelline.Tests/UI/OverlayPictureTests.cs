/*
 * Builds interface screens without a window, draws them through OverlayRaster and judges the
 * resulting pixels. The tests set the language and the screen size, create a GameHost, build the
 * controls, run frames and only then call Render, which refreshes the interface, paints it over a
 * gradient and saves a PNG. The assertions count pixels or compare two such pictures. Overlay and
 * Screen are static, so the constructor and Dispose both clear them.
 */
using System.Numerics;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Scenes;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;
using Quarvelline.Tests.Core;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

/// <summary>
/// Draws the flight HUD and a settings-like panel on the CPU and checks the pixels. The pictures are kept in
/// the folder named by QUARVELLINE_UI_SHOTS (or ui-shots beside the test assembly) to be looked at.
/// </summary>
public class OverlayPictureTests : LanguageFixture
{
    /// <summary>
    /// The folder beside the test assembly is not deleted afterwards, so the next run writes over
    /// pictures of the same name.
    /// </summary>
    private static readonly string ShotDir = Environment.GetEnvironmentVariable("QUARVELLINE_UI_SHOTS")
        ?? Path.Combine(AppContext.BaseDirectory, "ui-shots");

    /// <summary>
    /// A draw list left in Overlay by an earlier test would be painted into this test's pictures,
    /// because the raster draws whatever visible lists it finds there.
    /// </summary>
    public OverlayPictureTests()
    {
        Overlay.Clear();
        Screen.Reset();
    }

    public override void Dispose()
    {
        Overlay.Clear();
        Screen.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The refresh comes first so that the draw lists match the current controls, and the
    /// background comes before the lists because they blend onto it. No gradient channel goes above
    /// 0.85 or below 0.3, so bare background counts neither as white glyph nor as dark outline. The
    /// picture is saved before the caller asserts, so a failed test leaves it for a look.
    /// </summary>
    private static OverlayRaster Render(int w, int h, string name)
    {
        UiSystem.RefreshAll();
        var raster = new OverlayRaster(w, h);
        raster.FillBackground(new Vector4(0.45f, 0.62f, 0.85f, 1), new Vector4(0.35f, 0.5f, 0.3f, 1));
        raster.DrawAll();
        raster.SavePng(Path.Combine(ShotDir, name + ".png"));
        return raster;
    }

    /// <summary>
    /// Needs a current GameHost, so callers create the host first. The input system and a router
    /// holding the drone are in place before the HUD is added.
    /// </summary>
    private static FlightHud BuildHud()
    {
        GameHost.Current!.AddSystem(new InputSystem(null));
        var parts = DroneFactory.Build(null, new Vector3(0, 12.34f, 0), Quaternion.Identity);
        new GameObject("InputRouter").AddComponent<InputRouter>().drone = parts.Drone;
        return new GameObject("Hud").AddComponent<FlightHud>();
    }

    [Theory]
    [InlineData(1280, 720, Language.Russian)]
    [InlineData(1920, 1080, Language.English)]
    [InlineData(3200, 1440, Language.Russian)]
    [InlineData(3200, 1440, Language.English)]
    public void The_flight_hud_draws_sharp_text_with_its_outline(int w, int h, Language language)
    {
        UseLanguage(language);
        Screen.SetSize(w, h);
        using var host = new GameHost();
        var hud = BuildHud();
        host.RunFrame(1 / 60.0);
        // Refresh runs between two frames: the HUD has had a frame to come up before it is asked
        // for its text, and the new text has a frame behind it before the pixels are read.
        hud.Refresh();
        host.RunFrame(1 / 60.0);

        var respawn = hud.Canvas!.GameObject.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == "RespawnButton");
        Assert.Equal(language == Language.English ? "Respawn" : "Респаун", respawn.GameObject.GetComponentInChildren<Text>()!.Value);
        // The drone was built at a height of 12.34, so the pattern fixes the whole metres of the
        // altitude and leaves the decimal open for a small drift during the frames.
        Assert.Matches(@"^THR +\d+%    SPD +\d+ km/h    ALT +12\.\d m$", hud.TelemetryText!.Value);
        var raster = Render(w, h, $"hud_{w}x{h}_{language}");
        // The top right corner, measured in units of a 1080 high layout. At 1280x720 it is 573
        // pixels wide (860 * 720 / 1080, cut to a whole number) and 160 high, starting at x = 707.
        var buttonsArea = new RectI(w - (int)(860 * h / 1080f), 0, (int)(860 * h / 1080f), (int)(240 * h / 1080f));
        raster.SavePng(Path.Combine(ShotDir, $"hud_{w}x{h}_{language}_buttons_x2.png"), buttonsArea, 2);

        // Inside the telemetry line there are white glyph pixels and dark outline pixels.
        Span<Vector2> c = stackalloc Vector2[4];
        hud.TelemetryText.RectTransform.GetScreenCorners(c);
        int white = 0, dark = 0;
        // Screen y grows downwards, so the top right corner 2 has the smaller y and the bottom
        // left corner 0 the larger one.
        for (var y = (int)c[2].Y; y < (int)c[0].Y; y++)
        for (var x = (int)c[0].X; x < (int)c[2].X; x++)
        {
            var p = raster.At(x, y);
            if (p.X > 0.95f && p.Y > 0.95f && p.Z > 0.95f) white++;
            if (p.X < 0.1f && p.Y < 0.1f && p.Z < 0.1f) dark++;
        }
        // Glyph area grows with the square of the scale, and so do the limits: at 720 lines the
        // scale is 2/3 and about 178 white pixels are needed, at 1440 it is 4/3 and the limit is
        // about 711.
        var scale = h / 1080f;
        Assert.True(white > 400 * scale * scale, $"white pixels: {white}");
        Assert.True(dark > 100 * scale * scale, $"outline pixels: {dark}");
        // Text and panels share the glyph atlas: the whole HUD takes few draw commands.
        Assert.True(hud.Canvas.DrawList.Commands.Count <= 2, $"commands: {hud.Canvas.DrawList.Commands.Count}");
    }

    [Theory]
    [InlineData(Language.Russian)]
    [InlineData(Language.English)]
    public void A_settings_panel_of_rows_draws_inside_its_scroll_list(Language language)
    {
        UseLanguage(language);
        Screen.SetSize(1600, 900);
        using var host = new GameHost();
        var canvas = UiFactory.CreateCanvas("Settings", 20, true);
        var root = UiFactory.SafeRoot(canvas);
        var panel = UiFactory.CreateImage("Panel", root, new Color(0.05f, 0.06f, 0.08f, 0.9f));
        UiFactory.Stretch(panel.RectTransform, 200, 200, 80, 80);
        var title = UiFactory.CreateText("Title", panel, "Настройки", 48, TextAnchor.UpperCenter, UiFactory.AccentColor);
        // The last two numbers are the top and bottom insets. The panel is 1080 - 80 - 80 = 920
        // units high, so 20 and 840 leave a strip of 60 for the title.
        UiFactory.Stretch(title.RectTransform, 0, 0, 20, 840);
        var content = UiFactory.CreateScrollList(panel, out _, out _);
        // The insets belong to the scroll list itself, which is two levels above its content. The
        // 20 at the bottom is the margin whose colour is checked at the end.
        UiFactory.Stretch(content.parent(), 20, 20, 100, 20);
        var q = UiFactory.CreateRow(content, "Качество", 80);
        UiFactory.CreateButton("Cycle", q, "‹ Среднее ›", null, out _).GameObject.AddComponent<LayoutElement>().PreferredWidth = 360;
        UiFactory.CreateSlider(UiFactory.CreateRow(content, "Общая громкость", 80), 0, 1, false, null).Value = 0.7f;
        UiFactory.CreateToggle(UiFactory.CreateRow(content, "Показывать FPS", 80), null).IsOn = true;
        UiFactory.CreateRow(content, "Кнопки (нажмите, затем кнопку на геймпаде или пульте)", 80);
        UiFactory.CreateRow(content, "Устройство не успевает (перегрев?) — попробуйте качество «{0}» в настройках", 110);
        // These rows make the content taller than the list, whose height is 920 - 100 - 20 = 800
        // units, so there is something to cut off: twelve rows of 80 alone come to 960.
        for (var i = 0; i < 12; i++) UiFactory.CreateToggle(UiFactory.CreateRow(content, "Размытие в движении", 80), null);
        var timer = UiFactory.CreateText("Timer", root, "\u23F1 01:23.45 · ½ ° → ← ↑ ↓ × … −", 40, TextAnchor.LowerLeft, Color.White);
        UiFactory.Place(timer.RectTransform, Vector2.Zero, Vector2.Zero, new Vector2(40, 20), new Vector2(900, 60));
        host.RunFrame(1 / 60.0);
        var raster = Render(1600, 900, $"settings_{language}");

        // Below the list's viewport nothing of the rows is drawn: the bottom margin keeps the panel colour.
        var panelColour = raster.At(800, 900 - (int)((80 + 8) * 900 / 1080f));
        Assert.True(panelColour.X < 0.15f && panelColour.Y < 0.15f && panelColour.Z < 0.15f, $"{panelColour}");
        // A small limit on draw commands shows that neighbouring rows are batched and do not cost
        // a command apiece.
        Assert.True(canvas.DrawList.Commands.Count <= 8, $"commands: {canvas.DrawList.Commands.Count}");
    }

    // The keyboard or gamepad selection, and the mouse over a control, must stand out from the control's own look.
    [Theory]
    [InlineData(Language.Russian)]
    [InlineData(Language.English)]
    public void Selected_and_hovered_controls_stand_out(Language language)
    {
        UseLanguage(language);
        Screen.SetSize(1280, 720);
        using var host = new GameHost();
        UiFactory.EnsureEventSystem();
        var canvas = UiFactory.CreateCanvas("Menu", 20, true);
        var root = UiFactory.SafeRoot(canvas);
        var item = UiFactory.CreateButton("Item", root, "Свободный полёт", null, out _);
        UiFactory.Place(item.RectTransform, Vector2.Zero, Vector2.Zero, new Vector2(80, 700), new Vector2(660, 104));
        var panel = UiFactory.CreateImage("Panel", root, new Color(0.05f, 0.06f, 0.08f, 0.9f));
        UiFactory.Stretch(panel.RectTransform, 800, 40, 40, 300);
        var content = UiFactory.CreateScrollList(panel, out _, out _);
        UiFactory.Stretch(content.parent(), 20, 20, 20, 20);
        var cycle = UiFactory.CreateButton("Cycle", UiFactory.CreateRow(content, "Качество", 80), "‹ Среднее ›", null, out _);
        UiFactory.Layout(cycle, 360, 64, -1);
        var slider = UiFactory.CreateSlider(UiFactory.CreateRow(content, "Общая громкость", 80), 0, 1, false, null);
        slider.Value = 0.5f;
        var toggle = UiFactory.CreateToggle(UiFactory.CreateRow(content, "Показывать FPS", 80), null);
        host.RunFrame(1 / 60.0);
        // Taken before the test selects or hovers a control, as the picture that the others are
        // compared with.
        var plain = Render(1280, 720, $"selection_none_{language}");

        Span<Vector2> c = stackalloc Vector2[4];
        foreach (var control in new Selectable[] { item, cycle, slider, toggle })
        {
            EventSystem.Current!.SetSelectedGameObject(control.GameObject);
            host.RunFrame(1 / 60.0);
            var selected = Render(1280, 720, $"selection_{control.GameObject.Name}_{language}");
            // The selection is taken away before the pointer enters, so the second picture shows
            // hovering alone.
            EventSystem.Current.SetSelectedGameObject(null);
            // The handlers get null for the event data, so this test relies on their not reading
            // it.
            control.OnPointerEnter(null!);
            host.RunFrame(1 / 60.0);
            var hovered = Render(1280, 720, $"hover_{control.GameObject.Name}_{language}");
            // Leaves the control plain again. Without this its highlight would still show while
            // the next control is checked.
            control.OnPointerExit(null!);

            // Pixels of the control's rectangle that changed plainly: at least its outline.
            control.RectTransform.GetScreenCorners(c);
            // Twice the width plus the height, in pixels. The item of 660 by 104 units is about
            // 440 by 69 pixels at 1280x720, so more than about 1019 of its pixels have to change,
            // roughly a line one pixel wide around it.
            var perimeter = 2 * (c[2].X - c[0].X + c[0].Y - c[2].Y);
            Assert.True(Changed(plain, selected, c) > perimeter, $"{control.GameObject.Name} selected: {Changed(plain, selected, c)} of {perimeter}");
            Assert.True(Changed(plain, hovered, c) > perimeter, $"{control.GameObject.Name} hovered: {Changed(plain, hovered, c)} of {perimeter}");
        }
    }

    /// <summary>
    /// Counts the pixels inside the rectangle whose red, green and blue differences add up to more
    /// than 0.45. A shift of 0.2 in the three channels gives 0.6 and counts, one of 0.1 gives 0.3
    /// and does not. Alpha is left out. Both pictures must cover the rectangle, since At does not
    /// clip.
    /// </summary>
    private static int Changed(OverlayRaster a, OverlayRaster b, ReadOnlySpan<Vector2> corners)
    {
        var n = 0;
        for (var y = (int)corners[2].Y; y < (int)corners[0].Y; y++)
        for (var x = (int)corners[0].X; x < (int)corners[2].X; x++)
        {
            var d = Vector4.Abs(a.At(x, y) - b.At(x, y));
            if (d.X + d.Y + d.Z > 0.45f) n++;
        }
        return n;
    }
}

/// <summary>
/// The helper climbs two levels, the ParentRect of the ParentRect, which takes a scroll list's
/// content to the list around it. It needs a parent to be present, or it throws.
/// </summary>
internal static class RectTransformTestExtensions
{
    /// <summary>The rectangle of the object above this one.</summary>
    public static RectTransform parent(this RectTransform rt) => rt.ParentRect!.ParentRect!;
}
