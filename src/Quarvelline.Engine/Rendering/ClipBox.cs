using System.Numerics;

namespace Quarvelline.Engine.Rendering;

/// <summary>The renderer's view test of a mesh's bounds, for tools that count what a view draws.</summary>
public static class ClipBox
{
    /// <summary>
    /// False only when the box (local bounds under a local-to-clip matrix) lies wholly outside one clip plane.
    /// A NaN anywhere keeps the box (drawing too much is safer than losing an object).
    /// </summary>
    public static bool Intersects(Vector3 min, Vector3 max, in Matrix4x4 localToClip)
    {
        int left = 0, right = 0, bottom = 0, top = 0, near = 0, far = 0;
        for (var k = 0; k < 8; k++)
        {
            var p = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
            var c = Vector4.Transform(new Vector4(p, 1f), localToClip);
            if (c.X < -c.W) left++;
            if (c.X > c.W) right++;
            if (c.Y < -c.W) bottom++;
            if (c.Y > c.W) top++;
            if (c.Z < -c.W) near++;
            if (c.Z > c.W) far++;
        }
        return left < 8 && right < 8 && bottom < 8 && top < 8 && near < 8 && far < 8;
    }
}
