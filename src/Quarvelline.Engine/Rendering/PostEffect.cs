namespace Quarvelline.Engine.Rendering;

/// <summary>One full-screen effect of a profile: whether it runs and how strongly.</summary>
public sealed class PostEffect
{
    private float intensity;

    public PostEffect(PostEffectKind kind, float intensity = 0.5f)
    {
        Kind = kind;
        Intensity = intensity;
    }

    public PostEffectKind Kind { get; }

    public bool Active { get; set; } = true;

    /// <summary>Strength 0..1 (NaN counts as 0).</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
