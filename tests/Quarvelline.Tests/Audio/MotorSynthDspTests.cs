/*
 * Drives the motor synthesiser directly, with no audio device: a test sets targets through
 * SetMotor and SetMix, renders into a plain array, then checks the samples or the state the
 * synthesiser exposes. Buffers are mostly filled with ones because Render without overwrite
 * multiplies what it finds, so ones leave the bare signal. Rendering moves the audible values
 * towards their targets over time, so several tests render and discard a stretch before they
 * measure.
 */
using Quarvelline.Audio;

namespace Quarvelline.Tests.Audio;

public class MotorSynthDspTests
{
    /// <summary>
    /// Sets targets without rendering, so a caller that needs settled frequencies or gains has to
    /// render a stretch first. The pan is centred and the Doppler factor is 1, which leaves 200 Hz
    /// unshifted.
    /// </summary>
    private static MotorSynthDsp Running(float rate = 48000f)
    {
        var dsp = new MotorSynthDsp(rate);
        for (var m = 0; m < 4; m++) dsp.SetMotor(m, 200f);
        dsp.SetMix(1f, 0.5f, 0.5f, 800f, 0f, 1f);
        return dsp;
    }

    private static float[] Ones(int n) => Enumerable.Repeat(1f, n).ToArray();

    [Fact]
    public void WavetableSpansMinusOneToOneWithAGuardPoint()
    {
        var dsp = new MotorSynthDsp(48000f);
        var table = dsp.Table.ToArray();
        // 1024 steps plus one entry that repeats the first, so interpolating between entries i and
        // i + 1 needs no wrap at i = 1023.
        Assert.Equal(1025, table.Length);
        Assert.Equal(1f, table.Take(1024).Max(MathF.Abs), 5);
        Assert.Equal(table[0], table[1024]);
    }

    [Fact]
    public void SetMixClampsEveryTarget()
    {
        var dsp = new MotorSynthDsp(48000f);
        // Four arguments lie outside their ranges: 1.7 falls to 1, -0.2 rises to 0, the 20 Hz
        // cutoff rises to 50 and pan 3 falls to 1. The Doppler factor 0.1 rises to 0.5.
        dsp.SetMix(1.7f, -0.2f, 0.5f, 20f, 3f, 0.1f);
        Assert.Equal((1f, 0f, 0.5f, 50f, 1f, 0.5f),
            (dsp.TargetMotorGain, dsp.TargetWashGain, dsp.TargetWindGain, dsp.TargetWindCutoff, dsp.TargetPan, dsp.TargetDoppler));
        dsp.SetMotor(0, -40f);
        Assert.Equal(0f, dsp.TargetFrequency(0));
    }

    [Fact]
    public void NotANumberTargetsAreMadeSafeAndTheMotorsRecover()
    {
        var dsp = Running();
        // Math.Clamp hands NaN back unchanged, so NaN needs fallback values: 0 for gains and pan,
        // 300 for the cutoff and 1 for the Doppler factor.
        dsp.SetMix(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
        Assert.Equal((0f, 0f, 0f, 300f, 0f, 1f),
            (dsp.TargetMotorGain, dsp.TargetWashGain, dsp.TargetWindGain, dsp.TargetWindCutoff, dsp.TargetPan, dsp.TargetDoppler));
        dsp.SetMotor(1, float.NaN);
        // Infinity can be compared, so unlike NaN it is limited to the top of the range, here half
        // the sample rate.
        dsp.SetMotor(2, float.PositiveInfinity);
        Assert.Equal(0f, dsp.TargetFrequency(1));
        Assert.Equal(24000f, dsp.TargetFrequency(2));

        dsp.SetMix(1f, 0f, 0f, 300f, 0f, 2f);
        var buffer = Ones(4800);
        dsp.Render(buffer, 1, false);
        Assert.All(buffer, x => Assert.True(float.IsFinite(x)));
        for (var m = 0; m < 4; m++) dsp.SetMotor(m, 150f);
        buffer = Ones(48000);
        dsp.Render(buffer, 1, false);
        // A NaN that had reached a running phase or a smoothed value would stay there for good, so
        // the motors must be audible again. The first half second is skipped while the values
        // glide.
        Assert.True(buffer.Skip(24000).Max(MathF.Abs) > 0.1f);
        Assert.Equal(150f, dsp.MotorFrequency(1), 1);
    }

    [Fact]
    public void BuffersWithoutAWholeFrameAreLeftAlone()
    {
        var dsp = Running();
        var data = new[] { 1f, 2f, 3f };
        dsp.Render(data, 0, true);
        Assert.Equal(new[] { 1f, 2f, 3f }, data);
        // One sample can't fill a two-channel frame, so nothing is written.
        dsp.Render(data.AsSpan(0, 1), 2, true);
        Assert.Equal(new[] { 1f, 2f, 3f }, data);

        var seven = Ones(7);
        // Seven samples hold three stereo frames, and the odd one at index 6 must keep its marker.
        seven[6] = 42f;
        dsp.Render(seven, 2, true);
        Assert.Equal(42f, seven[6]);
    }

    [Fact]
    public void ExtraChannelsGetTheUnpannedSignalAndPanSilencesTheFarSide()
    {
        var dsp = Running();
        dsp.SetMix(1f, 0.5f, 0.5f, 800f, -1f, 1f);
        dsp.Render(Ones(6 * 48000), 6, true); // let the pan glide settle
        var data = Ones(6 * 480);
        dsp.Render(data, 6, true);
        for (var f = 0; f < 480; f++)
        {
            var left = data[f * 6];
            // The margin of one percent covers what remains of the pan glide, which approaches -1
            // gradually.
            Assert.True(MathF.Abs(data[f * 6 + 1]) <= MathF.Abs(left) * 0.01f + 1e-6f);
            // At full left the left channel carries the signal at full level, so it can stand in
            // for the unpanned one.
            for (var k = 2; k < 6; k++) Assert.Equal(left, data[f * 6 + k], 5);
        }

        var centred = Running();
        var stereo = Ones(2 * 480);
        centred.Render(stereo, 2, true);
        for (var f = 0; f < 480; f++) Assert.Equal(stereo[2 * f], stereo[2 * f + 1]);
    }

    [Fact]
    public void WithoutOverwriteTheSignalMultipliesTheBuffer()
    {
        // Two synthesisers set up alike produce the same samples, noise included, so the sole
        // difference is the buffer content: 1 against 0.5.
        var a = Running();
        var b = Running();
        var plain = Ones(960);
        var half = Enumerable.Repeat(0.5f, 960).ToArray();
        a.Render(plain, 2, true);
        b.Render(half, 2, false);
        for (var i = 0; i < plain.Length; i++) Assert.Equal(plain[i] * 0.5f, half[i], 6);
    }

    [Fact]
    public void LowRatesRunAtEightThousand()
    {
        Assert.Equal(8000f, new MotorSynthDsp(4000f).SampleRate);
        // NaN fails every ordered comparison, so a plain "less than 8000" test would let it
        // through.
        Assert.Equal(8000f, new MotorSynthDsp(float.NaN).SampleRate);
        Assert.Equal(44100f, new MotorSynthDsp(44100f).SampleRate);
    }

    [Fact]
    public void FrequenciesGlideWithASixtyMillisecondTimeConstant()
    {
        var dsp = Running();
        dsp.Render(Ones(48000), 1, false); // settle at 200 Hz
        for (var m = 0; m < 4; m++) dsp.SetMotor(m, 400f);
        dsp.Render(Ones(2880), 1, false); // 60 ms
        // After one time constant a glide has covered 1 - 1/e, about 63 % of the way: 200 + 126.4
        // = 326.4 Hz. Precision 0 compares whole hertz.
        Assert.Equal(200f + 200f * (1f - MathF.Exp(-1f)), dsp.MotorFrequency(0), 0);
    }

    [Fact]
    public void SilentMotorsJumpToTheirTargetsAndHoldTheirPhases()
    {
        var dsp = Running();
        dsp.Render(Ones(4800), 1, false);
        var held = dsp.Phase(0);
        dsp.SetMix(0f, 0f, 0f, 300f, 0f, 1f);
        dsp.Render(Ones(48000), 1, false); // the gain falls below the gate
        Assert.True(dsp.MotorGain <= 0.0001f);
        // The phase is read again because the oscillators kept turning while the gain faded; the
        // earlier reading is out of date.
        held = dsp.Phase(0);
        dsp.SetMotor(0, 333f);
        dsp.Render(Ones(10), 1, false);
        // Ten samples of a 60 ms glide would cover well under one percent of the way, so an exact
        // 333 proves a jump.
        Assert.Equal(333f, dsp.MotorFrequency(0));
        Assert.Equal(held, dsp.Phase(0));
    }

    [Fact]
    public void NoiseIsAnXorshiftSequenceInsideMinusOneToOne()
    {
        var dsp = new MotorSynthDsp(48000f);
        // These three values pin both the seed and the step of the generator; changing either
        // changes the noise heard.
        Assert.Equal(-0.9041108f, dsp.NextNoise(), 6);
        Assert.Equal(-0.6380236f, dsp.NextNoise(), 6);
        Assert.Equal(0.4496834f, dsp.NextNoise(), 6);
        double sum = 0;
        for (var i = 0; i < 100000; i++)
        {
            var n = dsp.NextNoise();
            // The upper bound is the largest float below 1, so 1 itself is excluded.
            Assert.InRange(n, -1f, 0.99999994f);
            sum += n;
        }
        Assert.InRange(sum / 100000, -0.01, 0.01);
    }

    /// <summary>
    /// Inputs of 3 and 10 both give 1: the curve reaches its limit at 3 and is flat beyond it.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(-3f, -1f)]
    [InlineData(10f, 1f)]
    [InlineData(0f, 0f)]
    public void SoftClipMeetsItsLimits(float x, float expected) => Assert.Equal(expected, MotorSynthDsp.SoftClip(x), 6);

    [Fact]
    public void OutputStaysInsideTheUnitRangeAndUntouchedTargetsAreSilent()
    {
        var silent = new MotorSynthDsp(48000f);
        var quiet = Ones(4800);
        silent.Render(quiet, 2, true);
        Assert.All(quiet, x => Assert.Equal(0f, x));

        var loud = new MotorSynthDsp(48000f);
        for (var m = 0; m < 4; m++) loud.SetMotor(m, 480f);
        loud.SetMix(1f, 1f, 1f, 8000f, 0f, 2f);
        var data = Ones(48000 * 2);
        loud.Render(data, 2, true);
        Assert.All(data, x => Assert.InRange(x, -1f, 1f));
        // Without this check a silent buffer would pass the range test above.
        Assert.True(data.Max(MathF.Abs) > 0.3f);
    }

    [Fact]
    public void MotorToneSitsAtTheMotorFrequency()
    {
        var dsp = new MotorSynthDsp(48000f);
        for (var m = 0; m < 4; m++) dsp.SetMotor(m, 240f);
        dsp.SetMix(1f, 0f, 0f, 300f, 0f, 1f);
        dsp.Render(Ones(48000), 1, true);
        var data = Ones(48000);
        dsp.Render(data, 1, true);
        // The fundamental (about 240 Hz, the four detuned copies beating) dominates over a neighbouring band.
        var at = Goertzel(data, 240f, 48000f);
        var off = Goertzel(data, 170f, 48000f);
        // Goertzel returns power, so a factor of 20 means about 4.5 times the amplitude.
        Assert.True(at > off * 20f, $"{at} vs {off}");
    }

    /// <summary>
    /// Runs a two-state resonator tuned to hz over the samples and returns the squared magnitude at
    /// that frequency. The result isn't divided by the length, so compare results from arrays of
    /// equal length only.
    /// </summary>
    internal static double Goertzel(float[] x, float hz, float rate)
    {
        var w = 2 * Math.PI * hz / rate;
        var c = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        foreach (var v in x)
        {
            var s = v + c * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        return s1 * s1 + s2 * s2 - c * s1 * s2;
    }
}
