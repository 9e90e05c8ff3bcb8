namespace Quarvelline.Engine.Rendering;

public enum PostEffectKind
{
    Bloom = 0,
    Tonemapping,
    ColorAdjustments,
    Vignette,
    FilmGrain,
    ChromaticAberration,
    MotionBlur,
}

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

/// <summary>The effects a volume applies; at most one of each kind.</summary>
public sealed class PostProcessProfile
{
    private readonly List<PostEffect> effects = new();

    public IReadOnlyList<PostEffect> Effects => effects;

    /// <summary>The effect of that kind, added when the profile lacks it.</summary>
    public PostEffect Add(PostEffectKind kind, float intensity = 0.5f)
    {
        if (TryGet(kind, out var existing)) return existing;
        var effect = new PostEffect(kind, intensity);
        effects.Add(effect);
        return effect;
    }

    public bool TryGet(PostEffectKind kind, out PostEffect effect)
    {
        foreach (var e in effects)
            if (e.Kind == kind) { effect = e; return true; }
        effect = null!;
        return false;
    }

    /// <summary>The effect of that kind, or null when the profile has none.</summary>
    public PostEffect? Get(PostEffectKind kind) => TryGet(kind, out var e) ? e : null;
}

/// <summary>A scene's post-processing: a profile of effects applied to every camera that asks for post-processing.</summary>
public sealed class PostProcessVolume : Component
{
    private static readonly List<PostProcessVolume> all = new();

    public PostProcessProfile Profile { get; set; } = new();

    /// <summary>The volume the renderer applies: the one enabled last; null when none is.</summary>
    public static PostProcessVolume? Active => all.Count > 0 ? all[^1] : null;

    protected override void OnEnable() => all.Add(this);
    protected override void OnDisable() => all.Remove(this);
}
