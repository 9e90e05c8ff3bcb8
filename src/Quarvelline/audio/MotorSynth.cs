using Quarvelline.Engine;
using Quarvelline.Engine.Audio;

namespace Quarvelline.Audio;

/// <summary>
/// Plays a constant carrier on its audio source and lets the motor synthesiser shape each buffer of it, so the
/// synthesised sound comes out scaled by the source's volume.
/// </summary>
public sealed class MotorSynth : Component, IAudioFilter
{
    private static AudioClip? carrier;

    public MotorSynthDsp? Dsp { get; private set; }
    public AudioSource? Source { get; private set; }

    /// <summary>The one carrier clip: 4096 samples of 1.0 at the output rate, made again if it was destroyed.</summary>
    public static AudioClip Carrier()
    {
        if (carrier.IsAlive()) return carrier!;
        var ones = new float[4096];
        Array.Fill(ones, 1f);
        carrier = AudioClip.Create("Carrier", ones.Length, 1, AudioSettings.OutputSampleRate, ones);
        carrier.KeepLoaded = true;
        return carrier;
    }

    protected override void OnCreate()
    {
        Dsp = new MotorSynthDsp(AudioSettings.OutputSampleRate);
        // The synthesiser needs an audio source beside it; one is added when the object has none.
        Source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        Source.Clip = Carrier();
        Source.Loop = true;
        Source.PlayOnCreate = false;
        Source.SpatialBlend = 0f;
        Source.DopplerLevel = 0f;
        Source.Priority = 0;
        Source.Filter = this;
        Source.Play();
    }

    protected override void OnDestroy()
    {
        if (Source.IsAlive() && ReferenceEquals(Source!.Filter, this)) Source.Filter = null;
    }

    /// <summary>Audio thread: shapes the carrier into the motor sound.</summary>
    public void ProcessAudio(Span<float> data, int channels) => Dsp?.Render(data, channels, false);
}
