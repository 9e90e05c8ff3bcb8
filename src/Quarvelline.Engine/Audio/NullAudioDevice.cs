namespace Quarvelline.Engine.Audio;

/// <summary>No sound card: nothing is rendered and the game goes on.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public NullAudioDevice(int sampleRate = AudioSettings.DefaultSampleRate, int channels = 2)
    {
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name => "null";
    public int SampleRate { get; }
    public int Channels { get; }
    public void Start(AudioMixer mixer) { }
    public void Dispose() { }
}
