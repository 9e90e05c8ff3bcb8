namespace Quarvelline.Engine.Audio;

/// <summary>Facts about the audio output.</summary>
public static class AudioSettings
{
    public const int DefaultSampleRate = 48000;

    /// <summary>Sample rate of the output device (the default rate until a device is open).</summary>
    public static int OutputSampleRate { get; internal set; } = DefaultSampleRate;
}
