/*
 * Shows the opening menu and turns the chosen item into a launch request and a scene load.
 * OnCreate picks the starting map, builds the fixed canvas once and calls ShowMain. From then on
 * ShowMain and ShowTracks swap the item list by clearing it and adding new buttons, while NextMap
 * moves mapIndex and redraws the map's texts through RefreshMap. These methods read the selection
 * through the Map property, which derives it from mapIndex and the catalog. A start item writes
 * its request to GameLaunch before it calls SceneLoader.LoadMap.
 */
using System.Numerics;
using System.Text;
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
/// The first screen: over the selected map's picture, a column of items (free flight, time trial, tutorial, map
/// switch, settings, exit) and a card describing the map with its tracks' best times.
/// </summary>
public sealed class MainMenu : Component
{
    /// <summary>
    /// StartTutorial looks this id up in the catalog; when no map has it, the tutorial starts on
    /// the selected map instead.
    /// </summary>
    public const string TutorialMapId = "testing";

    public MapCatalog? catalog;
    public InputRouter? router;
    public SettingsScreen? settings;

    /// <summary>
    /// The buttons of the list now shown. Clear destroys just what is recorded here, so a button
    /// added without Item would outlive a switch of lists.
    /// </summary>
    private readonly List<GameObject> mainItems = new();
    private GameObject? menuRoot;
    private RectTransform? list;
    private RawImage? background;
    private Text? mapTitle, mapDescription, mapTracks;
    private Text? mapButtonLabel;
    private Button? timeTrialButton;
    private Selectable? firstSelectable;
    private bool showingTracks;
    /// <summary>
    /// The last frame in which OnBack does nothing. With 500 stored, Back is ignored in frame 500
    /// and works again in frame 501.
    /// </summary>
    private int ignoreBackUntilFrame;
    private int mapIndex;
    /// <summary>
    /// The preview whose texture was not there at the last ShowBackdrop. Null means there is
    /// nothing to wait for, and OnUpdate then leaves the backdrop alone.
    /// </summary>
    private PreviewPicture? waitingPicture;

    /// <summary>
    /// The selected map, or null when there is no catalog, it is empty or the entry itself is null;
    /// callers have to check.
    /// </summary>
    public MapDefinition? Map
    {
        get
        {
            if (catalog is null || catalog.Maps.Length == 0) return null;
            // The clamp keeps a stale index usable: index 5 in a catalog of 3 maps gives entry 2.
            return catalog.Maps[Math.Clamp(mapIndex, 0, catalog.Maps.Length - 1)];
        }
    }

    internal bool ShowingTracks => showingTracks;
    internal IReadOnlyList<GameObject> Items => mainItems;

    protected override void OnCreate()
    {
        // References that were assigned and are alive are kept; the scene is searched just for the
        // absent ones.
        if (!router.IsAlive()) router = GameObject.FindAnyObjectByType<InputRouter>();
        if (!settings.IsAlive()) settings = GameObject.FindAnyObjectByType<SettingsScreen>();
        // The pause menu's main-menu item leaves without calling Close, so its stopped clock and
        // modal flag may still be in force when this scene starts.
        Time.TimeScale = 1f;
        UiModal.IsOpen = false;
        UiFactory.EnsureEventSystem();

        // The map chosen in this run comes before the one saved in the settings. An id the catalog
        // does not know falls back to the first map.
        var id = GameLaunch.SelectedMapId ?? SettingsStore.Current.LastMapId;
        var found = catalog?.Find(id);
        mapIndex = found is not null ? catalog!.IndexOf(found) : 0;

        Build();
        ShowMain();

        // Runs last, once the menu stands. ConsumeLaunch is asked before the catalog is checked,
        // so its request is consumed even if there are no maps to run.
        if (BenchmarkFlyover.ConsumeLaunch(out var mapId, out var memory) && catalog is { Maps.Length: > 0 })
        {
            if (memory)
            {
                MemoryBenchmark.Run(catalog);
            }
            else
            {
                GameLaunch.RequestFreeFlight(0);
                // An unknown map id falls back to the first entry that is not null.
                SceneLoader.LoadMap(catalog.Find(mapId) ?? catalog.Maps.FirstOrDefault(m => m is not null));
            }
        }
    }

    protected override void OnEnable()
    {
        // Nothing subscribes later on, so the router must be set before this component is enabled.
        if (router is not null) router.PauseRequested += OnBack;
    }

    protected override void OnDisable()
    {
        if (router is not null) router.PauseRequested -= OnBack;
    }

    protected override void OnUpdate()
    {
        // ShowBackdrop sets waitingPicture back to null once the texture is there, so this branch
        // runs once for each picture waited for.
        if (waitingPicture is not null && waitingPicture.Texture is not null) ShowBackdrop();
        if (InputRouter.GamepadBackPressed()) OnBack();
    }

    /// <summary>
    /// Takes the track list back to the main list; on the main list Back does nothing. It is
    /// reached from the router's PauseRequested and from the gamepad check in OnUpdate, and an open
    /// settings screen keeps the press for itself.
    /// </summary>
    internal void OnBack()
    {
        if (Time.FrameCount <= ignoreBackUntilFrame) return;
        if (settings is { IsOpen: true }) return;
        if (menuRoot is null || !menuRoot.ActiveInHierarchy || !showingTracks) return;
        ShowMain();
    }

    /// <summary>
    /// Creates the parts that stay for the menu's whole life. The item list is left empty for
    /// ShowMain, and the card's texts are left empty for RefreshMap, so Build must run before both.
    /// </summary>
    private void Build()
    {
        var canvas = UiFactory.CreateCanvas("MainMenuCanvas", 10, true, GameObject);
        menuRoot = canvas.GameObject;

        var bgRect = UiFactory.CreateRect("Background", canvas);
        UiFactory.Stretch(bgRect, 0, 0, 0, 0);
        background = bgRect.GameObject.AddComponent<RawImage>();
        background.RaycastTarget = false;
        var fitter = bgRect.GameObject.AddComponent<AspectRatioFitter>();
        fitter.Mode = AspectMode.EnvelopeParent;
        // 16:9, set once here and not taken from the texture that is shown.
        fitter.AspectRatio = 1.7777778f;

        var shade = UiFactory.CreateImage("Shade", canvas, new Color(0.03f, 0.04f, 0.06f, 0.62f));
        shade.RectTransform.AnchorMin = Vector2.Zero;
        // With the offsets at zero the shade follows its anchors: the left 45% of the canvas at
        // full height, behind the items.
        shade.RectTransform.AnchorMax = new Vector2(0.45f, 1f);
        shade.RectTransform.OffsetMin = Vector2.Zero;
        shade.RectTransform.OffsetMax = Vector2.Zero;
        shade.RaycastTarget = false;

        var root = UiFactory.SafeRoot(canvas);
        var topLeft = new Vector2(0, 1);
        var titleText = UiFactory.CreateText("Title", root, "Quarvelline", 104, TextAnchor.UpperLeft, Color.White);
        UiFactory.Place(titleText.RectTransform, topLeft, topLeft, new Vector2(80, -60), new Vector2(900, 130));
        var subtitle = UiFactory.CreateText("Subtitle", root, "FPV-симулятор дрона", 38, TextAnchor.UpperLeft, UiFactory.AccentColor);
        UiFactory.Place(subtitle.RectTransform, topLeft, topLeft, new Vector2(84, -190), new Vector2(900, 50));

        list = UiFactory.CreateRect("Items", root);
        UiFactory.Place(list, Vector2.Zero, Vector2.Zero, new Vector2(80, 70), new Vector2(660, 640));
        var layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 14;
        layout.ChildAlignment = TextAnchor.LowerLeft;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;

        // The card stands in the bottom-right corner, 760 x 360 where there is room. On a narrow screen (4:3) it
        // narrows to stay clear of the items and grows upward as its texts wrap onto more lines.
        var cardArea = UiFactory.CreateRect("MapCardArea", root);
        cardArea.AnchorMin = Vector2.Zero;
        cardArea.AnchorMax = new Vector2(1, 0);
        cardArea.Pivot = new Vector2(1, 0);
        // The left edge is the list's inset of 80 plus its width of 660 plus a gap of 40, so 780.
        // Changing the list's place or width means changing this sum too.
        cardArea.OffsetMin = new Vector2(80 + 660 + 40, 70);
        // Both vertical anchors sit at the bottom, so the offsets give the height: from 70 to 770
        // leaves 700 for the card to grow into.
        cardArea.OffsetMax = new Vector2(-70, 70 + 700);
        UiFactory.HorizontalGroup(cardArea, 0, TextAnchor.LowerRight, expandHeight: false);

        var card = UiFactory.CreateImage("MapCard", cardArea, new Color(0.05f, 0.06f, 0.08f, 0.78f));
        var cardSize = card.GameObject.AddComponent<LayoutElement>();
        cardSize.PreferredWidth = 760;
        cardSize.MinWidth = 400;
        cardSize.MinHeight = 360;
        cardSize.FlexibleWidth = 0;
        var cardLayout = card.GameObject.AddComponent<VerticalLayoutGroup>();
        cardLayout.Padding = new Padding(36, 34, 26, 14);
        cardLayout.Spacing = 10;
        cardLayout.ChildControlWidth = true;
        cardLayout.ChildControlHeight = true;
        cardLayout.ChildForceExpandWidth = true;
        cardLayout.ChildForceExpandHeight = false;
        mapTitle = CardText(card, "MapTitle", 50, Color.White, 64, wrap: false);
        mapDescription = CardText(card, "MapDescription", 30, new Color(1, 1, 1, 0.85f), 126, wrap: true);
        mapTracks = CardText(card, "MapTracks", 28, UiFactory.AccentColor, 110, wrap: true);
    }

    /// <summary>
    /// The minimum height reserves the text's place even while it is empty, so a short description
    /// does not pull the tracks up.
    /// </summary>
    private static Text CardText(Image card, string name, int size, Color color, float minHeight, bool wrap)
    {
        var text = UiFactory.CreateText(name, card, "", size, TextAnchor.UpperLeft, color);
        if (wrap) text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.GameObject.AddComponent<LayoutElement>().MinHeight = minHeight;
        return text;
    }

    /// <summary>
    /// Adds one button to the bottom of the current list and records it for Clear. The first one
    /// added after a Clear becomes the focus target, so the order of the calls decides both the
    /// layout and the starting selection.
    /// </summary>
    private Button Item(string label, Action action, out Text labelText)
    {
        var button = UiFactory.CreateButton("Item", list!, label, action, out labelText);
        labelText.Alignment = TextAnchor.MiddleLeft;
        labelText.FontSize = 40;
        // The same inset on the right keeps a long label (a track with its record) clear of the selection frame.
        UiFactory.Stretch(labelText.RectTransform, 36, 36, 0, 0);
        UiFactory.Layout(button, 660, 104, -1);
        mainItems.Add(button.GameObject);
        firstSelectable ??= button;
        return button;
    }

    private Button Item(string label, Action action) => Item(label, action, out _);

    /// <summary>
    /// The references are dropped along with the buttons: a kept firstSelectable would stop Item's
    /// ??= from taking the new first button, and RefreshMap would write to controls that were
    /// destroyed.
    /// </summary>
    private void Clear()
    {
        foreach (var item in mainItems) GameObject.Destroy(item);
        mainItems.Clear();
        firstSelectable = null;
        mapButtonLabel = null;
        timeTrialButton = null;
    }

    /// <summary>
    /// Rebuilds the main list from nothing, which also picks up a changed language or a finished
    /// tutorial.
    /// </summary>
    internal void ShowMain()
    {
        showingTracks = false;
        Clear();
        Item("Свободный полёт", StartFreeFlight);
        timeTrialButton = Item("На время", ShowTracks);
        Item(SettingsStore.Current.TutorialDone ? "Обучение" : "Обучение · начните отсюда", StartTutorial);
        // Made without a label, because RefreshMap below composes it from the map's title; that
        // call must therefore come after the items exist.
        Item("", NextMap, out var label);
        mapButtonLabel = label;
        Item("Настройки", OpenSettings);
        Item("Выход", Quit);
        RefreshMap();
        Select(firstSelectable);
    }

    /// <summary>
    /// Brings the backdrop, the card and the two map-dependent buttons in line with Map. In the
    /// track list those two buttons are null and are skipped.
    /// </summary>
    private void RefreshMap()
    {
        var map = Map;
        ShowBackdrop();
        if (mapTitle is not null) mapTitle.Value = map is not null ? Loc.Tr(map.Title) : Loc.Tr("Нет карт");
        if (mapDescription is not null) mapDescription.Value = map is not null ? Loc.Tr(map.Description) : "";
        if (mapTracks is not null) mapTracks.Value = map is not null ? TrackLines(map) : "";
        if (mapButtonLabel is not null)
        {
            // The arrows appear when there is something to switch to: a single map gives "Карта:
            // X", two or more give "Карта: ‹ X ›".
            var format = catalog is { Maps.Length: > 1 } ? "Карта: ‹ {0} ›" : "Карта: {0}";
            mapButtonLabel.Value = Loc.F(format, mapTitle?.Value ?? "");
        }
        if (timeTrialButton is not null)
        {
            // A map without tracks disables the time-trial item, matching the check at the top of
            // ShowTracks.
            var on = map is not null && map.Tracks.Length > 0;
            timeTrialButton.Interactable = on;
            var label = timeTrialButton.GameObject.GetComponentInChildren<Text>(includeInactive: true);
            if (label is not null) label.Color = on ? Color.White : new Color(1, 1, 1, 0.35f);
        }
    }

    // The picture is decoded off the frame: until it is ready the backdrop stays plain and the menu looks again
    // each frame. The next map's picture is decoded ahead, so switching maps shows it at once.
    private void ShowBackdrop()
    {
        var picture = Map?.Preview;
        var texture = picture?.Texture;
        // Waits just for a picture that exists and has no texture yet; a map without a picture
        // keeps the plain colour and is not polled.
        waitingPicture = texture is null && picture is { Exists: true } ? picture : null;
        if (background is not null)
        {
            background.Texture = texture;
            // The colour tints the texture, so white shows the picture unchanged; with no texture
            // the dark blue is itself the backdrop.
            background.Color = texture is not null ? Color.White : new Color(0.15f, 0.2f, 0.25f, 1f);
        }
        // The remainder wraps past the end: with 3 maps and index 2, entry (2 + 1) % 3 = 0 is
        // fetched ahead, the same one NextMap would select.
        if (catalog is { Maps.Length: > 1 }) catalog.Maps[(Math.Clamp(mapIndex, 0, catalog.Maps.Length - 1) + 1) % catalog.Maps.Length]?.Preview?.Prefetch();
    }

    /// <summary>
    /// Gives one line per track, its title and then its best time or a note that there is none.
    /// TrimEnd removes the line break left after the last one.
    /// </summary>
    private static string TrackLines(MapDefinition map)
    {
        var text = new StringBuilder();
        foreach (var track in map.Tracks)
        {
            var record = RecordsStore.Get(track.Id, track.Gates);
            text.Append('«').Append(Loc.Tr(track.Title)).Append("» — ")
                .Append(record is not null ? RaceTimer.Format(record.BestTime) : Loc.Tr("рекорда нет")).Append('\n');
        }
        return text.Length == 0 ? Loc.Tr("Трасс нет — только свободный полёт") : text.ToString().TrimEnd();
    }

    internal void ShowTracks()
    {
        var map = Map;
        // Returning before Clear leaves the main list standing when there is nothing to list.
        if (map is null || map.Tracks.Length == 0) return;
        showingTracks = true;
        // A press that opens this list and also counts as Back in the same frame must not close it
        // again at once.
        ignoreBackUntilFrame = Time.FrameCount;
        Clear();
        foreach (var track in map.Tracks)
        {
            var record = RecordsStore.Get(track.Id, track.Gates);
            var best = record is not null ? Loc.F("рекорд {0}", RaceTimer.Format(record.BestTime)) : Loc.Tr("рекорда нет");
            var t = track;
            // The handler holds its own track, so each button starts the one named on its label.
            Item(Loc.F("«{0}» · {1} гейтов · {2}", Loc.Tr(track.Title), track.Gates, best), () => StartTrack(t));
        }
        Item("‹ Назад", ShowMain);
        Select(firstSelectable);
    }

    private void Select(Selectable? selectable) => MenuFocus.SelectFirst(router, selectable);

    internal void StartFreeFlight()
    {
        // Launch takes Map as not null, so the check has to happen here, before a request is
        // written.
        if (Map is null) return;
        GameLaunch.RequestFreeFlight(0);
        Launch();
    }

    private void StartTrack(TrackInfo track)
    {
        GameLaunch.RequestTimeTrial(track.Id);
        Launch();
    }

    /// <summary>
    /// Expects the mode to be requested already and a map to be selected. The choice is remembered
    /// for this run and saved for the next before the scene is left.
    /// </summary>
    private void Launch()
    {
        var map = Map!;
        GameLaunch.SelectedMapId = map.Id;
        SettingsStore.Current.LastMapId = map.Id;
        SettingsStore.Save();
        SceneLoader.LoadMap(map);
    }

    /// <summary>
    /// Goes around Launch, so neither remembered map id changes and the player's own choice
    /// survives the tutorial.
    /// </summary>
    internal void StartTutorial()
    {
        if (catalog is null) return;
        var map = catalog.Find(TutorialMapId) ?? Map;
        if (map is null) return;
        GameLaunch.RequestTutorial();
        SceneLoader.LoadMap(map);
    }

    /// <summary>
    /// Steps to the next map and wraps: with 3 maps, index 2 goes to 0. Browsing updates the id for
    /// this run; the saved one is written when a flight is launched.
    /// </summary>
    internal void NextMap()
    {
        if (catalog is null || catalog.Maps.Length == 0) return;
        mapIndex = (mapIndex + 1) % catalog.Maps.Length;
        GameLaunch.SelectedMapId = Map?.Id;
        RefreshMap();
    }

    // The menu hides while the settings screen is open and is rebuilt when it closes, in case the language changed.
    internal void OpenSettings()
    {
        if (settings is null) return;
        menuRoot?.SetActive(false);
        // The callback activates the root first and rebuilds the list after, then marks the frame
        // so that the press that closed the settings is not taken as Back here as well.
        settings.Open(() =>
        {
            menuRoot?.SetActive(true);
            ShowMain();
            ignoreBackUntilFrame = Time.FrameCount;
        });
    }

    public static void Quit() => Application.Quit();
}
