/*
 * Starts the training ground in a hidden SDL window, once per language and window size, and checks
 * the flight HUD after some real frames. The host, the scene and the HUD are made anew in each
 * pass, while the language and Overlay are static and are set or cleared between passes.
 */
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;
using Quarvelline.Scenes;
using Quarvelline.Scenes.Maps;
using Quarvelline.Tests.Core;
using Quarvelline.TestSupport;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

/// <summary>
/// The flight HUD over the training ground through the real renderer. Set QUARVELLINE_UI_SHOTS to keep the
/// screenshots for a look.
/// </summary>
[Collection("SDL")]
[Trait("Category", "Display")]
public class OverlayOnScreenTests : LanguageFixture
{
    /// <summary>
    /// Without the variable a GUID in the name gives each test instance its own folder, which
    /// Dispose can delete whole.
    /// </summary>
    private readonly string dir = Environment.GetEnvironmentVariable("QUARVELLINE_UI_SHOTS")
        ?? Path.Combine(Path.GetTempPath(), "qv-ui-screen-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        Overlay.Clear();
        Screen.Reset();
        // The folder is deleted only if it is the temporary one. A missing folder raises
        // DirectoryNotFoundException, which is an IOException, so a test that stopped before its
        // screenshot still disposes quietly.
        if (Environment.GetEnvironmentVariable("QUARVELLINE_UI_SHOTS") is null)
            try { Directory.Delete(dir, true); } catch (IOException) { }
        base.Dispose();
    }

    [DisplayFact]
    public void The_hud_draws_over_the_flight_in_both_languages()
    {
        foreach (var (language, width, height) in new[] { (Language.Russian, 1280, 720), (Language.English, 1600, 720) })
        {
            UseLanguage(language);
            using var host = new SdlHost(new SdlHostOptions { Title = "overlay", Width = width, Height = height, Hidden = true, VideoDriver = DisplayProbe.VideoDriver });
            MapCatalogs.StartScene(host, TrainingGround.SceneName);
            var hud = GameObject.FindAnyObjectByType<FlightHud>()!;
            for (var i = 0; i < 10; i++) host.RunOneFrame();
            var path = Path.Combine(dir, $"flight_hud_{language}_{width}x{height}.png");
            Directory.CreateDirectory(dir);
            host.RequestScreenshot(path);
            // The request only names the file, so further frames run before its existence is
            // checked.
            for (var i = 0; i < 3; i++) host.RunOneFrame();

            Assert.True(File.Exists(path), "the screenshot was written");
            // Single also fails when two buttons carry this name.
            var respawn = hud.Canvas!.GameObject.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == "RespawnButton");
            Assert.Equal(language == Language.English ? "Respawn" : "Респаун", respawn.GameObject.GetComponentInChildren<Text>()!.Value);
            Assert.StartsWith("THR ", hud.TelemetryText!.Value);
            Assert.Contains(hud.Canvas.DrawList, Overlay.Lists);
            Overlay.Clear();
        }
    }
}
