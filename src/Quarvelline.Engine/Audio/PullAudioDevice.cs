namespace Quarvelline.Engine.Audio;

/// <summary>A device that renders only when asked: tests and tools pull the mix on their own thread.</summary>
public sealed class PullAudioDevice : IAudioDevice
{
    private AudioMixer? mixer;

    public PullAudioDevice(int sampleRate = AudioSettings.DefaultSampleRate, int channels = 2)
    {
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name => "pull";
    public int SampleRate { get; }
    public int Channels { get; }
    public void Start(AudioMixer mixer) => this.mixer = mixer;

    /// <summary>Renders the next stretch of the mix into <paramref name="output"/> (interleaved).</summary>
    public void Pull(Span<float> output)
    {
        if (mixer is null) output.Clear();
        else mixer.Render(output);
    }

    /// <summary>Renders the next <paramref name="frames"/> frames into a new array.</summary>
    public float[] Pull(int frames)
    {
        var data = new float[Math.Max(0, frames) * Channels];
        Pull(data);
        return data;
    }

    public void Dispose() => mixer = null;
}
