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
