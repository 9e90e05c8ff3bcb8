/*
 * Pauses a running flight and offers to resume, restart, switch mode or track, change map, open
 * the settings or leave. The router's PauseRequested leads to Open, which builds the canvas the
 * first time, holds the game through ModalPause, fills the list and shows it. Items that act on
 * the current flight go through Resume, so the game runs again before their action does; items
 * that load another scene skip that step. Back is polled in OnUpdate and ends in Close, which
 * undoes what Open took.
 */
using System.Numerics;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;
using Quarvelline.Gameplay;
using Quarvelline.Maps;

namespace Quarvelline.UI;

/// <summary>
/// The in-flight menu: stops the clock and the pilot's input and lists what can be done from here. Its items are
/// rebuilt at every opening.
/// </summary>
public sealed class PauseMenu : Component
{
    public InputRouter? router;
    public GameSession? session;
    public MapCatalog? catalog;
    public SettingsScreen? settings;

    private GameObject? root;
    private Text? subtitle;
    private RectTransform? content;
    private Selectable? firstSelectable;
    /// <summary>
    /// The last frame in which Back is ignored: the frame the menu opened in, or the one in which
    /// the settings closed over it.
    /// </summary>
    private int ignoreBackUntilFrame;
    private readonly ModalPause pause = new();

    public bool IsOpen { get; private set; }

    internal RectTransform? Content => content;

    /// <summary>
    /// The catalog is not searched for here. Without one, Populate shows the scene's name as the
    /// place and leaves out the map section.
    /// </summary>
    protected override void OnCreate()
    {
        if (!router.IsAlive()) router = GameObject.FindAnyObjectByType<InputRouter>();
        if (!session.IsAlive()) session = GameObject.FindAnyObjectByType<GameSession>();
        if (!settings.IsAlive()) settings = GameObject.FindAnyObjectByType<SettingsScreen>();
    }

    protected override void OnEnable()
    {
        if (router is not null) router.PauseRequested += Open;
    }

    protected override void OnDisable()
    {
        if (router is not null) router.PauseRequested -= Open;
    }

    protected override void OnUpdate()
    {
        // The root is inactive while the settings cover the menu, so a Back press then belongs to
        // the settings even though IsOpen is still true.
        if (!IsOpen || root is null || !root.ActiveSelf || Time.FrameCount <= ignoreBackUntilFrame || router is null) return;
        if (router.BackPressed()) Close();
    }

    public void Open()
    {
        // No second Begin may run before End. Begin stores the time scale in force: a first call
        // stores 1 and sets 0, a second would store 0, and End would then leave the clock stopped.
        if (IsOpen || UiModal.IsOpen || SceneLoader.IsLoading) return;
        if (root is null) Build();
        IsOpen = true;
        ignoreBackUntilFrame = Time.FrameCount;
        pause.Begin(router);
        // Filled while the root is still inactive, then shown and focused. SelectFirst needs the
        // firstSelectable that Populate sets.
        Populate();
        root!.SetActive(true);
        SelectFirst();
    }

    /// <summary>
    /// Clears the selection so that no button of the hidden menu keeps the focus, then gives back
    /// the clock, the modal flag and the input. A call while closed does nothing, which keeps End
    /// paired with Begin.
    /// </summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        root?.SetActive(false);
        EventSystem.Current?.SetSelectedGameObject(null);
        pause.End(router);
    }

    /// <summary>
    /// Closes first, so the action finds the clock and the router as they were before the pause.
    /// </summary>
    private void Resume(Action action)
    {
        Close();
        action();
    }

    private void Build()
    {
        // Sorting order 19, against 12 for the race layer.
        var canvas = UiFactory.CreateCanvas("PauseCanvas", 19, true, GameObject);
        root = canvas.GameObject;
        var dim = UiFactory.CreateImage("Dim", canvas, new Color(0, 0, 0, 0.7f));
        UiFactory.Stretch(dim.RectTransform, 0, 0, 0, 0);
        // The dim covers the full screen and takes the pointer, so clicks beside the panel do not
        // reach what lies below.
        dim.RaycastTarget = true;
        var safe = UiFactory.SafeRoot(canvas);
        var panel = UiFactory.CreateImage("Panel", safe, new Color(0.1f, 0.11f, 0.13f, 1f));
        panel.RaycastTarget = true;
        UiFactory.Stretch(panel.RectTransform, 300, 300, 40, 40);
        var topLeft = new Vector2(0, 1);
        var title = UiFactory.CreateText("Title", panel, "Пауза", 52, TextAnchor.MiddleLeft, Color.White);
        UiFactory.Place(title.RectTransform, topLeft, topLeft, new Vector2(50, -16), new Vector2(400, 80));
        subtitle = UiFactory.CreateText("Subtitle", panel, "", 30, TextAnchor.MiddleLeft, new Color(1, 1, 1, 0.6f));
        UiFactory.Place(subtitle.RectTransform, topLeft, topLeft, new Vector2(50, -86), new Vector2(1100, 40));
        content = UiFactory.CreateScrollList(panel, out var scroll, out _);
        UiFactory.Stretch(scroll.RectTransform, 40, 40, 140, 20);
        root.SetActive(false);
    }

    /// <summary>
    /// Empties the list and fills it from the present state of the session, the tutorial, the
    /// records and the catalog.
    /// </summary>
    private void Populate()
    {
        // Counting down keeps the indexes still to visit valid even if a destroyed child leaves
        // the list at once.
        for (var i = content!.Transform.ChildCount - 1; i >= 0; i--) GameObject.Destroy(content.Transform.GetChild(i).GameObject);
        firstSelectable = null;

        var sceneName = GameObject.Scene.Name;
        var current = catalog?.FindByScene(sceneName);
        // Not null just in a time trial with a track. It decides both the subtitle and whether the
        // second item restarts the run or respawns the drone.
        var track = session is { Mode: SessionMode.TimeTrial } ? session.CurrentTrack : null;
        var place = current is not null ? Loc.Tr(current.Title) : sceneName;
        var mode = track is not null ? Loc.F("трасса «{0}»", Loc.Tr(track.Title)) : Loc.Tr("свободный полёт");
        subtitle!.Value = place + " · " + mode;

        Item("Продолжить", Close);
        if (track is not null) Item("Начать заезд заново", () => Resume(() => session!.RestartRun()));
        else Item("Респаун", () => Resume(() => router?.Respawn()));

        // Searched for at each opening; the section appears when a panel is found and its tutorial
        // is running.
        var tutorial = GameObject.FindAnyObjectByType<TutorialPanel>();
        if (tutorial is { IsRunning: true })
        {
            Header("Обучение");
            Item("Пропустить шаг", () => Resume(tutorial.SkipStep));
            Item("Закончить обучение", () => Resume(tutorial.Stop));
        }

        if (session is not null)
        {
            Header("Режим");
            Item("Свободный полёт", () => Resume(() => session.StartFreeFlight(null)));
            foreach (var t in session.Tracks)
            {
                if (t is null) continue;
                var gates = t.Gates.Count;
                var record = RecordsStore.Get(t.Id, gates);
                var best = record is not null ? Loc.F("рекорд {0}", RaceTimer.Format(record.BestTime)) : Loc.Tr("рекорда нет");
                var chosen = t;
                Item(Loc.F("На время: «{0}» · {1} гейтов · {2}", Loc.Tr(t.Title), gates, best), () => Resume(() => session.StartTimeTrial(chosen)));
            }
        }

        if (catalog is { Maps.Length: > 1 })
        {
            Header("Карта");
            foreach (var map in catalog.Maps)
            {
                if (map is null) continue;
                // The current map stays in the list as a marker: its item does nothing and the
                // menu remains open.
                if (ReferenceEquals(map, current)) Item(Loc.F("{0} · сейчас здесь", Loc.Tr(map.Title)), static () => { });
                else
                {
                    var target = map;
                    Item(Loc.Tr(map.Title), () => ChangeMap(target));
                }
            }
        }

        // An empty header serves as a narrow gap before the last two items.
        Header("");
        Item("Настройки", OpenSettings);
        Item("Главное меню", SceneLoader.LoadMainMenu);
    }

    /// <summary>
    /// Asks for free flight on the new map, because a track of the current map means nothing there.
    /// The choice is kept for this run and not written to the saved settings.
    /// </summary>
    private static void ChangeMap(MapDefinition map)
    {
        GameLaunch.SelectedMapId = map.Id;
        GameLaunch.RequestFreeFlight(0);
        SceneLoader.LoadMap(map);
    }

    // The settings screen covers the menu; the menu keeps the pause, the modal flag and the router's suspension.
    internal void OpenSettings()
    {
        if (settings is null || root is null) return;
        root.SetActive(false);
        // The list is not refilled on return, so firstSelectable still points to a live button.
        settings.Open(() =>
        {
            root?.SetActive(true);
            ignoreBackUntilFrame = Time.FrameCount;
            SelectFirst();
        });
    }

    private void Item(string label, Action action)
    {
        var button = UiFactory.CreateButton("Item", content!, label, action, out var text);
        text.Alignment = TextAnchor.MiddleLeft;
        UiFactory.Stretch(text.RectTransform, 30, 0, 0, 0);
        UiFactory.Layout(button, -1, 92, -1);
        // The first item added since Populate cleared the field takes the focus, which is
        // "Продолжить".
        firstSelectable ??= button;
    }

    private void Header(string text)
    {
        var header = UiFactory.CreateText("Header", content!, text, 38, TextAnchor.LowerLeft, UiFactory.AccentColor);
        // A titled header is 76 high, an empty one 24.
        UiFactory.Layout(header, -1, string.IsNullOrEmpty(text) ? 24 : 76, -1);
    }

    private void SelectFirst() => MenuFocus.SelectFirst(router, firstSelectable);
}
