using System.Numerics;

namespace Quarvelline.Engine.UI;

/// <summary>
/// Routes pointer and navigation input to the interface: hit tests the canvases (highest sorting order first),
/// presses, clicks, drags and wheel scrolls, and keeps the selected control for arrows, d-pad, submit and cancel.
/// The input comes from <see cref="InputModule"/>, which can be switched at any time.
/// </summary>
[UpdateOrder(-900)]
public sealed class EventSystem : Component
{
    private static readonly List<EventSystem> all = new();
    private static readonly List<Canvas> sortedCanvases = new();

    private readonly UiInputFrame frame = new();
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly List<int> vanished = new();
    private readonly Stack<PointerEventData> spare = new();
    private GameObject? selected;

    /// <summary>Makes the input module an event system gets when it is created without one: the engine's devices.</summary>
    public static Func<IUiInputModule?>? DefaultInputModuleFactory { get; set; } = static () => new InputSystemUiModule();

    /// <summary>The first enabled event system, or null.</summary>
    public static EventSystem? Current => all.Count > 0 ? all[0] : null;

    public IUiInputModule? InputModule { get; set; }

    /// <summary>Pixels a pointer must travel from its press before the press turns into a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The control the first move or submit selects when nothing is selected.</summary>
    public GameObject? FirstSelected { get; set; }

    public GameObject? CurrentSelected => selected is { IsDestroyed: false } ? selected : null;

    /// <summary>True on the frame the module reported cancel.</summary>
    public bool CancelThisFrame { get; private set; }

    protected override void OnCreate()
    {
        InputModule ??= DefaultInputModuleFactory?.Invoke();
    }

    protected override void OnEnable()
    {
        if (!all.Contains(this)) all.Add(this);
    }

    protected override void OnDisable()
    {
        all.Remove(this);
    }

    public void SetSelectedGameObject(GameObject? go)
    {
        if (ReferenceEquals(go, selected)) return;
        var old = selected;
        selected = go;
        if (old is { IsDestroyed: false }) Send<IDeselectHandler>(old, static h => h.OnDeselect());
        if (go is { IsDestroyed: false }) Send<ISelectHandler>(go, static h => h.OnSelect());
    }

    protected override void OnUpdate()
    {
        if (!ReferenceEquals(Current, this)) return;
        Process();
    }

    /// <summary>Runs one frame of input now (the host does this every frame).</summary>
    public void Process()
    {
        frame.Clear();
        CancelThisFrame = false;
        var module = InputModule;
        if (module is null || !module.IsActive) return;
        module.Read(frame);

        if (selected is { IsDestroyed: true } || (selected is not null && !selected.ActiveInHierarchy)) selected = null;

        foreach (var p in pointers.Values) p.SeenThisFrame = false;
        var count = frame.PointerCount;
        for (var i = 0; i < count; i++) ProcessPointer(frame.Pointers[i]);
        ForgetVanishedPointers();

        // With nothing selected, the first move or submit only selects the first control.
        var selectedFirst = false;
        if ((frame.Move != MoveDirection.None || frame.Submit) && CurrentSelected is null
            && FirstSelected is { IsDestroyed: false } first && first.ActiveInHierarchy)
        {
            SetSelectedGameObject(first);
            selectedFirst = true;
        }
        if (frame.Move != MoveDirection.None && !selectedFirst && CurrentSelected is { } target)
            Send<IMoveHandler, MoveDirection>(target, frame.Move, static (h, d) => h.OnMove(d));
        if (frame.Submit && !selectedFirst && CurrentSelected is { } s) Send<ISubmitHandler>(s, static h => h.OnSubmit());
        if (frame.Cancel)
        {
            CancelThisFrame = true;
            if (CurrentSelected is { } c) Send<ICancelHandler>(c, static h => h.OnCancel());
        }
    }

    private void ProcessPointer(in UiPointer p)
    {
        if (!pointers.TryGetValue(p.Id, out var data))
        {
            data = spare.Count > 0 ? spare.Pop() : new PointerEventData();
            data.PointerId = p.Id;
            data.Position = data.PressPosition = p.Position;
            data.PointerEnter = data.PointerPress = data.PointerClick = data.PointerDrag = null;
            data.IsDragging = data.EligibleForClick = false;
            pointers[p.Id] = data;
        }
        data.SeenThisFrame = true;
        data.Delta = p.Position - data.Position;
        data.Position = p.Position;
        data.ScrollDelta = p.Scroll;

        var hit = RaycastAll(p.Position);
        UpdateHover(data, hit);

        if (p.Pressed)
        {
            data.PressPosition = p.Position;
            data.Delta = Vector2.Zero;
            data.EligibleForClick = true;
            data.IsDragging = false;
            data.PointerPress = FindHandler<IPointerDownHandler>(hit);
            data.PointerClick = FindHandler<IPointerClickHandler>(hit);
            data.PointerDrag = FindHandler<IDragHandler>(hit);
            // A press selects the control under it, or clears the selection on empty space.
            SetSelectedGameObject(FindHandler<ISelectHandler>(hit));
            if (data.PointerPress is { } press) Send<IPointerDownHandler, PointerEventData>(press, data, static (h, d) => h.OnPointerDown(d));
        }

        if (p.IsDown && !p.Released && data.PointerDrag is { } drag)
        {
            if (!data.IsDragging && Vector2.Distance(p.Position, data.PressPosition) >= DragThreshold)
            {
                data.IsDragging = true;
                data.EligibleForClick = false;
                Send<IBeginDragHandler, PointerEventData>(drag, data, static (h, d) => h.OnBeginDrag(d));
            }
            if (data.IsDragging && data.Delta != Vector2.Zero) Send<IDragHandler, PointerEventData>(drag, data, static (h, d) => h.OnDrag(d));
        }

        if (p.Released) Release(data, hit);

        if (p.Scroll != Vector2.Zero && FindHandler<IScrollHandler>(hit) is { } scroll) Send<IScrollHandler, PointerEventData>(scroll, data, static (h, d) => h.OnScroll(d));
    }

    private void Release(PointerEventData data, GameObject? hit)
    {
        if (data.PointerPress is { } press) Send<IPointerUpHandler, PointerEventData>(press, data, static (h, d) => h.OnPointerUp(d));
        var clickHandler = FindHandler<IPointerClickHandler>(hit);
        if (data.EligibleForClick && data.PointerClick is { } click && ReferenceEquals(click, clickHandler))
            Send<IPointerClickHandler, PointerEventData>(click, data, static (h, d) => h.OnPointerClick(d));
        if (data.IsDragging && data.PointerDrag is { } drag) Send<IEndDragHandler, PointerEventData>(drag, data, static (h, d) => h.OnEndDrag(d));
        data.PointerPress = data.PointerClick = data.PointerDrag = null;
        data.IsDragging = false;
        data.EligibleForClick = false;
    }

    private void UpdateHover(PointerEventData data, GameObject? hit)
    {
        var enter = FindHandler<IPointerEnterHandler>(hit);
        if (ReferenceEquals(enter, data.PointerEnter)) return;
        if (data.PointerEnter is { IsDestroyed: false } old) Send<IPointerExitHandler, PointerEventData>(old, data, static (h, d) => h.OnPointerExit(d));
        data.PointerEnter = enter;
        if (enter is not null) Send<IPointerEnterHandler, PointerEventData>(enter, data, static (h, d) => h.OnPointerEnter(d));
    }

    private void ForgetVanishedPointers()
    {
        foreach (var data in pointers.Values)
        {
            if (data.SeenThisFrame) continue;
            // A touch that ended without a release report: let go without a click.
            if (data.PointerPress is { } press) Send<IPointerUpHandler, PointerEventData>(press, data, static (h, d) => h.OnPointerUp(d));
            if (data.IsDragging && data.PointerDrag is { } drag) Send<IEndDragHandler, PointerEventData>(drag, data, static (h, d) => h.OnEndDrag(d));
            data.PointerPress = data.PointerClick = data.PointerDrag = null;
            data.IsDragging = false;
            if (data.PointerEnter is { IsDestroyed: false } old) Send<IPointerExitHandler, PointerEventData>(old, data, static (h, d) => h.OnPointerExit(d));
            data.PointerEnter = null;
            vanished.Add(data.PointerId);
        }
        // Every finger gets a new id, so pointers that are gone are forgotten (and their records reused).
        foreach (var id in vanished)
        {
            if (pointers.Remove(id, out var data)) spare.Push(data);
        }
        vanished.Clear();
    }

    /// <summary>The object of the topmost graphic under a window pixel on any canvas that receives pointers.</summary>
    public static GameObject? RaycastAll(Vector2 screenPoint)
    {
        sortedCanvases.Clear();
        var canvases = Canvas.Active;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].ReceivesPointer) sortedCanvases.Add(canvases[i]);
        if (sortedCanvases.Count == 0) return null;
        // Highest sorting order first; canvases must be up to date before they are hit tested.
        for (var i = 1; i < sortedCanvases.Count; i++)
        {
            var item = sortedCanvases[i];
            var j = i - 1;
            while (j >= 0 && sortedCanvases[j].SortingOrder < item.SortingOrder)
            {
                sortedCanvases[j + 1] = sortedCanvases[j];
                j--;
            }
            sortedCanvases[j + 1] = item;
        }
        foreach (var canvas in sortedCanvases)
        {
            canvas.Refresh();
            var g = canvas.Raycast(screenPoint);
            if (g is not null) return g.GameObject;
        }
        return null;
    }

    /// <summary>The nearest object from <paramref name="start"/> upward with an enabled component of type T.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var go = start; go is not null; go = go.Transform.Parent?.GameObject)
        {
            var list = go.Components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].IsActiveAndEnabled) return go;
        }
        return null;
    }

    // The callbacks are static lambdas that take their argument, so delivering an event allocates nothing.
    private static void Send<T, TArg>(GameObject target, TArg arg, Action<T, TArg> call) where T : class
    {
        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T handler && list[i].IsActiveAndEnabled)
            {
                try { call(handler, arg); }
                catch (Exception e) { Logging.Log.Error($"Interface handler on '{target.Name}' failed: {e}"); }
            }
        }
    }

    private static void Send<T>(GameObject target, Action<T> call) where T : class
    {
        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T handler && list[i].IsActiveAndEnabled)
            {
                try { call(handler); }
                catch (Exception e) { Logging.Log.Error($"Interface handler on '{target.Name}' failed: {e}"); }
            }
        }
    }
}
