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
/// The in-flight chooser of what to fly on this map: free flight from a chosen start point, or a time trial on one
/// of the scene's tracks with its best time. Stops the clock and the pilot's input while open. Built at its first
/// opening; labels that name a start point or a record are refreshed at every opening.
/// </summary>
// After the input router: the press that closes the menu must not reach a router that is already resumed.
[UpdateOrder(5)]
public sealed class RaceMenu : Component
{
    public GameSession? session;
    public InputRouter? router;

    private readonly List<Action> refreshers = new();
    private GameObject? root;
    private Selectable? firstSelectable;
    private int startIndex;
    private int openedFrame;
    private readonly ModalPause pause = new();

    public bool IsOpen { get; private set; }

    /// <summary>The menu's canvas object; none until the first opening.</summary>
    public GameObject? Root => root;

    /// <summary>The index of the chosen free-flight start point in the session's start points.</summary>
    public int StartIndex => startIndex;

    /// <summary>The free-flight button, selected on opening with a gamepad or the keyboard.</summary>
    public Selectable? FirstSelectable => firstSelectable;

    protected override void OnCreate()
    {
        if (!session.IsAlive()) session = GameObject.FindAnyObjectByType<GameSession>();
        if (!router.IsAlive()) router = GameObject.FindAnyObjectByType<InputRouter>();
    }

    protected override void OnEnable()
    {
        if (router is not null) router.RaceMenuRequested += Open;
    }

    protected override void OnDisable()
    {
        if (router is not null) router.RaceMenuRequested -= Open;
    }

    protected override void OnUpdate()
    {
        if (!IsOpen || Time.FrameCount == openedFrame || router is null) return;
        if (router.Actions.RaceMenu.WasPressedThisFrame() || router.BackPressed()) Close();
    }

    public void Open()
    {
        if (IsOpen || !session.IsAlive() || UiModal.IsOpen) return;
        if (root is null) Build();
        IsOpen = true;
        openedFrame = Time.FrameCount;
        pause.Begin(router);

        var current = IndexOf(session!.FreeFlightStart);
        if (current >= 0) startIndex = current;

        RunRefreshers();
        root!.SetActive(true);

        MenuFocus.SelectFirst(router, firstSelectable, withJoystick: false);
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        root?.SetActive(false);
        EventSystem.Current?.SetSelectedGameObject(null);
        pause.End(router);
    }

    private void Choose(Action action)
    {
        Close();
        action();
    }

    private void RunRefreshers()
    {
        for (var i = 0; i < refreshers.Count; i++) refreshers[i]();
    }

    private SpawnPoint? ChosenStart
    {
        get
        {
            var points = session?.StartPoints;
            if (points is null || points.Count == 0) return null;
            // The start points do not change within a scene; the index is kept in range all the same.
            return points[Math.Clamp(startIndex, 0, points.Count - 1)];
        }
    }

    private void Build()
    {
        var canvas = UiFactory.CreateCanvas("RaceMenuCanvas", 18, true, GameObject);
        root = canvas.GameObject;
        var dim = UiFactory.CreateImage("Dim", canvas, new Color(0, 0, 0, 0.7f));
        UiFactory.Stretch(dim.RectTransform, 0, 0, 0, 0);
        dim.RaycastTarget = true;
        var safe = UiFactory.SafeRoot(canvas);
        var panel = UiFactory.CreateImage("Panel", safe, new Color(0.1f, 0.11f, 0.13f, 1f));
        panel.RaycastTarget = true;
        UiFactory.Stretch(panel.RectTransform, 300, 300, 60, 60);

        var topLeft = new Vector2(0, 1);
        var topRight = new Vector2(1, 1);
        var title = UiFactory.CreateText("Title", panel, "Заезд", 52, TextAnchor.MiddleLeft, Color.White);
        UiFactory.Place(title.RectTransform, topLeft, topLeft, new Vector2(50, -20), new Vector2(800, 90));
        var close = UiFactory.CreateButton("Close", panel, "Закрыть", Close, out _);
        UiFactory.Place(close.GetComponent<RectTransform>()!, topRight, topRight, new Vector2(-30, -20), new Vector2(260, 90));

        var content = UiFactory.CreateScrollList(panel, out var scroll, out _);
        UiFactory.Stretch(scroll.RectTransform, 40, 40, 130, 20);

        var s = session!;
        Header(content, "Свободный полёт");
        var free = BigButton(content, "Свободный полёт", () => Choose(() => s.StartFreeFlight(ChosenStart)), out var freeLabel);
        firstSelectable = free;
        refreshers.Add(() => SetLabel(freeLabel, Loc.F("Свободный полёт · старт {0}", StartName(ChosenStart))));

        if (s.StartPoints.Count > 1)
        {
            BigButton(content, "", () =>
            {
                var count = s.StartPoints.Count;
                if (count > 0) startIndex = (startIndex + 1) % count;
                RunRefreshers();
            }, out var nextLabel);
            refreshers.Add(() => SetLabel(nextLabel, "‹  Сменить точку старта  ›"));
        }

        Header(content, "На время");
        if (s.Tracks.Count == 0)
        {
            var none = UiFactory.CreateText("NoTracks", content, "На этой карте нет трасс", 36, TextAnchor.MiddleLeft, new Color(1, 1, 1, 0.6f));
            UiFactory.Layout(none, -1, 80, -1);
        }
        foreach (var track in s.Tracks)
        {
            var t = track;
            BigButton(content, "", () => Choose(() => s.StartTimeTrial(t)), out var label);
            refreshers.Add(() =>
            {
                var gates = t.Gates.Count;
                var record = RecordsStore.Get(t.Id, gates);
                var best = record is not null ? Loc.F("рекорд {0}", RaceTimer.Format(record.BestTime)) : Loc.Tr("рекорда нет");
                SetLabel(label, Loc.F("«{0}» · {1} гейтов · {2}", Loc.Tr(t.Title), gates, best));
            });
        }

        var hint = UiFactory.CreateText("Hint", content,
            "Во время заезда: респаун — начать заново, краш — возврат к последнему гейту и +3 с", 28, TextAnchor.MiddleLeft,
            new Color(1, 1, 1, 0.55f));
        hint.HorizontalOverflow = HorizontalWrapMode.Wrap;
        UiFactory.Layout(hint, -1, 90, -1);

        root.SetActive(false);
    }

    /// <summary>The index of the start point among the session's start points, or -1.</summary>
    public int IndexOf(SpawnPoint? point)
    {
        if (session is null || !point.IsAlive()) return -1;
        var points = session.StartPoints;
        for (var i = 0; i < points.Count; i++)
            if (ReferenceEquals(points[i], point)) return i;
        return -1;
    }

    /// <summary>
    /// The name shown for a start point: after the first track that starts there, else the object's name ("—" for
    /// none). With no start point given, a track without one matches.
    /// </summary>
    public string StartName(SpawnPoint? point)
    {
        var alive = point.IsAlive();
        if (session is not null)
        {
            foreach (var t in session.Tracks)
            {
                var start = t.StartPoint;
                var same = alive ? ReferenceEquals(start, point) : !start.IsAlive();
                if (same) return Loc.F("у трассы «{0}»", Loc.Tr(t.Title));
            }
        }
        return alive ? point!.GameObject.Name : "—";
    }

    private static void Header(RectTransform parent, string text)
    {
        var header = UiFactory.CreateText("Header", parent, text, 40, TextAnchor.LowerLeft, UiFactory.AccentColor);
        UiFactory.Layout(header, -1, 80, -1);
    }

    private static Button BigButton(RectTransform parent, string label, Action action, out Text text)
    {
        var button = UiFactory.CreateButton("Item", parent, label, action, out text);
        text.Alignment = TextAnchor.MiddleLeft;
        UiFactory.Stretch(text.RectTransform, 30, 0, 0, 0);
        UiFactory.Layout(button, -1, 100, -1);
        return button;
    }

    // The label of a button: its text is looked up once, when the button is made (the menu is hidden while it refreshes).
    private static void SetLabel(Text text, string label) => text.Value = Loc.Tr(label);
}
