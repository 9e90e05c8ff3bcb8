namespace Quarvelline.Engine.UI;

/// <summary>A glyph's place in the atlas and its box relative to the pen on the baseline (pixels, y down).</summary>
public readonly record struct AtlasGlyph(System.Numerics.Vector2 UvTopLeft, System.Numerics.Vector2 UvBottomRight, int X0, int Y0, int Width, int Height);
