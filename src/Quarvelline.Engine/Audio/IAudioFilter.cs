namespace Quarvelline.Engine.Audio;

/// <summary>
/// Changes a source's own output in place, on the audio thread. The buffer holds the source's interleaved samples
/// after its volume and pan. Implementations must not allocate, lock or call the engine.
/// </summary>
public interface IAudioFilter
{
    void ProcessAudio(Span<float> data, int channels);
}
