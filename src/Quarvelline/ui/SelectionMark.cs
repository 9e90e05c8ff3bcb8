using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;

namespace Quarvelline.UI;

/// <summary>
/// A frame around a control that shows where the keyboard and gamepad selection is (in the accent colour) and which
/// control the mouse is over (faint white). The control's own tints are too weak for that on the dark buttons.
/// </summary>
public sealed class SelectionMark : Component
{
    /// <summary>Width of the frame's edges, reference units.</summary>
    public const float Thickness = 5f;

    public static readonly Color HoverColor = new(1f, 1f, 1f, 0.5f);

    private readonly Image[] edges = new Image[4];
    private Selectable? control;
    private SelectionState shown = SelectionState.Normal;

    /// <summary>The colour the frame has now (transparent while the control is neither selected nor under the mouse).</summary>
    public Color FrameColor => edges[0]?.Color ?? default;

    /// <summary>Puts a frame on the control's rectangle, drawn over its children.</summary>
    public static SelectionMark Attach(Selectable control)
    {
        var mark = control.GameObject.AddComponent<SelectionMark>();
        mark.control = control;
        var rect = control.RectTransform;
        for (var i = 0; i < 4; i++)
        {
            var edge = UiFactory.CreateImage("Selection", rect, Color.Clear);
            var r = edge.RectTransform;
            // Left, right, bottom, top: each edge hugs one side of the control, inside it.
            r.AnchorMin = i switch { 1 => new Vector2(1, 0), 3 => new Vector2(0, 1), _ => Vector2.Zero };
            r.AnchorMax = i switch { 0 => new Vector2(0, 1), 2 => new Vector2(1, 0), _ => Vector2.One };
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.OffsetMin = i switch { 1 => new Vector2(-Thickness, 0), 3 => new Vector2(0, -Thickness), _ => Vector2.Zero };
            r.OffsetMax = i switch { 0 => new Vector2(Thickness, 0), 2 => new Vector2(0, Thickness), _ => Vector2.Zero };
            mark.edges[i] = edge;
        }
        return mark;
    }

    protected override void OnUpdate()
    {
        var c = control;
        if (c is null || c.IsDestroyed) return;
        var state = c.State;
        if (state == shown) return;
        shown = state;
        var color = state switch
        {
            SelectionState.Selected or SelectionState.Pressed => UiFactory.AccentColor,
            SelectionState.Highlighted => HoverColor,
            _ => Color.Clear,
        };
        foreach (var edge in edges) edge.Color = color;
    }
}
