using System.Numerics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Engine.UI;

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
    /// The control a move in <paramref name="direction"/> goes to: among the other interactable controls on the same
    /// canvas whose centres lie ahead of this control's edge, the one that is most nearly straight ahead and nearest.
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
        // A move stays on this control's canvas: a screen drawn over another (settings over the flight HUD) must not
        // hand the selection to a control hidden under it.
        var canvas = RectTransform.Canvas;
        Selectable? best = null;
        var bestScore = float.NegativeInfinity;
        foreach (var s in all)
        {
            if (ReferenceEquals(s, this) || !s.IsInteractable() || s.Navigation == NavigationMode.None) continue;
            if (!ReferenceEquals(s.RectTransform.Canvas, canvas)) continue;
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
