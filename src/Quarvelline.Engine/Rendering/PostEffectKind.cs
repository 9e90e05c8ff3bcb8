/*
 * Numbers the post effects 0 to 6, their bit positions in PostEffectSettings.Mask.
 */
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
