using System.Numerics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Scenes.Kit;

public sealed partial class MapBuilder
{
    // Trees are what a map repeats most, so their parts have few sides and leave out faces nobody sees: a trunk's
    // ends (in the ground and in the crown) and, far away, a crown's underside.
    private static readonly Mesh TrunkMesh = Tube(6), FarTrunkMesh = Tube(3);
    private static readonly Mesh CrownConeMesh = MeshBuilder.Cone(0.5f, 1f, 8), FarCrownConeMesh = OpenCone(4);
    private static readonly Mesh CrownBlobMesh = MeshBuilder.Sphere(0.5f, 7, 4), FarCrownBlobMesh = OpenBlob(4, 3);

    private void TreeTrunk(Vector3 foot, float radius, float height, Color color, bool solid, bool farToo = true)
    {
        if (group == FarGroup && !farToo) return;
        var center = foot + new Vector3(0, height / 2f, 0);
        Add(group == FarGroup ? FarTrunkMesh : TrunkMesh, Matrix4x4.CreateScale(radius * 2f, height, radius * 2f) * Matrix4x4.CreateTranslation(center), color, scenery);
        if (solid) SolidBox(center, new Vector3(radius * 1.6f, height, radius * 1.6f), Quaternion.Identity);
    }

    private void TreeCone(Vector3 basePoint, float radius, float height, Color color, bool solid)
    {
        var center = basePoint + new Vector3(0, height / 2f, 0);
        Add(group == FarGroup ? FarCrownConeMesh : CrownConeMesh, Matrix4x4.CreateScale(radius * 2f, height, radius * 2f) * Matrix4x4.CreateTranslation(center), color, scenery);
        if (solid) SolidBox(center + new Vector3(0, -0.15f * height, 0), new Vector3(radius * 1.2f, height * 0.7f, radius * 1.2f), Quaternion.Identity);
    }

    private void TreeBlob(Vector3 center, Vector3 size, Color color, float yaw, bool solid)
    {
        var rotation = Quarvelline.Engine.Maths.Rotation3.Euler(0f, yaw, 0f);
        Add(group == FarGroup ? FarCrownBlobMesh : CrownBlobMesh, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), color, scenery);
        if (solid && !InDetail) SolidBox(center, size * 0.72f, rotation);
    }

    /// <summary>An open tube of radius 0.5 and height 1 centred on the origin (no ends).</summary>
    private static Mesh Tube(int sides)
    {
        var b = new MeshBuilder();
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            var b0 = new Vector3(MathF.Sin(a0) * 0.5f, -0.5f, MathF.Cos(a0) * 0.5f);
            var b1 = new Vector3(MathF.Sin(a1) * 0.5f, -0.5f, MathF.Cos(a1) * 0.5f);
            b.Quad(b0, b1, b1 + Vector3.UnitY, b0 + Vector3.UnitY);
        }
        return b.ToMesh("Trunk");
    }

    /// <summary>A sphere of radius 0.5 with few sides, without its bottom cap.</summary>
    private static Mesh OpenBlob(int segments, int rings)
    {
        var sphere = MeshBuilder.Sphere(0.5f, segments, rings);
        var b = new MeshBuilder();
        var v = sphere.Vertices;
        var idx = sphere.Indices;
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            var (p0, p1, p2) = (v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]);
            // The bottom cap's triangles all touch the sphere's lowest point.
            if (MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y)) < -0.4999f) continue;
            b.Triangle(p0, p1, p2);
        }
        return b.ToMesh("Crown");
    }

    /// <summary>A cone of radius 0.5 and height 1 centred on the origin, without its base.</summary>
    private static Mesh OpenCone(int sides)
    {
        var b = new MeshBuilder();
        var apex = new Vector3(0f, 0.5f, 0f);
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            b.Triangle(new Vector3(MathF.Sin(a0) * 0.5f, -0.5f, MathF.Cos(a0) * 0.5f), new Vector3(MathF.Sin(a1) * 0.5f, -0.5f, MathF.Cos(a1) * 0.5f), apex);
        }
        return b.ToMesh("Crown");
    }
}
