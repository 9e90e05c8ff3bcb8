namespace Quarvelline.Engine.Rendering;

/// <summary>A run of indices drawn with one texture and one scissor rectangle (window pixels, top-left origin).</summary>
public readonly record struct OverlayDrawCommand(Texture2D Texture, int IndexStart, int IndexCount, RectI? Clip);
