using System.Globalization;
using System.Numerics;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Maps;

/// <summary>
/// A short hash of what a loaded map scene shows: every triangle of every mesh in world space with its colour
/// and material, the sky, fog colour, ambient light and sun, and the view a picture is taken from (what moves on
/// its own, turning props and water, is left out). It does not
/// depend on how the scene is split into meshes (triangles are summed, not chained), on which renderers happen
/// to be switched on, or on the drone; so a packed picture whose stamp still matches shows the map as it is built.
/// </summary>
public static class SceneFingerprint
{
    /// <summary>Changes when the stamp's recipe changes, so older stamps read as stale.</summary>
    private const ulong Recipe = 1;

    /// <summary>The stamp for a picture taken from <paramref name="view"/> in the scene now loaded.</summary>
    public static string Of(PreviewViewpoint view) => Format(Combine(OfScene(), OfView(view)));

    /// <summary>The hash of the scene's content (no view).</summary>
    public static ulong OfScene()
    {
        var leaveOut = new List<Transform>();
        foreach (var drone in GameObject.FindObjectsByType<DroneController>(includeInactive: true)) leaveOut.Add(drone.Transform);
        // What moves on its own (turning props, water) looks different at every moment: it is left out.
        foreach (var prop in GameObject.FindObjectsByType<Rotator>(includeInactive: true)) leaveOut.Add(prop.Transform);
        foreach (var water in GameObject.FindObjectsByType<WaterSurface>(includeInactive: true)) leaveOut.Add(water.Transform);
        foreach (var sea in GameObject.FindObjectsByType<SeaWaves>(includeInactive: true)) leaveOut.Add(sea.Transform);

        ulong sum = 0, count = 0;
        foreach (var renderer in GameObject.FindObjectsByType<MeshRenderer>(includeInactive: true))
        {
            var mesh = renderer.Mesh;
            if (mesh is null || renderer.IsDestroyed || Under(renderer.Transform, leaveOut)) continue;
            var material = renderer.SharedMaterial;
            var tint = renderer.EffectiveColor;
            var materialHash = material is null ? 0UL : Mix(Mix(Mix(Pack(material.Emission), (ulong)material.Blend),
                (material.Unlit ? 1UL : 0) | (material.IgnoreFog ? 2UL : 0) | (material.DoubleSided ? 4UL : 0)), Recipe);
            var world = renderer.Transform.LocalToWorldMatrix;
            var positions = mesh.Vertices;
            var colors = mesh.Colors;
            var indices = mesh.Indices;
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                var h = materialHash;
                for (var k = 0; k < 3; k++)
                {
                    var v = indices[i + k];
                    if ((uint)v >= (uint)positions.Length) { h = 0; break; }
                    var p = Vector3.Transform(positions[v], world);
                    var c = v < colors.Length ? colors[v] * tint : tint;
                    h = Mix(Mix(Mix(Mix(h, Quantize(p.X)), Quantize(p.Y)), Quantize(p.Z)), Pack(c));
                }
                if (h == 0) continue;
                sum += h;
                count++;
            }
        }

        var look = Mix(Mix(Mix(Mix(Mix(count, Pack(RenderSettings.SkyTopColor)), Pack(RenderSettings.SkyHorizonColor)),
            Pack(RenderSettings.SkyGroundColor)), Pack(RenderSettings.FogColor)), Pack(RenderSettings.AmbientColor));
        look = Mix(look, RenderSettings.FogEnabled ? 1UL : 0UL);
        var sun = RenderSettings.Sun;
        if (sun is not null && !sun.IsDestroyed)
        {
            var d = sun.Direction;
            look = Mix(Mix(Mix(Mix(look, Quantize(d.X * 100f)), Quantize(d.Y * 100f)), Quantize(d.Z * 100f)), Pack(sun.Color * sun.Intensity));
        }
        var graphics = GameObject.FindAnyObjectByType<Quarvelline.Graphics.GraphicsManager>(includeInactive: true);
        if (graphics is not null) look = Mix(look, Quantize(graphics.fogDistanceScale));
        return Mix(sum, look);
    }

    private static ulong OfView(PreviewViewpoint view)
    {
        var t = view.Transform;
        var p = t.Position;
        var f = t.Forward;
        var u = t.Up;
        var h = Mix(Mix(Mix(Recipe, Quantize(p.X)), Quantize(p.Y)), Quantize(p.Z));
        h = Mix(Mix(Mix(h, Quantize(f.X)), Quantize(f.Y)), Quantize(f.Z));
        h = Mix(Mix(Mix(h, Quantize(u.X)), Quantize(u.Y)), Quantize(u.Z));
        h = Mix(Mix(h, Quantize(view.fieldOfView)), view.showDrone ? 1UL : 0UL);
        if (view.showDrone) h = Mix(Mix(Mix(h, Quantize(view.dronePosition.X)), Quantize(view.dronePosition.Y)), Quantize(view.dronePosition.Z));
        return h;
    }

    private static bool Under(Transform t, List<Transform> roots)
    {
        for (var p = t; p is not null; p = p.Parent)
            foreach (var root in roots)
                if (ReferenceEquals(p, root)) return true;
        return false;
    }

    private static string Format(ulong hash) => hash.ToString("x16", CultureInfo.InvariantCulture);

    private static ulong Combine(ulong a, ulong b) => Mix(a, b);

    // Millimetres: well below what a picture shows, well above rounding noise.
    private static ulong Quantize(float v) => float.IsFinite(v) ? unchecked((ulong)(long)MathF.Round(v * 1000f)) : 0x7FF0UL;

    private static ulong Pack(Color c) => Byte(c.R) | Byte(c.G) << 8 | Byte(c.B) << 16 | Byte(c.A) << 24;

    private static ulong Byte(float v) => float.IsFinite(v) ? (ulong)Math.Clamp((int)MathF.Round(v * 255f), 0, 1023) : 1023UL;

    private static ulong Mix(ulong h, ulong v)
    {
        unchecked
        {
            var x = h ^ (v + 0x9E3779B97F4A7C15UL + (h << 6) + (h >> 2));
            x ^= x >> 30;
            x *= 0xBF58476D1CE4E5B9UL;
            x ^= x >> 27;
            x *= 0x94D049BB133111EBUL;
            x ^= x >> 31;
            return x;
        }
    }
}
