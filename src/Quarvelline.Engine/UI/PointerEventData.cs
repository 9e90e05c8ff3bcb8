using System.Numerics;

namespace Quarvelline.Engine.UI;

/// <summary>What a handler learns about a pointer event.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the last event, window pixels (y down).</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    public bool IsDragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public GameObject? PointerEnter { get; internal set; }
    public GameObject? PointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    public GameObject? PointerClick { get; internal set; }
    internal bool SeenThisFrame;
}
