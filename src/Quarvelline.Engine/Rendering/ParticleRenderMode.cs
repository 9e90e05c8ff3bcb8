namespace Quarvelline.Engine.Rendering;

public enum ParticleRenderMode
{
    /// <summary>Squares that face the camera.</summary>
    Billboard = 0,

    /// <summary>Quads drawn along the particle's velocity, longer the faster it goes.</summary>
    StretchedBillboard = 1,

    /// <summary>A small mesh per particle, turned by the particle's 3D rotation.</summary>
    Mesh = 2,
}
