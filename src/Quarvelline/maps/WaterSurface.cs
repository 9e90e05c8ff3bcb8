using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Maps;

/// <summary>Moves a water surface's vertices in slow, low swells about their rest height (a lake, a sea).</summary>
public sealed class WaterSurface : Component
{
    public float amplitude = 0.06f;
    /// <summary>Swell speed, radians per second.</summary>
    public float speed = 0.9f;

    private Mesh? mesh;
    private Vector3[] rest = Array.Empty<Vector3>();
    private Vector3[] moved = Array.Empty<Vector3>();

    public void Configure(Mesh surface)
    {
        mesh = surface;
        rest = (Vector3[])surface.Vertices.Clone();
        moved = new Vector3[rest.Length];
    }

    private SurfaceSteps steps = new();

    protected override void OnUpdate()
    {
        if (mesh is null || rest.Length == 0) return;
        var now = Time.TimeSeconds;
        if (!steps.Due(now)) return;
        var t = now * speed;
        for (var i = 0; i < rest.Length; i++)
        {
            var p = rest[i];
            moved[i] = p with { Y = p.Y + amplitude * (MathF.Sin(p.X * 0.21f + t) + MathF.Cos(p.Z * 0.17f + t * 0.8f)) * 0.5f };
        }
        // The same array each frame: the mesh takes it as changed and uploads it again.
        mesh.Vertices = moved;
    }
}
