using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Rendering;
using Quarvelline.Maps;

namespace Quarvelline.Scenes.Kit;

public sealed partial class MapBuilder
{
    /// <summary>
    /// A turning rotor (a windmill's sails, a fan, a wind turbine) with its hub at <paramref name="hub"/>, facing
    /// along its heading and turning about that axis; its own object, outside the merged geometry, with a
    /// <c>Rotator</c>. The blades are not solid.
    /// </summary>
    public Rotator Rotor(Vector3 hub, float yaw, int blades, float bladeLength, float bladeWidth, Color color, float degreesPerSecond = 30f)
    {
        var b = new MeshBuilder { CurrentColor = color };
        b.AddBox(Vector3.Zero, new Vector3(bladeWidth * 1.4f, bladeWidth * 1.4f, bladeWidth));
        var mesh = b.ToMesh("Rotor Hub");
        var builder = new MeshBuilder();
        builder.Append(mesh, Matrix4x4.Identity, Color.White);
        var blade = MeshBuilder.Box(new Vector3(bladeWidth, bladeLength, 0.08f), color);
        var n = Math.Max(1, blades);
        for (var i = 0; i < n; i++)
        {
            var spin = Matrix4x4.CreateTranslation(0f, bladeLength / 2f + bladeWidth * 0.5f, 0f) * Matrix4x4.CreateRotationZ(MathF.Tau * i / n);
            builder.Append(blade, spin, Color.White);
        }
        var go = new GameObject("Rotor", Root.Transform);
        go.Transform.SetPositionAndRotation(hub, Rotation3.Euler(0f, yaw, 0f));
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = builder.ToMesh("Rotor");
        renderer.SharedMaterial = scenery;
        var rotator = go.AddComponent<Rotator>();
        rotator.Configure(Vector3.UnitZ, degreesPerSecond);
        return rotator;
    }
}
