namespace Quarvelline.Engine.Audio;

/// <summary>Facts about the audio output.</summary>
public static class AudioSettings
{
    public const int DefaultSampleRate = 48000;

    /// <summary>Sample rate of the output device (the default rate until a device is open).</summary>
    public static int OutputSampleRate { get; internal set; } = DefaultSampleRate;
}

/// <summary>The global listener: one pause switch and one volume over every source.</summary>
public static class AudioListener
{
    /// <summary>Pauses every source that does not ignore the listener pause.</summary>
    public static bool Pause { get; set; }

    /// <summary>Master gain of the whole output, 0..1.</summary>
    public static float Volume { get; set; } = 1f;
}

/// <summary>
/// Changes a source's own output in place, on the audio thread. The buffer holds the source's interleaved samples
/// after its volume and pan. Implementations must not allocate, lock or call the engine.
/// </summary>
public interface IAudioFilter
{
    void ProcessAudio(Span<float> data, int channels);
}
