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

/// <summary>A rectangle in (fractional) pixels; in window space the origin is the top-left corner, y down.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < XMax && p.Y < YMax;

    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
