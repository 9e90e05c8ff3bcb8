using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Graphics;

/// <summary>The graphics content every map scene holds: the pipelines per shadow level, the post-processing volume and the manager.</summary>
public static class SceneGraphics
{
    /// <summary>Builds the volume and the manager into the scene being built; the manager applies once the scene exists.</summary>
    public static GraphicsManager Build(float fogDistanceScale = 1f)
    {
        var volumeObject = new GameObject("PostProcessVolume");
        var volume = volumeObject.AddComponent<PostProcessVolume>();
        var profile = volume.Profile;
        profile.Add(PostEffectKind.Bloom, 0.3f);
        profile.Add(PostEffectKind.Tonemapping, 1f);
        profile.Add(PostEffectKind.ColorAdjustments, 0.5f);
        profile.Add(PostEffectKind.Vignette, 0.2f);
        profile.Add(PostEffectKind.FilmGrain, 0.25f);
        profile.Add(PostEffectKind.ChromaticAberration, 0.15f);
        profile.Add(PostEffectKind.MotionBlur, 0.3f);

        var manager = new GameObject("GraphicsManager").AddComponent<GraphicsManager>();
        manager.volume = volume;
        manager.fogDistanceScale = fogDistanceScale;
        manager.shadowLevelAssets =
        [
            Pipeline("Quarvelline Shadows Off", ShadowLevel.Off),
            Pipeline("Quarvelline Shadows Low", ShadowLevel.Low),
            Pipeline("Quarvelline Shadows Medium", ShadowLevel.Medium),
            Pipeline("Quarvelline Shadows High", ShadowLevel.High),
        ];
        return manager;
    }

    private static RenderPipelineSettings Pipeline(string name, ShadowLevel level) => new(name)
    {
        ShadowDistance = GraphicsPresets.ShadowDistance(level),
        ShadowCascades = GraphicsPresets.ShadowCascades(level),
    };
}
