namespace Quarvelline.Engine.Audio;

/// <summary>Where the mix goes. A device pulls samples from the mixer on its own schedule.</summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }
    int SampleRate { get; }
    int Channels { get; }

    /// <summary>Starts pulling from <paramref name="mixer"/> (made for this device's rate and channels).</summary>
    void Start(AudioMixer mixer);
}
