using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quarvelline.Engine.Rendering;

/// <summary>One mesh to draw this frame for one camera.</summary>
internal struct DrawItem
{
    public MeshRenderer Renderer;
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 Model;
    /// <summary>Opaque: how near the bounds come to the camera (m); blended: the squared distance of their centre.</summary>
    public float Distance;
    /// <summary>World centre and radius of a sphere round the bounds.</summary>
    public Vector3 Centre;
    public float Radius;
    public int MaterialKey;
}

/// <summary>
/// Collects what one camera sees: renderers on its layers whose bounds meet the view frustum, opaque ones near to
/// far (then by material), blended ones far to near. Arrays are reused from frame to frame.
/// </summary>
internal sealed class RenderQueue
{
    private DrawItem[] opaque = new DrawItem[256];
    private DrawItem[] blended = new DrawItem[64];
    // Cached delegates: sorting a span with them allocates nothing.
    private static readonly Comparison<DrawItem> opaqueOrder = CompareOpaque;
    private static readonly Comparison<DrawItem> farToNear = static (a, b) => b.Distance.CompareTo(a.Distance);

    public int OpaqueCount { get; private set; }
    public int BlendedCount { get; private set; }
    public int CulledCount { get; private set; }

    public ReadOnlySpan<DrawItem> Opaque => opaque.AsSpan(0, OpaqueCount);
    public ReadOnlySpan<DrawItem> Blended => blended.AsSpan(0, BlendedCount);

    /// <summary>Frustum culling per renderer; on by default.</summary>
    public bool FrustumCulling { get; set; } = true;

    /// <summary>
    /// Collects the renderers to draw; with <paramref name="shadowCasters"/> only opaque ones that cast shadows,
    /// culled by the light's box.
    /// </summary>
    public void Build(IReadOnlyList<MeshRenderer> renderers, int cullingMask, in Matrix4x4 viewProjection, Vector3 cameraPosition,
        bool shadowCasters = false)
    {
        OpaqueCount = BlendedCount = CulledCount = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.DrawnOnLayers(cullingMask)) continue;
            var mesh = r.Mesh!;
            var material = r.SharedMaterial!;
            if (shadowCasters && (!r.CastShadows || material.Blend != BlendMode.Opaque)) continue;

            var model = r.Transform.LocalToWorldMatrix;
            if (FrustumCulling && !ClipBox.Intersects(mesh.BoundsMin, mesh.BoundsMax, model * viewProjection))
            {
                CulledCount++;
                continue;
            }

            var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, model);
            var item = new DrawItem
            {
                Renderer = r,
                Mesh = mesh,
                Material = material,
                Model = model,
                Centre = centre,
                Radius = BoundingRadius((mesh.BoundsMax - mesh.BoundsMin) * 0.5f, model),
                MaterialKey = RuntimeHelpers.GetHashCode(material),
            };
            if (material.Blend == BlendMode.Opaque)
            {
                // How near the mesh's bounds come to the camera: opaque meshes are drawn nearest first, so what
                // they hide is rejected by the depth test before it is shaded.
                item.Distance = MathF.Max(0f, Vector3.Distance(centre, cameraPosition) - item.Radius);
                if (OpaqueCount == opaque.Length) Array.Resize(ref opaque, opaque.Length * 2);
                opaque[OpaqueCount++] = item;
            }
            else
            {
                item.Distance = Vector3.DistanceSquared(centre, cameraPosition);
                if (BlendedCount == blended.Length) Array.Resize(ref blended, blended.Length * 2);
                blended[BlendedCount++] = item;
            }
        }
        if (OpaqueCount > 1) opaque.AsSpan(0, OpaqueCount).Sort(opaqueOrder);
        if (BlendedCount > 1) blended.AsSpan(0, BlendedCount).Sort(farToNear);
    }

    /// <summary>Drops the references held from the last build, so destroyed scenes can be collected.</summary>
    public void Release()
    {
        Array.Clear(opaque, 0, OpaqueCount);
        Array.Clear(blended, 0, BlendedCount);
        OpaqueCount = BlendedCount = 0;
    }

    /// <summary>Radius of a sphere round a box of these half extents under the matrix: its longest transformed half diagonal.</summary>
    internal static float BoundingRadius(Vector3 half, in Matrix4x4 model)
    {
        var a = Vector3.TransformNormal(half, model).LengthSquared();
        var b = Vector3.TransformNormal(half with { X = -half.X }, model).LengthSquared();
        var c = Vector3.TransformNormal(half with { Y = -half.Y }, model).LengthSquared();
        var d = Vector3.TransformNormal(half with { Z = -half.Z }, model).LengthSquared();
        return MathF.Sqrt(MathF.Max(MathF.Max(a, b), MathF.Max(c, d)));
    }

    private static int CompareOpaque(DrawItem a, DrawItem b)
    {
        if (a.Distance != b.Distance) return a.Distance.CompareTo(b.Distance);
        if (a.MaterialKey != b.MaterialKey) return a.MaterialKey.CompareTo(b.MaterialKey);
        return RuntimeHelpers.GetHashCode(a.Mesh).CompareTo(RuntimeHelpers.GetHashCode(b.Mesh));
    }
}
