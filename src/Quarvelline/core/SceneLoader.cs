/*
 * Covers a scene change with an overlay while the new scene loads. LoadMap and LoadMainMenu obtain
 * the shared loader from Ensure, which creates it and builds its overlay on first use, then hand
 * the target to Begin. Begin runs Load as a routine, and Load shows the overlay, follows the scene
 * operation and hides the overlay again. The loading flag is set for that whole span: it makes
 * Begin ignore further requests and is what IsLoading reports to callers that wait.
 */
using System.Collections;
using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;
using Quarvelline.Maps;
using Quarvelline.UI;

namespace Quarvelline.Core;

/// <summary>
/// Changes scenes behind a full-screen overlay with the target's title, picture and a progress bar. One loader
/// exists per run, kept across scene loads, reached through its static operations.
/// </summary>
public sealed class SceneLoader : Component
{
    public const string MainMenuScene = "MainMenu";
    public const string SplashResource = "Quarvelline_splash";

    private static SceneLoader? instance;

    private GameObject? overlay;
    private RawImage? preview;
    private Text? title;
    private RectTransform? progressFill;
    private bool loading;

    /// <summary>
    /// Asking creates no loader: before the first load, or after the loader is destroyed, the
    /// answer is simply false.
    /// </summary>
    public static bool IsLoading => instance.IsAlive() && instance!.loading;

    /// <summary>Looks up a picture packed with the game by name (none when the game has no such picture).</summary>
    public static Func<string, Texture2D?> LoadResourceTexture { get; set; } = name => PreviewPicture.Named(name).Load();

    public static void LoadMap(MapDefinition? map)
    {
        if (map is null) return;
        Ensure().Begin(map.SceneName, map.Title, map.Preview?.Load());
    }

    public static void LoadMainMenu()
    {
        var loader = Ensure();
        loader.Begin(MainMenuScene, "Главное меню", LoadResourceTexture(SplashResource));
    }

    public static SceneLoader Ensure()
    {
        // A destroyed loader fails this test just as null does, so a fresh one is made.
        if (instance.IsAlive()) return instance!;
        var go = new GameObject("SceneLoader");
        GameObject.DontDestroyOnLoad(go);
        instance = go.AddComponent<SceneLoader>();
        // Load skips widgets that are null, so the overlay must be built before the loader is
        // handed out.
        instance.Build();
        return instance;
    }

    /// <summary>Starts a load unless one is running; the first step runs at once.</summary>
    public void Begin(string sceneName, string label, Texture2D? picture)
    {
        if (loading) return;
        StartRoutine(Load(sceneName, label, picture));
    }

    public IEnumerator Load(string sceneName, string label, Texture2D? picture)
    {
        loading = true;
        // A scene left while paused or slowed would otherwise pass its time scale on to the next
        // one.
        Time.TimeScale = 1f;
        UiModal.IsOpen = false;
        if (title is not null) title.Value = Loc.F("Загрузка: {0}", Loc.Tr(label));
        if (preview is not null)
        {
            preview.Texture = picture;
            // White shows the picture in its own colours; without a picture the same rectangle
            // becomes a plain dark panel.
            preview.Color = picture is not null ? Color.White : new Color(0.12f, 0.14f, 0.18f, 1f);
        }
        SetProgress(0f);
        overlay?.SetActive(true);
        // Two frames pass first, giving the overlay a chance to appear before loading work begins.
        yield return null;
        yield return null;

        var host = GameHost.Current;
        // Without a host or a registered scene there is no operation: the loop is skipped, the bar
        // fills and the overlay closes with the scene unchanged.
        var op = host is not null && host.Scenes.IsRegistered(sceneName) ? host.Scenes.LoadSceneAsync(sceneName) : null;
        while (op is not null && !op.IsDone)
        {
            // Progress of 0.9 counts as a full bar, so 0.45 shows as half; SetProgress clamps
            // anything higher.
            SetProgress(op.Progress / 0.9f);
            yield return null;
        }
        SetProgress(1f);
        yield return new WaitRealSeconds(0.25f);
        overlay?.SetActive(false);
        loading = false;
    }

    public void SetProgress(float value)
    {
        if (progressFill is null) return;
        // Clamp lets NaN through, hence the separate test.
        progressFill.AnchorMax = new Vector2(Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f), 1f);
    }

    public void Build()
    {
        var canvas = UiFactory.CreateCanvas("LoadingCanvas", 100, true, GameObject);
        overlay = canvas.GameObject;

        var background = UiFactory.CreateImage("Background", canvas, new Color(0, 0, 0, 1));
        UiFactory.Stretch(background.RectTransform, 0, 0, 0, 0);
        // It catches clicks and touches, so nothing beneath the overlay can be pressed while a scene loads.
        background.RaycastTarget = true;

        var previewRect = UiFactory.CreateRect("Preview", canvas);
        UiFactory.Stretch(previewRect, 0, 0, 0, 0);
        preview = previewRect.GameObject.AddComponent<RawImage>();
        preview.RaycastTarget = false;
        var fitter = previewRect.GameObject.AddComponent<AspectRatioFitter>();
        fitter.Mode = AspectMode.EnvelopeParent;
        // 16:9, enveloping the parent: a 2000 by 1000 area gets a 2000 by 1125 picture, cropped
        // rather than letterboxed.
        fitter.AspectRatio = 1.7777778f;

        var shade = UiFactory.CreateImage("Shade", canvas, new Color(0, 0, 0, 0.45f));
        UiFactory.Stretch(shade.RectTransform, 0, 0, 0, 0);
        shade.RaycastTarget = false;

        var root = UiFactory.SafeRoot(canvas);
        title = UiFactory.CreateText("Title", root, "", 54, TextAnchor.LowerLeft, new Color(1, 1, 1, 1));
        UiFactory.Place(title.RectTransform, Vector2.Zero, Vector2.Zero, new Vector2(80, 130), new Vector2(1400, 80));

        var bar = UiFactory.CreateImage("Progress", root, new Color(1, 1, 1, 0.2f));
        var barRect = bar.RectTransform;
        barRect.AnchorMin = Vector2.Zero;
        barRect.AnchorMax = new Vector2(1, 0);
        barRect.Pivot = new Vector2(0.5f, 0);
        barRect.OffsetMin = new Vector2(80, 80);
        // Leaves 80 units free at both sides and makes the bar 12 high (92 - 80).
        barRect.OffsetMax = new Vector2(-80, 92);

        var fill = UiFactory.CreateImage("Fill", bar, UiFactory.AccentColor);
        progressFill = fill.RectTransform;
        progressFill.AnchorMin = Vector2.Zero;
        // With zero offsets the right anchor alone sets the width, so SetProgress(0.5) fills half
        // the bar.
        progressFill.AnchorMax = new Vector2(0, 1);
        progressFill.OffsetMin = Vector2.Zero;
        progressFill.OffsetMax = Vector2.Zero;

        overlay.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Only the registered loader clears the reference; destroying another one leaves it in
        // place.
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
