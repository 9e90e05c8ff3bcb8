namespace Quarvelline.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> window pixels.</summary>
    ConstantPixelSize = 0,
    /// <summary>The canvas scales with the window from a reference resolution.</summary>
    ScaleWithScreenSize = 1,
}
