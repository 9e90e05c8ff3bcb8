/*
 * Runs SceneLoader on a GameHost with two small scenes whose builders log their names, which shows
 * what was really built. A test requests a load, checks the overlay and the static state before
 * any frame runs, and then, where the end matters, steps frames until the loader is idle. Titles
 * are compared as text, so the language is set first and put back to Russian afterwards.
 */
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.UI;
using Quarvelline.Maps;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

public sealed class SceneLoaderTests : IDisposable
{
    private readonly GameHost host = new();
    private readonly List<string> built = new();

    public SceneLoaderTests()
    {
        Loc.Apply(Language.Russian);
        host.Scenes.Register("A", _ => { built.Add("A"); new GameObject("in A"); });
        host.Scenes.Register("B", _ => { built.Add("B"); new GameObject("in B"); });
    }

    public void Dispose()
    {
        Loc.Apply(Language.Russian);
        host.Dispose();
    }

    /// <summary>
    /// Searches inactive objects too, and throws unless exactly one Title exists under the loader.
    /// </summary>
    private Text Title => GameObject.Find("SceneLoader")!.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.GameObject.Name == "Title");

    /// <summary>
    /// Stops after 120 frames, two seconds of game time, so a load that hangs fails the caller's
    /// IsLoading check instead of blocking the run.
    /// </summary>
    private void RunUntilIdle()
    {
        for (var i = 0; i < 120 && SceneLoader.IsLoading; i++) host.RunFrame(1 / 60.0);
    }

    [Fact]
    public void A_second_request_during_a_load_is_dropped_and_the_overlay_hides_after()
    {
        Assert.False(SceneLoader.IsLoading);
        SceneLoader.LoadMap(new MapDefinition { Id = "a", Title = "Полигон", SceneName = "A" });
        // Requested before a frame has run, while A is still pending; the title and the build log
        // must both stay with A.
        SceneLoader.LoadMap(new MapDefinition { Id = "b", Title = "Пляж", SceneName = "B" });
        Assert.True(SceneLoader.IsLoading);
        // Held across the scene change to show that the overlay is hidden afterwards, not
        // destroyed.
        var canvas = GameObject.Find("SceneLoader")!.GetComponentInChildren<Canvas>(includeInactive: true)!;
        Assert.True(canvas.GameObject.ActiveSelf);
        Assert.Equal(100, canvas.SortingOrder);
        Assert.Equal("Загрузка: Полигон", Title.Value);
        // A button of the screen below cannot be pressed through the overlay.
        var below = UiFactory.CreateButton("Below", UiFactory.CreateCanvas("Menu", 10, true), "", null, out _);
        // Zero offsets stretch the button over its whole canvas, so the screen's centre hits it
        // unless the overlay, at order 100 against 10, takes the ray.
        UiFactory.Stretch(below.RectTransform, 0, 0, 0, 0);
        Assert.Equal("Background", EventSystem.RaycastAll(new System.Numerics.Vector2(Screen.Width / 2f, Screen.Height / 2f))?.Name);

        RunUntilIdle();
        Assert.False(SceneLoader.IsLoading);
        Assert.Equal(new[] { "A" }, built);
        Assert.Equal("A", host.Scenes.ActiveScene.Name);
        Assert.False(canvas.GameObject.ActiveSelf);
        Assert.False(canvas.IsDestroyed);
    }

    [Fact]
    public void No_map_creates_nothing_and_an_unknown_scene_finishes_quietly()
    {
        SceneLoader.LoadMap(null);
        Assert.Null(GameObject.Find("SceneLoader"));
        // The host has no main menu scene registered, so the load ends with the active scene still
        // "Untitled".
        SceneLoader.LoadMainMenu();
        RunUntilIdle();
        Assert.False(SceneLoader.IsLoading);
        Assert.Equal("Untitled", host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_load_from_a_pause_unpauses_and_clears_the_modal_flag_at_once()
    {
        Time.TimeScale = 0f;
        UiModal.IsOpen = true;
        Loc.Apply(Language.English);
        SceneLoader.LoadMainMenu();
        // No frame has run since the request, so the reset has to happen inside the call itself.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(UiModal.IsOpen);
        Assert.Equal("Loading: Main menu", Title.Value);
    }
}
