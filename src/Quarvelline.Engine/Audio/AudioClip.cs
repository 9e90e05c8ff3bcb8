namespace Quarvelline.Engine.Audio;

/// <summary>
/// A sound held in memory as interleaved float samples. Clips are never unloaded by the engine; a clip that was
/// destroyed keeps its samples, so a voice still playing it on the audio thread finishes cleanly.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] data;

    private AudioClip(string name, int frames, int channels, int frequency, float[] data)
    {
        Name = name;
        Frames = frames;
        Channels = channels;
        Frequency = frequency;
        this.data = data;
    }

    /// <summary>
    /// Makes a clip of <paramref name="lengthSamples"/> frames from a copy of <paramref name="samples"/>
    /// (interleaved, missing samples read as silence). Length, channel count and rate are raised to at least 1.
    /// </summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, ReadOnlySpan<float> samples)
    {
        var frames = Math.Max(1, lengthSamples);
        var ch = Math.Max(1, channels);
        var rate = Math.Max(1, frequency);
        var copy = new float[(long)frames * ch > int.MaxValue ? throw new ArgumentOutOfRangeException(nameof(lengthSamples)) : frames * ch];
        samples[..Math.Min(samples.Length, copy.Length)].CopyTo(copy);
        return new AudioClip(name, frames, ch, rate, copy);
    }

    /// <summary>Frames (samples per channel).</summary>
    public int Frames { get; }

    /// <summary>Same as <see cref="Frames"/>.</summary>
    public int Samples => Frames;

    public int Channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / Frequency;

    /// <summary>
    /// Asks the engine to keep the clip across clean-ups of unreferenced assets. The engine never unloads clips,
    /// so this only records the wish.
    /// </summary>
    public bool KeepLoaded { get; set; }

    /// <summary>Copies samples out, starting at a frame.</summary>
    public void GetData(Span<float> destination, int offsetFrames)
    {
        var start = Math.Clamp(offsetFrames, 0, Frames) * Channels;
        var n = Math.Min(destination.Length, data.Length - start);
        data.AsSpan(start, n).CopyTo(destination);
    }

    internal float[] Data => data;
}
