using System.Numerics;
using Quarvelline.Effects;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.UI;

namespace Quarvelline.Scenes;

/// <summary>Builds the crash effects, the video noise and the on-screen display of a map around its drone.</summary>
internal static class EffectsFactory
{
    public sealed record EffectParts(CrashEffects Crash, VideoNoise Noise, FpvOsd Osd);

    public static EffectParts Build(DroneFactory.DroneParts parts)
    {
        var crash = new GameObject("CrashEffects").AddComponent<CrashEffects>();
        crash.drone = parts.Drone;
        crash.sparkMaterial = new Material("Spark", Color.White) { Unlit = true, Blend = BlendMode.Additive, DoubleSided = true };
        crash.smokeMaterial = new Material("Smoke", Color.White) { Unlit = true, Blend = BlendMode.Transparent, DoubleSided = true };
        crash.debrisMaterial = new Material("Debris", Color.White) { DoubleSided = true };
        crash.debrisMesh = FragmentMesh();

        var noise = new GameObject("VideoNoise").AddComponent<VideoNoise>();
        noise.drone = parts.Drone;
        noise.cameraRig = parts.Rig;

        var osd = new GameObject("FpvOsd").AddComponent<FpvOsd>();
        osd.drone = parts.Drone;
        osd.cameraRig = parts.Rig;
        return new EffectParts(crash, noise, osd);
    }

    /// <summary>A chip of frame about one unit across (particles scale it by their size): a thin, uneven wedge.</summary>
    public static Mesh FragmentMesh()
    {
        var b = new MeshBuilder();
        var top = new[] { new Vector3(-0.5f, 0.12f, -0.35f), new Vector3(0.45f, 0.12f, -0.45f), new Vector3(0.2f, 0.12f, 0.5f) };
        var bottom = new Vector3[3];
        for (var i = 0; i < 3; i++) bottom[i] = top[i] with { Y = -0.12f };
        b.Triangle(top[0], top[2], top[1]);
        b.Triangle(bottom[0], bottom[1], bottom[2]);
        for (var i = 0; i < 3; i++)
        {
            var j = (i + 1) % 3;
            b.Quad(bottom[i], top[i], top[j], bottom[j]);
        }
        // Carbon with one face in the frame's accent colour.
        var mesh = b.ToMesh("Fragment");
        var colors = mesh.Colors;
        for (var i = 0; i < colors.Length; i++) colors[i] = i < 3 ? new Color(1f, 0.35f, 0.05f) : new Color(0.16f, 0.16f, 0.18f);
        mesh.Colors = colors;
        return mesh;
    }
}
