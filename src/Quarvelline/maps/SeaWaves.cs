using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Maps;

/// <summary>
/// Rolls waves over a sea grid: a long swell and shorter waves travelling toward the shore, a cross chop, crests
/// lighter than troughs and the surface's normals following its slope, so the sea moves and glints out to the
/// horizon. The short waves fade out where the grid grows too coarse to carry them.
/// </summary>
public sealed class SeaWaves : Component
{
    /// <summary>Height of the long swell and of the shorter waves above their rest, m.</summary>
    public float swell = 0.32f, chop = 0.14f;
    /// <summary>Length of the long swell and of the shorter waves, m.</summary>
    public float swellLength = 34f, chopLength = 18f;
    /// <summary>How fast the crests travel, m/s.</summary>
    public float speed = 3.2f;
    /// <summary>Brightness of a trough against a crest (vertex colour, the material gives the sea's own colour).</summary>
    public float troughShade = 0.72f;

    // Each tile of the sea: its mesh, its vertices at rest and the arrays the waves are written into.
    private sealed class Surface(Mesh mesh)
    {
        public readonly Mesh Mesh = mesh;
        public readonly Vector3[] Rest = (Vector3[])mesh.Vertices.Clone();
        public readonly float[] FineWeight = new float[mesh.Vertices.Length];
        public readonly Vector3[] Moved = new Vector3[mesh.Vertices.Length];
        public readonly Vector3[] Normals = new Vector3[mesh.Vertices.Length];
        public readonly Color[] Colors = new Color[mesh.Vertices.Length];
    }

    private Surface[] surfaces = [];
    private Vector2 toward = new(0f, -1f);
    private SurfaceSteps steps = new();

    /// <summary>Moves the given meshes (tiles of one sea, each with its own vertices; their shared edges move alike).</summary>
    public void Configure(Vector2 shoreward, params Mesh[] meshes)
    {
        surfaces = new Surface[meshes.Length];
        toward = shoreward.LengthSquared() > 1e-8f ? Vector2.Normalize(shoreward) : new Vector2(0f, -1f);
        for (var s = 0; s < meshes.Length; s++)
        {
            var surface = surfaces[s] = new Surface(meshes[s]);
            // Short waves need a few grid lines per wave: weigh each vertex by how fine the grid is around it.
            var rest = surface.Rest;
            var weight = surface.FineWeight;
            Array.Fill(weight, 1f);
            var indices = surface.Mesh.Indices;
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                var edge = Vector3.Distance(rest[indices[t]], rest[indices[t + 1]]);
                var w = Math.Clamp((chopLength * 0.8f - edge) / (chopLength * 0.4f), 0f, 1f);
                for (var k = 0; k < 3; k++) weight[indices[t + k]] = MathF.Min(weight[indices[t + k]], w);
            }
        }
        // A point on the edge between two tiles takes the least weight either side gives it, so both copies of it
        // move alike and no crack opens along the edge.
        var shared = new Dictionary<Vector3, float>();
        foreach (var surface in surfaces)
            for (var i = 0; i < surface.Rest.Length; i++)
                shared[surface.Rest[i]] = shared.TryGetValue(surface.Rest[i], out var w) ? MathF.Min(w, surface.FineWeight[i]) : surface.FineWeight[i];
        foreach (var surface in surfaces)
            for (var i = 0; i < surface.Rest.Length; i++)
                surface.FineWeight[i] = shared[surface.Rest[i]];
        Wave(0f);
    }

    protected override void OnUpdate()
    {
        var now = Time.TimeSeconds;
        if (steps.Due(now)) Wave(now);
    }

    private void Wave(float time)
    {
        var ks = MathF.Tau / MathF.Max(1f, swellLength);
        var kc = MathF.Tau / MathF.Max(1f, chopLength);
        var ws = ks * speed;
        var wc = kc * speed * 0.8f;
        var across = new Vector2(-toward.Y, toward.X);
        var top = swell + chop;
        foreach (var surface in surfaces)
        {
            var rest = surface.Rest;
            for (var i = 0; i < rest.Length; i++)
            {
                var p = rest[i];
                var along = p.X * toward.X + p.Z * toward.Y;
                var side = p.X * across.X + p.Z * across.Y;
                var f = surface.FineWeight[i];
                // Phases grow along the direction of travel, so the crests roll toward the shore.
                var a1 = ks * along - ws * time;
                var a2 = kc * (along * 0.9f + side * 0.44f) - wc * time + 1.3f;
                var a3 = kc * 0.7f * (side * 0.8f - along * 0.6f) - wc * 0.6f * time + 0.4f;
                var h = swell * MathF.Sin(a1) + f * chop * (MathF.Sin(a2) + 0.5f * MathF.Sin(a3));
                // Slope along and across the travel, for the normal.
                var dAlong = swell * ks * MathF.Cos(a1) + f * chop * kc * (0.9f * MathF.Cos(a2) - 0.5f * 0.42f * MathF.Cos(a3));
                var dSide = f * chop * kc * (0.44f * MathF.Cos(a2) + 0.5f * 0.56f * MathF.Cos(a3));
                var dx = dAlong * toward.X + dSide * across.X;
                var dz = dAlong * toward.Y + dSide * across.Y;
                surface.Moved[i] = p with { Y = p.Y + h };
                surface.Normals[i] = Vector3.Normalize(new Vector3(-dx, 1f, -dz));
                var crest = Math.Clamp((h / top + 1f) * 0.5f, 0f, 1f);
                var shade = troughShade + (1f - troughShade) * crest * crest;
                surface.Colors[i] = new Color(shade, shade, shade, 1f);
            }
            // The same arrays each step: the mesh takes them as changed, and the renderer uploads the tiles it draws.
            surface.Mesh.Vertices = surface.Moved;
            surface.Mesh.Normals = surface.Normals;
            surface.Mesh.Colors = surface.Colors;
        }
    }
}
