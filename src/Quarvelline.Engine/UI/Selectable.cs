using System.Numerics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Engine.UI;

/// <summary>The tints a control lays over its target graphic in each state.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1f)
{
    public static ColorBlock Default => new(
        new Color(1, 1, 1, 1),
        new Color(0.96f, 0.96f, 0.96f, 1),
        new Color(0.78f, 0.78f, 0.78f, 1),
        new Color(0.96f, 0.96f, 0.96f, 1),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

public enum NavigationMode { None = 0, Automatic = 1 }

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// Base of the controls: interactable switch, tint states, selection, and automatic navigation to the nearest
/// control in the direction of a move.
/// </summary>
public abstract class Selectable : UiBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    private static readonly List<Selectable> all = new();

    private bool interactable = true;
    private ColorBlock colors = ColorBlock.Default;
    private Graphic? targetGraphic;
    private bool pointerInside, pointerDown, hasSelection;

    /// <summary>Every enabled control on an active object.</summary>
    public static IReadOnlyList<Selectable> All => all;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (!SetField(ref interactable, value)) return;
            if (!value && EventSystem.Current is { } es && ReferenceEquals(es.CurrentSelected, GameObject)) es.SetSelectedGameObject(null);
            ApplyTint();
        }
    }

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            if (SetField(ref colors, value)) ApplyTint();
        }
    }

    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (SetField(ref targetGraphic, value)) ApplyTint();
        }
    }

    public NavigationMode Navigation { get; set; } = NavigationMode.Automatic;

    public SelectionState State
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public bool IsSelected => hasSelection;

    public bool IsInteractable() => interactable && IsActiveAndEnabled;

    protected override void OnEnable()
    {
        if (!all.Contains(this)) all.Add(this);
        ApplyTint();
    }

    protected override void OnDisable()
    {
        all.Remove(this);
        pointerInside = pointerDown = false;
        ApplyTint();
    }

    /// <summary>Makes this control the selected one of the event system.</summary>
    public void Select()
    {
        if (EventSystem.Current is { } es) es.SetSelectedGameObject(GameObject);
        else OnSelect();
    }

    protected void ApplyTint()
    {
        var g = targetGraphic;
        if (g is null || g.IsDestroyed) return;
        var c = State switch
        {
            SelectionState.Highlighted => colors.Highlighted,
            SelectionState.Pressed => colors.Pressed,
            SelectionState.Selected => colors.Selected,
            SelectionState.Disabled => colors.Disabled,
            _ => colors.Normal,
        };
        var k = float.IsFinite(colors.ColorMultiplier) ? colors.ColorMultiplier : 1f;
        g.Tint = new Color(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), Math.Clamp(c.A * k, 0, 1));
    }

    public virtual void OnPointerEnter(PointerEventData e) { pointerInside = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData e) { pointerInside = false; ApplyTint(); }
    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) { pointerDown = true; ApplyTint(); } }
    public virtual void OnPointerUp(PointerEventData e) { pointerDown = false; ApplyTint(); }
    public virtual void OnSelect() { hasSelection = true; ApplyTint(); }
    public virtual void OnDeselect() { hasSelection = false; ApplyTint(); }

    public virtual void OnMove(MoveDirection direction)
    {
        var next = FindSelectable(direction);
        if (next is not null) next.Select();
    }

    /// <summary>
    /// The control a move in <paramref name="direction"/> goes to: among the other interactable controls whose centres
    /// lie ahead of this control's edge, the one that is most nearly straight ahead and nearest.
    /// </summary>
    public Selectable? FindSelectable(MoveDirection direction)
    {
        if (direction == MoveDirection.None) return null;
        // Screen space with y up, so "up" is +y.
        var dir = direction switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, 1),
            _ => new Vector2(0, -1),
        };
        var from = EdgePoint(this, dir);
        Selectable? best = null;
        var bestScore = float.NegativeInfinity;
        foreach (var s in all)
        {
            if (ReferenceEquals(s, this) || !s.IsInteractable() || s.Navigation == NavigationMode.None) continue;
            var to = Center(s);
            var v = to - from;
            var dot = Vector2.Dot(dir, v);
            if (dot <= 0) continue;
            var score = dot / v.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    private static Vector2 Center(Selectable s)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        s.RectTransform.GetScreenCorners(c);
        var m = (c[0] + c[2]) * 0.5f;
        return new Vector2(m.X, -m.Y);
    }

    private static Vector2 EdgePoint(Selectable s, Vector2 dir)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        s.RectTransform.GetScreenCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        var center = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        var p = center + new Vector2(dir.X * half.X, -dir.Y * half.Y);
        return new Vector2(p.X, -p.Y);
    }
}

/// <summary>A push button: its click listeners run in the order they were added, on a pointer click or submit.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e) => Press();

    public void OnSubmit() => Press();

    /// <summary>Clicks the button from code, as a player would.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>An on/off switch that shows its check mark graphic while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool isOn;
    private Graphic? graphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowState();
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shows a state without telling the listeners (and so without the click).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        SetVisualDirty();
        ShowState();
        if (notify) OnValueChanged.Invoke(value);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowState();
    }

    private void ShowState()
    {
        if (graphic is { IsDestroyed: false }) graphic.ShownAlpha = isOn ? 1f : 0f;
    }

    public void OnPointerClick(PointerEventData e) => Flip();

    public void OnSubmit() => Flip();

    private void Flip()
    {
        if (!IsInteractable()) return;
        IsOn = !isOn;
    }
}
