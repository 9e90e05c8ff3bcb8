namespace Quarvelline.Drone;

/// <summary>Render layers of the drone's own parts.</summary>
public static class DroneLayers
{
    /// <summary>The propeller discs. From the first-person camera they would sit edge-on at the screen's sides.</summary>
    public const int Props = 8;

    /// <summary>What the first-person camera draws: everything but the drone's own propellers.</summary>
    public const int FpvCullingMask = ~(1 << Props);
}
