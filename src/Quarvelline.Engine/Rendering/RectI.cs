using System.Numerics;

namespace Quarvelline.Engine.Rendering;

/// <summary>A rectangle in whole pixels; in window space the origin is the top-left corner, y down.</summary>
public readonly record struct RectI(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;
    public int YMax => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public bool Contains(int x, int y) => x >= X && y >= Y && x < XMax && y < YMax;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public static RectI Intersect(RectI a, RectI b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.XMax, b.XMax);
        var y1 = Math.Min(a.YMax, b.YMax);
        return x1 <= x0 || y1 <= y0 ? new RectI(x0, y0, 0, 0) : new RectI(x0, y0, x1 - x0, y1 - y0);
    }
}
