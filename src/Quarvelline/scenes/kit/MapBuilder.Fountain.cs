using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.Maps;

namespace Quarvelline.Scenes.Kit;

public sealed partial class MapBuilder
{
    /// <summary>
    /// A fountain on the ground at <paramref name="center"/>: a square stone basin of edge <paramref name="size"/>
    /// with moving water in it, a two-tier pedestal in the middle, and a crown of arching jets that slowly turns.
    /// </summary>
    public void Fountain(Vector3 center, float size, float rimHeight, Color stone, Color water)
    {
        const float rim = 0.5f;
        var half = size / 2f;
        for (var i = 0; i < 4; i++)
        {
            var along = i < 2;
            var k = i % 2 == 0 ? -1f : 1f;
            var offset = along ? new Vector3(0f, 0f, k * (half - rim / 2f)) : new Vector3(k * (half - rim / 2f), 0f, 0f);
            var extent = along ? new Vector3(size, rimHeight, rim) : new Vector3(rim, rimHeight, size - 2f * rim);
            Box(center + offset + new Vector3(0f, rimHeight / 2f, 0f), extent, stone);
        }
        var level = center.Y + rimHeight - 0.15f;
        Water(new Vector2(center.X, center.Z), new Vector2(size - 2f * rim, size - 2f * rim), level, water, cell: 1.5f);
        Cylinder(center, 0.7f, 1.7f, stone);
        Cylinder(center + new Vector3(0f, 1.7f, 0f), 2f, 0.3f, stone);
        Cylinder(center + new Vector3(0f, 2f, 0f), 0.35f, 1.1f, stone);
        Cylinder(center + new Vector3(0f, 3.1f, 0f), 0.9f, 0.2f, stone);
        WaterJets(center + new Vector3(0f, 3.3f, 0f), half - rim - 0.6f, level, 8, water);
    }

    /// <summary>
    /// A crown of translucent water jets rising from <paramref name="top"/> and arching out to fall at
    /// <paramref name="reach"/> m on the surface at <paramref name="surface"/>; its own object, turning slowly
    /// about the vertical so the water reads as moving. Not solid.
    /// </summary>
    public Rotator WaterJets(Vector3 top, float reach, float surface, int jets, Color water)
    {
        var b = new MeshBuilder();
        var drop = MathF.Max(0.5f, top.Y - surface);
        const int pieces = 7;
        var n = Math.Max(1, jets);
        for (var j = 0; j < n; j++)
        {
            var a = MathF.Tau * j / n;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            Vector3 Point(float t) => dir * (reach * t) + new Vector3(0f, 1.6f * 4f * t * (1f - t) - drop * t * t, 0f);
            for (var i = 0; i < pieces; i++)
            {
                var p0 = Point(i / (float)pieces);
                var p1 = Point((i + 1) / (float)pieces);
                var d = p1 - p0;
                var r = Quarvelline.Engine.Maths.Rotation3.LookRotation(Vector3.Normalize(d));
                b.Append(MeshBuilder.Box(new Vector3(0.16f, 0.16f, d.Length() + 0.05f)), Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation((p0 + p1) / 2f), Color.White);
            }
        }
        // The centre spout.
        b.AddFrustum(new Vector3(0f, 0.9f, 0f), 0.22f, 0.05f, 1.8f, 6);
        var go = new GameObject("Water Jets", Root.Transform);
        go.Transform.Position = top;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = b.ToMesh("Water Jets");
        var light = Color.Lerp(water, Color.White, 0.55f);
        renderer.SharedMaterial = new Material("Water Jets", light with { A = 0.6f }) { Blend = BlendMode.Transparent, Emission = light * 0.15f };
        renderer.CastShadows = false;
        var rotator = go.AddComponent<Rotator>();
        rotator.Configure(Vector3.UnitY, 25f);
        return rotator;
    }
}
