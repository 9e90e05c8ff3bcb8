using System.Numerics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Engine.UI;

/// <summary>Draws the graphic's shape four more times behind it, shifted diagonally, in the effect colour.</summary>
public sealed class Outline : UiBehaviour
{
    private Color effectColor = new(0, 0, 0, 0.5f);
    private Vector2 effectDistance = new(1, -1);

    public Color EffectColor { get => effectColor; set => SetVisual(ref effectColor, value); }

    /// <summary>The shift in canvas units (x right, y up).</summary>
    public Vector2 EffectDistance { get => effectDistance; set => SetVisual(ref effectDistance, value); }
}
