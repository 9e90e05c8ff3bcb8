using System.Numerics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Scenes.Kit;

public sealed partial class MapBuilder
{
    private static readonly Dictionary<(float, int), Mesh> frustums = new();

    /// <summary>The shared unit shape for a key; maps may be built on several threads at once (previews, tests).</summary>
    private static Mesh Frustum((float, int) key, Func<Mesh> make)
    {
        lock (frustums)
        {
            if (!frustums.TryGetValue(key, out var mesh)) frustums[key] = mesh = make();
            return mesh;
        }
    }

    /// <summary>
    /// A round tower (a chimney, a lighthouse, a silo) standing on <paramref name="foot"/>, narrowing from
    /// <paramref name="bottomRadius"/> to <paramref name="topRadius"/>; solid in steps just inside its outline.
    /// </summary>
    public void RoundTower(Vector3 foot, float bottomRadius, float topRadius, float height, Color color, int segments = 12)
    {
        if (height <= 0f || bottomRadius <= 0f) return;
        var taper = Math.Clamp(topRadius / bottomRadius, 0f, 1f);
        var key = (MathF.Round(taper, 3), segments);
        var mesh = Frustum(key, () =>
        {
            var b = new MeshBuilder();
            b.AddFrustum(Vector3.Zero, 1f, taper, 1f, segments);
            return b.ToMesh("Tower");
        });
        Mesh(mesh, Matrix4x4.CreateScale(bottomRadius, height, bottomRadius) * Matrix4x4.CreateTranslation(foot + new Vector3(0f, height / 2f, 0f)), color);
        var steps = Math.Clamp((int)MathF.Ceiling(height / 8f), 1, 8);
        for (var i = 0; i < steps; i++)
        {
            var t1 = (i + 1f) / steps;
            var r = bottomRadius + (topRadius - bottomRadius) * t1;
            var y = height * (i + 0.5f) / steps;
            SolidBox(foot + new Vector3(0f, y, 0f), new Vector3(r * 1.5f, height / steps, r * 1.5f), Quaternion.Identity);
        }
    }

    /// <summary>
    /// A flat round pad (a paved square, a plaza, a helipad) lying on the ground at <paramref name="center"/>, its
    /// top <paramref name="height"/> m up; not solid.
    /// </summary>
    public void RoundPad(Vector3 center, float radius, float height, Color color, int segments = 24)
    {
        if (radius <= 0f || height <= 0f) return;
        // Apart from the towers' shapes (keyed by their taper, never negative).
        var key = (-1f, segments);
        var mesh = Frustum(key, () =>
        {
            var b = new MeshBuilder();
            b.AddFrustum(Vector3.Zero, 1f, 1f, 1f, segments);
            // Its bottom lies in the ground.
            return WithoutUnderside(b.ToMesh("Pad"));
        });
        // Sunk as deep again as it stands, so a gentle slope never shows its edge floating.
        Mesh(mesh, Matrix4x4.CreateScale(radius, height * 2f, radius) * Matrix4x4.CreateTranslation(center), color);
    }

    /// <summary>
    /// A lattice tower (a lookout, a water tower's stand, a mast) standing on <paramref name="foot"/>: four legs
    /// leaning in from a square base to a smaller top, rings of beams every <paramref name="storey"/> m and crossed
    /// braces on every face above <paramref name="openBelow"/> m, so the bottom can be left open to fly through.
    /// All of it is solid.
    /// </summary>
    public void LatticeTower(Vector3 foot, float baseWidth, float topWidth, float height, Color color, float storey = 4f, float openBelow = 0f, float beam = 0.22f)
    {
        if (height <= 0f) return;
        float HalfAt(float y) => (baseWidth + (topWidth - baseWidth) * (y / height)) / 2f;
        Vector3 Corner(int i, float y)
        {
            var h = HalfAt(y);
            var sx = i is 0 or 3 ? -1f : 1f;
            var sz = i is 0 or 1 ? -1f : 1f;
            return foot + new Vector3(sx * h, y, sz * h);
        }
        for (var i = 0; i < 4; i++) Girder(Corner(i, 0f), Corner(i, height), beam * 1.4f, color);
        var levels = Math.Max(1, (int)MathF.Round(height / storey));
        for (var l = 1; l <= levels; l++)
        {
            var y0 = height * (l - 1) / levels;
            var y1 = height * l / levels;
            for (var i = 0; i < 4; i++)
            {
                var j = (i + 1) % 4;
                Girder(Corner(i, y1), Corner(j, y1), beam, color);
                if (y0 + 0.01f < openBelow) continue;
                Girder(Corner(i, y0), Corner(j, y1), beam * 0.7f, color);
                Girder(Corner(j, y0), Corner(i, y1), beam * 0.7f, color);
            }
        }
    }
}
