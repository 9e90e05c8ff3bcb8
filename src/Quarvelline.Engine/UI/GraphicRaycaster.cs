namespace Quarvelline.Engine.UI;

/// <summary>Marks a canvas as a target for pointer presses and clicks.</summary>
public sealed class GraphicRaycaster : UiBehaviour
{
}
