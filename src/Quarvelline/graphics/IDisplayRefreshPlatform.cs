namespace Quarvelline.Graphics;

/// <summary>What the display refresh request needs from the platform: the display's rates and a way to ask for one.</summary>
public interface IDisplayRefreshPlatform
{
    /// <summary>The refresh rate of the display's current mode, Hz.</summary>
    float CurrentRate { get; }

    /// <summary>Adds the refresh rate of every display mode the platform lists, in its order.</summary>
    void GetSupportedRates(List<float> rates);

    /// <summary>Asks the display to run at <paramref name="rate"/>; may throw.</summary>
    void Apply(float rate);
}
