namespace Quarvelline.Engine.Rendering;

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
