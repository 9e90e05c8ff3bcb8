using System.Numerics;

namespace Quarvelline.Maps;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct WorldBox(Vector3 Center, Vector3 Size)
{
    public Vector3 Min => Center - Size * 0.5f;
    public Vector3 Max => Center + Size * 0.5f;

    /// <summary>Whether the point lies inside or on the box; an axis whose size is not a number does not bound.</summary>
    public bool Contains(Vector3 p) => Inside(p.X, Center.X, Size.X) && Inside(p.Y, Center.Y, Size.Y) && Inside(p.Z, Center.Z, Size.Z);

    private static bool Inside(float p, float center, float size)
    {
        if (float.IsNaN(size)) return true;
        // A negative size is read as its magnitude, so a sign slip never turns the whole map into "outside".
        var half = MathF.Abs(size) * 0.5f;
        return p >= center - half && p <= center + half;
    }
}
