namespace Quarvelline.Engine.Rendering;

/// <summary>Draws a mesh with a shared material at the object's world pose.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? SharedMaterial { get; set; }

    /// <summary>Replaces the material's base colour for this renderer only; the shared material stays as it is.</summary>
    public Color? ColorOverride { get; set; }

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Set by static batching on renderers folded into a merged mesh.</summary>
    public bool IsBatched { get; internal set; }

    public Color EffectiveColor => ColorOverride ?? SharedMaterial?.BaseColor ?? Color.White;
}
