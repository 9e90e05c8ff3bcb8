namespace Quarvelline.Engine.Rendering;

/// <summary>Draws a mesh with a shared material at the object's world pose.</summary>
public sealed class MeshRenderer : Component
{
    private static readonly List<MeshRenderer> all = new();
    private int registryIndex = -1;

    /// <summary>Every renderer that is enabled on an active object, in no particular order.</summary>
    public static IReadOnlyList<MeshRenderer> AllEnabled => all;

    public Mesh? Mesh { get; set; }
    public Material? SharedMaterial { get; set; }

    /// <summary>Replaces the material's base colour for this renderer only; the shared material stays as it is.</summary>
    public Color? ColorOverride { get; set; }

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Set by static batching on renderers folded into a merged mesh.</summary>
    public bool IsBatched { get; internal set; }

    public Color EffectiveColor => ColorOverride ?? SharedMaterial?.BaseColor ?? Color.White;

    /// <summary>
    /// Whether a camera with this culling mask draws the renderer, its bounds aside: it has a mesh with triangles
    /// and a material, is enabled on an active object and lies on one of the mask's layers (-1: every layer).
    /// </summary>
    public bool DrawnOnLayers(int cullingMask)
    {
        if (Mesh is not { TriangleCount: > 0 } || SharedMaterial is null || IsDestroyed) return false;
        var go = GameObject;
        if (!go.ActiveInHierarchy || !Enabled) return false;
        var layer = go.Layer;
        return cullingMask == -1 || ((uint)layer <= 31 && (cullingMask & (1 << layer)) != 0);
    }

    protected override void OnEnable()
    {
        if (IsRegistered) return;
        registryIndex = all.Count;
        all.Add(this);
    }

    // A copy made by cloning carries the original's index, so the slot itself is checked.
    private bool IsRegistered => registryIndex >= 0 && registryIndex < all.Count && ReferenceEquals(all[registryIndex], this);

    // Swap-remove keeps disabling thousands of batched renderers cheap.
    protected override void OnDisable()
    {
        if (!IsRegistered) return;
        var i = registryIndex;
        registryIndex = -1;
        var last = all.Count - 1;
        if (i != last)
        {
            var moved = all[last];
            all[i] = moved;
            moved.registryIndex = i;
        }
        all.RemoveAt(last);
    }
}
