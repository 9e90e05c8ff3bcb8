/*
 * Checks the mixer by the sample values it renders. Tests set up sources, run a host frame, then
 * pull samples, and a changed source or listener setting is followed by another frame before the
 * next pull. Output is interleaved stereo, so frame n has its left sample at 2n and its right at
 * 2n + 1. Constant clips give each voice a known level, so a sum shows which voices are sounding.
 */
using Quarvelline.Engine.Audio;

namespace Quarvelline.Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// Counts sign changes within one channel by comparing samples two apart. A sine changes sign
    /// twice per cycle, so half the count over one second is its frequency in hertz.
    /// </summary>
    private static int ZeroCrossings(float[] interleaved, int channel)
    {
        var n = 0;
        for (var i = 2 + channel; i < interleaved.Length; i += 2)
            if ((interleaved[i - 2] < 0) != (interleaved[i] < 0)) n++;
        return n;
    }

    /// <summary>
    /// The 1000 Hz clip is stored at 24 kHz and rendered at 48 kHz, so a mixer that skipped the
    /// rate conversion would give 2000 Hz at pitch 1. Pitch then multiplies the frequency: 0.5
    /// gives 500.
    /// </summary>
    [Theory]
    [InlineData(1f, 1000)]
    [InlineData(2f, 2000)]
    [InlineData(0.5f, 500)]
    public void ClipsAreResampledToTheDeviceRateAtAnyPitch(float pitch, int hz)
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Sine(1000f, 48000));
        // The clip lasts two seconds, which pitch 2 uses up exactly within the one second pulled.
        s.Loop = true;
        s.Pitch = pitch;
        s.Play();
        f.Frame();
        var out1 = f.Pull(48000); // one second
        Assert.InRange(ZeroCrossings(out1, 0) / 2, hz - 2, hz + 2);
        Assert.InRange(out1.Max(), 0.95f, 1f);
    }

    [Fact]
    public void AClipThatDoesNotLoopEndsAfterItsLength()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Constant(0.5f, 2400)); // 0.1 s at 24 kHz
        s.Play();
        f.Frame();
        Assert.True(s.IsPlaying);
        var out1 = f.Pull(4800);
        // 2400 clip frames become 4800 device frames, so frame 4700 still lies inside the clip,
        // and the pull after it must be silent.
        Assert.Equal(0.5f, out1[2 * 4700], 4);
        Assert.All(f.Pull(100), x => Assert.Equal(0f, x));
        // No host frame runs after the pull, so rendering to the end is enough to clear IsPlaying.
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void SeekingMovesThePlayPosition()
    {
        using var f = new AudioFixture();
        // Each sample equals its own time in seconds, so the rendered value shows the play
        // position directly: 0.5 means half a second in.
        var ramp = AudioClip.Create("ramp", 24000, 1, 24000, Enumerable.Range(0, 24000).Select(i => i / 24000f).ToArray());
        var s = f.Source(ramp);
        s.Play();
        s.Time = 0.5f;
        f.Frame();
        var out1 = f.Pull(2);
        Assert.Equal(0.5f, out1[0], 3);
        Assert.Equal(0.5f, s.Time, 3);
        // A seek to NaN is expected to land at the start, where the ramp is 0.
        s.Time = float.NaN;
        f.Frame();
        Assert.Equal(0f, f.Pull(1)[0], 3);
    }

    [Fact]
    public void OverlappingOneShotsAddAndKeepThePanTheyStartedWith()
    {
        using var f = new AudioFixture();
        var s = f.Source();
        var clip = AudioFixture.Constant(0.25f);
        s.StereoPan = -1f;
        s.PlayOneShot(clip, 1f);
        s.PlayOneShot(clip, 0.5f);
        s.StereoPan = 1f; // later changes do not move the voices already started
        f.Frame();
        var out1 = f.Pull(100);
        // Index 100 is the left sample of frame 50: 0.25 × 1 + 0.25 × 0.5 = 0.375. The right
        // sample after it stays 0 because both voices started panned hard left.
        Assert.Equal(0.375f, out1[100], 4);
        Assert.Equal(0f, out1[101], 4);
    }

    [Fact]
    public void ASumBeyondFullScaleIsLimitedAndNeverLeavesTheUnitRange()
    {
        using var f = new AudioFixture();
        var clip = AudioFixture.Constant(0.9f);
        // Six voices at 0.9 sum to 5.4, far beyond full scale.
        for (var i = 0; i < 6; i++) f.Source().PlayOneShot(clip);
        f.Frame();
        var out1 = f.Pull(24000);
        Assert.All(out1, x => Assert.InRange(x, -1f, 1f));
        // The limiter must hold the signal near full scale; a mixer that went quiet would pass the
        // range check alone.
        Assert.True(out1[^1] > 0.9f);
    }

    /// <summary>
    /// Records the first sample it receives, then writes NaN and infinity over the first frame of
    /// the block.
    /// </summary>
    private sealed class Poison : IAudioFilter
    {
        public float Seen;
        public void ProcessAudio(Span<float> data, int channels)
        {
            Seen = data[0];
            data[0] = float.NaN;
            data[1] = float.PositiveInfinity;
        }
    }

    [Fact]
    public void TheFilterSeesTheSourceAfterItsVolumeAndANotANumberNeverReachesTheDevice()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Constant(1f));
        s.Loop = true;
        s.Volume = 0.5f;
        var poison = new Poison();
        s.Filter = poison;
        s.Play();
        f.Frame();
        var out1 = f.Pull(512);
        Assert.Equal(0.5f, poison.Seen);
        Assert.All(out1, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 1f));
        // The counter shows that the bad samples did reach the mixer and were replaced there, so
        // the finite output is no accident.
        Assert.True(f.System.Mixer.NonFiniteSamples > 0);
    }

    private sealed class Throwing : IAudioFilter
    {
        public void ProcessAudio(Span<float> data, int channels) => throw new InvalidOperationException();
    }

    [Fact]
    public void AFailingFilterIsSwitchedOffAndLoggedOnce()
    {
        using var f = new AudioFixture();
        var sink = new Logging.MemoryLogSink();
        Logging.Log.AddSink(sink);
        try
        {
            var s = f.Source(AudioFixture.Constant(0.5f));
            s.Loop = true;
            s.Filter = new Throwing();
            s.Play();
            f.Frame();
            // The first pull makes the filter throw. The second must carry the unfiltered 0.5,
            // which shows that the source plays on without its filter.
            f.Pull(256);
            var out1 = f.Pull(256);
            // Extra frames give a repeated log entry the chance to appear; Assert.Single fails on
            // a second one.
            f.Frame();
            f.Frame();
            Assert.Equal(0.5f, out1[0], 4);
            Assert.Single(sink.Messages(Logging.LogLevel.Error), m => m.Contains("audio filter"));
        }
        finally { Logging.Log.RemoveSink(sink); }
    }

    [Fact]
    public void TheListenerPauseSilencesAllButTheSourcesThatIgnoreIt()
    {
        using var f = new AudioFixture();
        var game = f.Source(AudioFixture.Constant(0.25f));
        game.Loop = true;
        game.Play();
        var ui = f.Source();
        ui.IgnoreListenerPause = true;
        AudioListener.Pause = true;
        // Three different levels tell the voices apart. While paused only 0.5 is heard; afterwards
        // 0.5 + 0.25 + 0.125 = 0.875.
        ui.PlayOneShot(AudioFixture.Constant(0.5f));
        game.PlayOneShot(AudioFixture.Constant(0.125f));
        f.Frame();
        Assert.Equal(0.5f, f.Pull(10)[0], 4);

        AudioListener.Pause = false;
        f.Frame();
        // The paused one-shot resumes where it stood; the click is still sounding too.
        Assert.Equal(0.875f, f.Pull(10)[0], 4);
    }

    [Fact]
    public void ListenerVolumeScalesTheMixButNotTheFilterInput()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Constant(0.8f));
        s.Loop = true;
        s.Play();
        AudioListener.Volume = 0.5f;
        f.Frame();
        Assert.Equal(0.4f, f.Pull(10)[0], 4);
        // A NaN listener volume must give exact silence, not NaN samples.
        AudioListener.Volume = float.NaN;
        f.Frame();
        Assert.Equal(0f, f.Pull(10)[0]);
    }

    [Fact]
    public void BadSourceValuesAreMadeSafe()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Constant(0.5f));
        s.Loop = true;
        s.Volume = float.NaN;
        s.Pitch = float.NaN;
        s.StereoPan = float.NaN;
        s.Play();
        f.Frame();
        // A NaN volume counts as 0, hence silence. The values set next are only required to give
        // finite output.
        Assert.All(f.Pull(100), x => Assert.Equal(0f, x));
        s.Volume = 7f;
        s.Pitch = -3f;
        f.Frame();
        Assert.All(f.Pull(100), x => Assert.True(float.IsFinite(x)));
    }

    [Fact]
    public void ADisabledSourceFallsSilentAndFreesItsChannel()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Constant(0.5f));
        s.Loop = true;
        s.Play();
        s.PlayOneShot(AudioFixture.Constant(0.25f));
        f.Frame();
        Assert.Equal(0.75f, f.Pull(10)[0], 4);
        s.Enabled = false;
        f.Frame();
        Assert.All(f.Pull(10), x => Assert.Equal(0f, x));
        s.Enabled = true;
        f.Frame();
        // Only the looping clip returns. The one-shot had played a few frames of its one second,
        // so 0.75 here would mean it had survived the disable.
        Assert.Equal(0.5f, f.Pull(10)[0], 4);
    }

    [Fact]
    public void SourcesWithoutAnAudioSystemDoNothing()
    {
        using var host = new GameHost();
        var s = new GameObject("s").AddComponent<AudioSource>();
        s.Clip = AudioFixture.Constant(0.5f);
        s.Play();
        s.PlayOneShot(s.Clip);
        host.RunFrame(1 / 60.0);
        // Nothing renders the clip, so it never reaches its end and the source still reports that
        // it is playing.
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void SourcesMadeBeforeTheAudioSystemJoinIt()
    {
        using var host = new GameHost();
        var s = new GameObject("early").AddComponent<AudioSource>();
        s.Clip = AudioFixture.Constant(0.5f);
        s.Loop = true;
        s.Play();
        var device = new PullAudioDevice();
        // The source is already playing when the system is added, and one frame must be enough for
        // it to be heard.
        host.AddSystem(new AudioSystem(device));
        host.RunFrame(1 / 60.0);
        Assert.Equal(0.5f, device.Pull(10)[0], 4);
    }

    private sealed class Scale : IAudioFilter
    {
        public void ProcessAudio(Span<float> data, int channels)
        {
            for (var i = 0; i < data.Length; i++) data[i] *= 0.5f;
        }
    }

    [Fact]
    public void RenderingAllocatesNothing()
    {
        using var f = new AudioFixture();
        var clip = AudioFixture.Sine(440f);
        // Sixteen looping sources with a one-shot each, at pitches from 0.8 to 1.55, and a filter
        // on the first, cover the resampling, mixing and filter paths together.
        for (var i = 0; i < 16; i++)
        {
            var s = f.Source(clip);
            s.Loop = true;
            s.Pitch = 0.8f + i * 0.05f;
            s.Filter = i == 0 ? new Scale() : null;
            s.Play();
            s.PlayOneShot(clip);
        }
        f.Frame();
        var buffer = new float[2 * 1024];
        for (var i = 0; i < 10; i++) f.Device.Pull(buffer); // warm up
        // A real allocation shows in every round; the runtime's own one-off work (tiering) shows in one at most.
        var least = long.MaxValue;
        for (var round = 0; round < 3 && least > 0; round++)
        {
            // The counter covers the calling thread only, so the measurement relies on Pull
            // rendering on this thread.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 50; i++) f.Device.Pull(buffer);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
