namespace Quarvelline.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of an element's children to its rectangle.</summary>
public sealed class RectMask : UiBehaviour
{
}
