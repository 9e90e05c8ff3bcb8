using BenchmarkDotNet.Attributes;
using Quarvelline.Audio;
using Quarvelline.Engine;
using Quarvelline.Engine.Audio;

namespace Quarvelline.Benchmarks.Audio;

/// <summary>
/// Cost of one second of audio at 48 kHz stereo, rendered in 1024-frame buffers as the device asks for it.
/// The budget is 1 % of one core (10 ms per second of audio) for the motors plus 16 mixed voices, and no
/// allocation per buffer.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private const int Rate = 48000;
    private const int BufferFrames = 1024;
    private readonly float[] buffer = new float[BufferFrames * 2];
    private MotorSynthDsp dsp = null!;
    private GameHost host = null!;
    private PullAudioDevice device = null!;

    [GlobalSetup]
    public void Setup()
    {
        dsp = new MotorSynthDsp(Rate);
        for (var m = 0; m < 4; m++) dsp.SetMotor(m, 220f + 20f * m);
        dsp.SetMix(0.8f, 0.3f, 0.4f, 900f, 0.2f, 1.05f);

        host = new GameHost();
        device = new PullAudioDevice(Rate, 2);
        host.AddSystem(new AudioSystem(device));
        var motors = new GameObject("Motors").AddComponent<MotorSynth>();
        host.RunFrame(1 / 60.0);
        for (var m = 0; m < 4; m++) motors.Dsp!.SetMotor(m, 220f + 20f * m);
        motors.Dsp!.SetMix(0.8f, 0.3f, 0.4f, 900f, 0.2f, 1.05f);
        var clips = new[] { SoundBank.Get(Sound.WindBed), SoundBank.Get(Sound.HumBed), SoundBank.Get(Sound.GoBeep), SoundBank.Get(Sound.Crash) };
        for (var i = 0; i < 16; i++)
        {
            var s = new GameObject("Voice " + i).AddComponent<AudioSource>();
            s.PlayOnCreate = false;
            s.Clip = clips[i % clips.Length];
            s.Loop = true;
            s.Volume = 0.3f;
            s.Pitch = 0.9f + 0.02f * i;
            s.StereoPan = -0.8f + 0.1f * i;
            s.Play();
        }
        host.RunFrame(1 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "Motor synthesiser, 1 s of audio")]
    public void MotorSynthOneSecond()
    {
        for (var done = 0; done < Rate; done += BufferFrames) dsp.Render(buffer, 2, false);
    }

    [Benchmark(Description = "Mixer: motors + 16 voices, 1 s of audio")]
    public void MixerOneSecond()
    {
        for (var done = 0; done < Rate; done += BufferFrames) device.Pull(buffer);
    }
}
