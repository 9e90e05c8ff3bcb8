namespace Quarvelline.Engine.Rendering;

/// <summary>The steps a frame is drawn in, in the order they run.</summary>
public enum RenderPassKind
{
    /// <summary>Depth of the shadow casters seen from the sun, one pass per cascade.</summary>
    ShadowMap = 0,
    /// <summary>Clears the 3D target when no camera draws.</summary>
    Clear,
    /// <summary>Opaque meshes of one camera (the first one clears the target to the fog colour first).</summary>
    Opaque,
    /// <summary>The sky gradient behind the first camera's opaque meshes, on the pixels they left uncovered.</summary>
    Sky,
    /// <summary>Blended meshes and particles of one camera, far to near.</summary>
    Transparent,
    /// <summary>Resolves the multisampled target into the scene colour and depth, when a later pass cannot read the samples.</summary>
    Resolve,
    /// <summary>Bright parts of the scene, gathered at an eighth of the size, for the glow.</summary>
    BloomPrefilter,
    /// <summary>Blurs the glow.</summary>
    BloomBlur,
    /// <summary>The post effects in one full-screen pass (tonemapping, glow, colour, vignette, grain, fringes, motion blur).</summary>
    Post,
    /// <summary>Screen-space edge smoothing.</summary>
    Fxaa,
    /// <summary>Copies the 3D view to the window, stretched when drawn at a render scale below 1.</summary>
    Upscale,
    /// <summary>The interface lists (HUD, menus) at full window resolution.</summary>
    Overlay,
}
