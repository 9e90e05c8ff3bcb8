namespace Quarvelline.Engine.Rendering;

/// <summary>
/// The post effects a frame applies, each as the strength it runs at (0: not applied). Built from the volume's
/// active effects for a camera that asks for post-processing.
/// </summary>
public struct PostEffectSettings
{
    public float Bloom;
    public float Tonemapping;
    public float ColorAdjustments;
    public float Vignette;
    public float FilmGrain;
    public float ChromaticAberration;
    public float MotionBlur;

    /// <summary>Whether any effect of the full-screen post pass runs.</summary>
    public readonly bool Any => Bloom > 0f || Tonemapping > 0f || ColorAdjustments > 0f || Vignette > 0f || FilmGrain > 0f
        || ChromaticAberration > 0f || MotionBlur > 0f;

    /// <summary>The strength of one effect.</summary>
    public readonly float Get(PostEffectKind kind) => kind switch
    {
        PostEffectKind.Bloom => Bloom,
        PostEffectKind.Tonemapping => Tonemapping,
        PostEffectKind.ColorAdjustments => ColorAdjustments,
        PostEffectKind.Vignette => Vignette,
        PostEffectKind.FilmGrain => FilmGrain,
        PostEffectKind.ChromaticAberration => ChromaticAberration,
        PostEffectKind.MotionBlur => MotionBlur,
        _ => 0f,
    };

    /// <summary>One bit per running effect (bit = <see cref="PostEffectKind"/> value); picks the shader variant.</summary>
    public readonly int Mask
    {
        get
        {
            var mask = 0;
            for (var k = PostEffectKind.Bloom; k <= PostEffectKind.MotionBlur; k++)
                if (Get(k) > 0f) mask |= 1 << (int)k;
            return mask;
        }
    }

    /// <summary>The volume's active effects with a strength above 0; nothing without a volume.</summary>
    public static PostEffectSettings From(PostProcessVolume? volume)
    {
        var s = new PostEffectSettings();
        if (volume is null || volume.IsDestroyed || !volume.IsActiveAndEnabled) return s;
        var effects = volume.Profile.Effects;
        for (var i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (!e.Active) continue;
            var v = e.Intensity;
            switch (e.Kind)
            {
                case PostEffectKind.Bloom: s.Bloom = v; break;
                case PostEffectKind.Tonemapping: s.Tonemapping = v; break;
                case PostEffectKind.ColorAdjustments: s.ColorAdjustments = v; break;
                case PostEffectKind.Vignette: s.Vignette = v; break;
                case PostEffectKind.FilmGrain: s.FilmGrain = v; break;
                case PostEffectKind.ChromaticAberration: s.ChromaticAberration = v; break;
                case PostEffectKind.MotionBlur: s.MotionBlur = v; break;
            }
        }
        return s;
    }
}
