using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Physics;
using Quarvelline.Engine.Rendering;
using Quarvelline.Maps;

namespace Quarvelline.Scenes.Kit;

public sealed partial class MapBuilder
{
    /// <summary>
    /// A lake or a sea: a moving translucent surface over a rectangle at <paramref name="level"/> m, and a solid
    /// slab whose top is the water level, so a drone that flies into the water hits it and cannot sink.
    /// With <paramref name="floor"/> (the colour of the ground at a point) the surface is opaque instead, each point
    /// showing the colour the translucent water would have over that ground, so the ground beneath it need not be
    /// drawn (<see cref="GroundHiddenBelow"/>) and no pixel is drawn twice.
    /// </summary>
    public GameObject Water(Vector2 center, Vector2 size, float level, Color color, float cell = 8f, Func<Vector2, Color>? floor = null)
    {
        var go = new GameObject("Water", Root.Transform);
        go.Transform.Position = new Vector3(center.X, level, center.Y);
        // A sea gets larger swells rather than more of them: the surface moves on the processor every frame.
        const int MaxCells = 48;
        var nx = Math.Clamp((int)MathF.Ceiling(size.X / cell), 1, MaxCells);
        var nz = Math.Clamp((int)MathF.Ceiling(size.Y / cell), 1, MaxCells);
        var b = new MeshBuilder { CurrentColor = Color.White };
        float dx = size.X / nx, dz = size.Y / nz, x0 = -size.X / 2f, z0 = -size.Y / 2f;
        for (var x = 0; x < nx; x++)
        for (var z = 0; z < nz; z++)
        {
            var a = new Vector3(x0 + x * dx, 0f, z0 + z * dz);
            b.Quad(a, a + new Vector3(0, 0, dz), a + new Vector3(dx, 0, dz), a + new Vector3(dx, 0, 0));
        }
        var mesh = b.ToMesh("Water");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        var alpha = color.A < 1f ? color.A : 0.7f;
        if (floor is null)
            renderer.SharedMaterial = new Material("Water", color with { A = alpha }) { Blend = BlendMode.Transparent, DoubleSided = true };
        else
        {
            var colors = new Color[mesh.VertexCount];
            for (var i = 0; i < colors.Length; i++)
            {
                var v = mesh.Vertices[i];
                colors[i] = Color.Lerp(floor(new Vector2(center.X + v.X, center.Y + v.Z)), color, alpha) with { A = 1f };
            }
            mesh.Colors = colors;
            renderer.SharedMaterial = new Material("Water", Color.White) { DoubleSided = true };
        }
        renderer.CastShadows = false;
        go.AddComponent<WaterSurface>().Configure(mesh);

        const float depth = 4f;
        var slab = new GameObject("Water Surface", go.Transform);
        slab.Transform.LocalPosition = new Vector3(0f, -depth / 2f, 0f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(size.X, depth, size.Y);
        return go;
    }
}
