using System.Numerics;

namespace Quarvelline.Engine.Rendering;

/// <summary>One overlay vertex: window pixels (origin top-left, y down), texture coordinates, RGBA8 colour.</summary>
public struct OverlayVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public uint Color;

    public OverlayVertex(Vector2 position, Vector2 uv, uint color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
