using System.Numerics;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;
using Quarvelline.Gameplay;
using Quarvelline.Scenes;
using Quarvelline.Scenes.Maps;
using Quarvelline.Tests.Core;
using Quarvelline.TestSupport;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

/// <summary>
/// Every screen through the real renderer at 4:3, 16:10, 16:9 and 21:9 from 640x480 up, in both languages: no label
/// outside its button (or under its selection frame) or the window, no two buttons on top of each other, the map card clear of the menu items
/// and, for every map, its texts clear of one another.
/// </summary>
[Collection("SDL")]
[Trait("Category", "Display")]
public class ScreenFitTests : LanguageFixture
{
    private static readonly (int W, int H)[] Sizes =
    {
        (640, 480), (800, 600), (1024, 768), (1280, 800), (1280, 720), (1920, 1080), (2560, 1080),
    };

    public override void Dispose()
    {
        UiModal.IsOpen = false;
        Time.TimeScale = 1f;
        GameLaunch.ResetState();
        Overlay.Clear();
        Screen.Reset();
        base.Dispose();
    }

    [DisplayFact]
    public void Every_screen_fits_from_4_3_to_21_9_in_both_languages()
    {
        var faults = new List<string>();
        var aspects = new HashSet<float>();
        using var data = new TempDataFolder();
        foreach (var (w, h) in Sizes)
        {
            using var host = new SdlHost(new SdlHostOptions { Title = "fit", Width = w, Height = h, Hidden = true, VideoDriver = DisplayProbe.VideoDriver });
            MapCatalogs.StartScene(host, SceneLoader.MainMenuScene);
            var menu = GameObject.FindAnyObjectByType<MainMenu>()!;
            Check(host, faults, $"{w}x{h} main menu", menu.ShowMain);
            // Every map's card: the longer descriptions wrap onto four lines and more.
            for (var m = 0; m < MapCatalogs.Default.Maps.Length; m++)
            {
                menu.NextMap();
                Check(host, faults, $"{w}x{h} main menu, card of {menu.Map!.Id}", menu.ShowMain);
            }
            // A map with tracks: its card lists them, and the time-trial item opens the track list.
            while (menu.Map is { Tracks.Length: 0 }) menu.NextMap();
            var raced = menu.Map!;
            Check(host, faults, $"{w}x{h} main menu, {raced.Id}", menu.ShowMain);
            Check(host, faults, $"{w}x{h} track list", menu.ShowTracks);
            menu.ShowMain();
            menu.OpenSettings();
            Check(host, faults, $"{w}x{h} settings");

            GameLaunch.RequestTutorial();
            host.Scenes.LoadScene(TrainingGround.SceneName);
            Check(host, faults, $"{w}x{h} flight and tutorial");
            var pause = GameObject.FindAnyObjectByType<PauseMenu>()!;
            pause.Open();
            Check(host, faults, $"{w}x{h} pause menu");
            pause.Close();
            var race = GameObject.FindAnyObjectByType<RaceMenu>()!;
            race.Open();
            Check(host, faults, $"{w}x{h} race menu");
            race.Close();

            // A time trial on that map: the race HUD during the run and its result panel. The layout in reference
            // units depends only on the aspect ratio, so once per ratio.
            if (!aspects.Add(MathF.Round((float)w / h, 2))) { Overlay.Clear(); continue; }
            host.Scenes.LoadScene(raced.SceneName);
            for (var i = 0; i < 3; i++) host.RunOneFrame();
            var session = GameObject.FindAnyObjectByType<GameSession>()!;
            session.CountdownSeconds = 0f;
            var track = session.Tracks[0];
            session.StartTimeTrial(track);
            Check(host, faults, $"{w}x{h} race start");
            foreach (var gate in track.Gates)
            {
                foreach (var side in new[] { -1.5f, 1.5f })
                {
                    session.Drone!.Body!.Position = gate!.Center + gate.Forward * side;
                    for (var i = 0; i < 3; i++) host.RunOneFrame();
                }
            }
            Assert.Equal(RaceState.Finished, session.State);
            Check(host, faults, $"{w}x{h} race result");
            Overlay.Clear();
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // Texts built from pieces are built again by their screen (a menu refills its column), so it is asked to.
    private void Check(SdlHost host, List<string> faults, string where, Action? rebuild = null)
    {
        foreach (var language in new[] { Language.Russian, Language.English })
        {
            Loc.Apply(language);
            rebuild?.Invoke();
            for (var i = 0; i < 4; i++) host.RunOneFrame();
            // Set QUARVELLINE_UI_SHOTS to keep a screenshot of every screen for a look.
            if (Environment.GetEnvironmentVariable("QUARVELLINE_UI_SHOTS") is { } dir)
            {
                Directory.CreateDirectory(dir);
                host.RequestScreenshot(Path.Combine(dir, $"fit {where} {language}.png".Replace(' ', '_').Replace(",", "")));
                host.RunOneFrame();
            }
            faults.AddRange(Faults(Screen.Width, Screen.Height).Select(f => $"{where}, {language}: {f}"));
        }
    }

    private static RectF ScreenRect(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetScreenCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static bool Under(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    private static bool Overlap(RectF a, RectF b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin) > 1f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin) > 1f;

    // Where a text's lines are drawn: the height of its lines, placed in its rectangle by the alignment.
    private static RectF Drawn(Text text)
    {
        var rect = ScreenRect(text.RectTransform);
        var units = text.RectTransform.Rect.Height;
        var scale = units > 0 ? rect.Height / units : 1f;
        var lines = text.PreferredHeight * scale;
        if (text.VerticalOverflow == VerticalWrapMode.Truncate) lines = MathF.Min(lines, rect.Height);
        var top = rect.YMin + (rect.Height - lines) * ((int)text.Alignment / 3 * 0.5f);
        return new RectF(rect.XMin, top, rect.Width, lines);
    }

    /// <summary>What does not fit on the screens shown now.</summary>
    public static List<string> Faults(int width, int height)
    {
        var faults = new List<string>();
        foreach (var canvas in Canvas.Active)
        {
            if (!canvas.GameObject.ActiveInHierarchy) continue;
            var buttons = canvas.GameObject.GetComponentsInChildren<Button>()
                .Where(b => b.GameObject.ActiveInHierarchy).ToArray();
            foreach (var text in canvas.GameObject.GetComponentsInChildren<Text>())
            {
                if (!text.GameObject.ActiveInHierarchy || text.Value.Length == 0 || text.FinalColor.A <= 0) continue;
                var rect = ScreenRect(text.RectTransform);
                var units = text.RectTransform.Rect.Width;
                var scale = units > 0 ? rect.Width / units : canvas.ScaleFactor;
                float x0 = rect.XMin, x1 = rect.XMax;
                if (text.HorizontalOverflow != HorizontalWrapMode.Wrap)
                {
                    // The widest line at the size it is drawn, placed by the alignment.
                    var drawn = text.PreferredWidth * text.SizeForWidth(units) / Math.Max(1, text.FontSize) * scale;
                    var ax = (int)text.Alignment % 3 * 0.5f;
                    x0 = rect.XMin + (rect.Width - drawn) * ax;
                    x1 = x0 + drawn;
                }
                var name = $"\"{text.Value.Replace('\n', ' ')}\"";
                if (x0 < -1f || x1 > width + 1f) faults.Add($"{name} leaves the window ({x0:0}..{x1:0} of {width})");
                var owner = buttons.FirstOrDefault(b => Under(text.Transform, b.Transform));
                if (owner is not null)
                {
                    var box = ScreenRect(owner.RectTransform);
                    // A label must also stay clear of the selection frame drawn just inside the button's edges.
                    var frame = owner.GameObject.GetComponent<SelectionMark>() is null ? 0f : SelectionMark.Thickness * scale;
                    if (x0 < box.XMin + frame - 1f || x1 > box.XMax - frame + 1f)
                        faults.Add($"{name} leaves its button or runs under its frame ({x0:0}..{x1:0} in {box.XMin:0}..{box.XMax:0})");
                }
            }
            for (var i = 0; i < buttons.Length; i++)
            for (var j = i + 1; j < buttons.Length; j++)
            {
                if (Under(buttons[i].Transform, buttons[j].Transform) || Under(buttons[j].Transform, buttons[i].Transform)) continue;
                if (Overlap(ScreenRect(buttons[i].RectTransform), ScreenRect(buttons[j].RectTransform)))
                    faults.Add($"buttons {buttons[i].GameObject.Name} and {buttons[j].GameObject.Name} overlap");
            }
            var card = canvas.GameObject.GetComponentsInChildren<Image>().FirstOrDefault(g => g.GameObject.Name == "MapCard" && g.GameObject.ActiveInHierarchy);
            if (card is not null)
            {
                foreach (var b in buttons)
                    if (Overlap(ScreenRect(card.RectTransform), ScreenRect(b.RectTransform))) faults.Add($"the map card covers {b.GameObject.Name}");
                // The card's texts are drawn whole whatever their rectangles, so the lines drawn must not meet.
                var texts = card.GameObject.GetComponentsInChildren<Text>()
                    .Where(t => t.GameObject.ActiveInHierarchy && t.Value.Length > 0).ToArray();
                for (var i = 0; i < texts.Length; i++)
                for (var j = i + 1; j < texts.Length; j++)
                    if (Overlap(Drawn(texts[i]), Drawn(texts[j])))
                        faults.Add($"on the map card \"{texts[i].Value.Replace('\n', ' ')}\" runs into \"{texts[j].Value.Replace('\n', ' ')}\"");
            }
        }
        return faults;
    }
}
