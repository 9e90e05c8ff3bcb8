/*
 * Gives a test its own host whose audio is rendered on request. A test makes sources, calls Frame
 * to run one host update, then Pull to read interleaved stereo samples. Dispose puts the static
 * listener settings back before it closes the host.
 */
using Quarvelline.Engine.Audio;

namespace Quarvelline.Engine.Tests.Audio;

/// <summary>A host with an audio system on a device the test pulls from.</summary>
public sealed class AudioFixture : IDisposable
{
    public readonly GameHost Host = new();
    public readonly PullAudioDevice Device = new(48000, 2);
    public readonly AudioSystem System;

    public AudioFixture()
    {
        // The listener settings are static, so values left by earlier code would otherwise mute or
        // scale this mix.
        AudioListener.Pause = false;
        AudioListener.Volume = 1f;
        System = Host.AddSystem(new AudioSystem(Device));
    }

    public AudioSource Source(AudioClip? clip = null)
    {
        var s = new GameObject("source").AddComponent<AudioSource>();
        s.PlayOnCreate = false;
        s.Clip = clip;
        return s;
    }

    public void Frame() => Host.RunFrame(1 / 60.0);

    public float[] Pull(int frames) => Device.Pull(frames);

    /// <summary>
    /// With the defaults this is one second of mono, which fills 48000 device frames at pitch 1.
    /// </summary>
    public static AudioClip Constant(float value, int frames = 24000, int rate = 24000) =>
        AudioClip.Create("constant", frames, 1, rate, Enumerable.Repeat(value, frames).ToArray());

    public static AudioClip Sine(float hz, int frames = 24000, int rate = 24000) =>
        AudioClip.Create("sine", frames, 1, rate, Enumerable.Range(0, frames).Select(i => MathF.Sin(2f * MathF.PI * hz * i / rate)).ToArray());

    public void Dispose()
    {
        AudioListener.Pause = false;
        AudioListener.Volume = 1f;
        Host.Dispose();
    }
}
