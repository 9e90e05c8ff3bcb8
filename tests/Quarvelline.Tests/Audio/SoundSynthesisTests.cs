/*
 * Pins the arithmetic of the building blocks for sounds: sample counts, ramps, normalising,
 * mixing, tones, note sequences, noise and loops. Inputs are tiny arrays or round durations at
 * 24000 samples a second, so the expected values can be worked out by hand. Envelope, Normalize
 * and Mix change the array they are given, while Tone, Sequence, Noise and Loop return their
 * result.
 */
using Quarvelline.Audio;

namespace Quarvelline.Tests.Audio;

public class SoundSynthesisTests
{
    /// <summary>
    /// Casting infinity or NaN to int gives no defined value in C#, so both are settled at 1 before
    /// they can become an array length.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1)] // rounds to 0, raised to 1
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-24000f, 1)]
    [InlineData(0f, 1)]
    [InlineData(float.PositiveInfinity, 1)]
    [InlineData(float.NaN, 1)]
    public void SampleCountRoundsHalfToEvenAndIsAtLeastOne(float product, int expected) =>
        Assert.Equal(expected, SoundSynthesis.RoundSamples(product));

    /// <summary>
    /// -1 s would be -24000 samples; the minimum of 1 keeps the array from being empty or its
    /// length negative.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 6000)]
    [InlineData(-1f, 1)]
    [InlineData(8f, 192000)]
    public void SampleCountOfADuration(float seconds, int expected) => Assert.Equal(expected, SoundSynthesis.Samples(seconds));

    [Fact]
    public void EnvelopeRampsOverlapOnAShortBuffer()
    {
        var data = new[] { 3f, 5f, 7f };
        // The ramps ask for 96 and 480 samples but are limited to the three there are. The middle
        // sample is one third up both ramps: 5 × 1/3 × 1/3 ≈ 0.556.
        SoundSynthesis.Envelope(data, 0.004f, 0.02f);
        Assert.Equal(0f, data[0]);
        Assert.Equal(5f * (1f / 3f) * (1f / 3f), data[1], 5);
        Assert.Equal(0f, data[2]);
    }

    [Fact]
    public void NormalizeLeavesNearSilenceAndScalesToThePeak()
    {
        // Scaling a peak of 0.5e-6 up to 1 would amplify rounding noise two million times, so such
        // a buffer is left as it is.
        var quiet = new[] { 0.5e-6f, -0.25e-6f };
        SoundSynthesis.Normalize(quiet, 1f);
        Assert.Equal(new[] { 0.5e-6f, -0.25e-6f }, quiet);

        var loud = new[] { -0.5f, 0.9f, 0.1f };
        SoundSynthesis.Normalize(loud, 0.9f);
        Assert.Equal(-0.5f, loud[0], 5);
        Assert.Equal(0.9f, loud[1], 5);
        Assert.Equal(0.1f, loud[2], 5);
    }

    [Fact]
    public void MixSkipsIndicesBeforeTheStartAndDropsThoseBeyondTheEnd()
    {
        var target = new float[4];
        // With start -3 the first three source samples fall before the target; 4 and 5 land at
        // indices 0 and 1, doubled by the gain.
        SoundSynthesis.Mix(target, new[] { 1f, 2f, 3f, 4f, 5f }, -3, 2f);
        Assert.Equal(new[] { 8f, 10f, 0f, 0f }, target);

        var tail = new float[3];
        SoundSynthesis.Mix(tail, new[] { 1f, 1f, 1f }, 2, 1f);
        Assert.Equal(new[] { 0f, 0f, 1f }, tail);
    }

    [Fact]
    public void ToneIsAPureSineWithRampsAndDecays()
    {
        var tone = SoundSynthesis.Tone(440f, 440f, 0.1f, 0f, 0f);
        Assert.Equal(2400, tone.Length);
        Assert.Equal(0f, tone[0]);
        Assert.Equal(0f, tone[^1]);
        // Past the fade-in the sample is the sine of the accumulated phase (incremented before the sample).
        Assert.Equal(MathF.Sin(2f * MathF.PI * 440f * 201 / 24000f), tone[200], 3);
        // One cycle spans about 54.5 samples, so a sample may just miss the crest; hence a range
        // and not exactly 1.
        Assert.InRange(tone.Max(), 0.99f, 1f);

        var decaying = SoundSynthesis.Tone(440f, 440f, 0.1f, 0.1f, 0f);
        // Same phase, same ramps: the ratio is the decay alone, about e^-1 at the end.
        var i = 2395;
        Assert.Equal(MathF.Exp(-i / 24000f / 0.1f), decaying[i] / tone[i], 3);
        Assert.InRange(decaying[i] / tone[i], 0.36f, 0.375f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void ToneOfNoDurationIsOneSilentSampleNotANumberFree(float duration)
    {
        var tone = SoundSynthesis.Tone(440f, 880f, duration, 0.1f, 1f);
        Assert.Single(tone);
        // A NaN mixed into a longer sound would survive every later sum and scaling.
        Assert.True(float.IsFinite(tone[0]));
    }

    [Fact]
    public void SequenceLetsEachNoteRingIntoItsTail()
    {
        var seq = SoundSynthesis.Sequence(new[] { 440f, 550f, 660f }, 0.1f, 0f, 0f, 0.2f);
        // Three steps of 0.1 s plus the 0.2 s tail make 0.5 s, or 12000 samples.
        Assert.Equal(12000, seq.Length);
        // Only the first two notes sound before the third starts at sample 4800.
        var alone = SoundSynthesis.Sequence(new[] { 440f, 550f }, 0.1f, 0f, 0f, 0.2f);
        // Equality here also shows that adding a note doesn't rescale the ones before it.
        Assert.Equal(alone[4700], seq[4700], 5);
        Assert.NotEqual(alone[4900], seq[4900]);
    }

    [Fact]
    public void NoiseIsSeededLowPassedAndDecays()
    {
        // Two generators with the same seed are needed; sharing one would continue its sequence
        // and give different noise.
        var a = SoundSynthesis.Noise(new Random(5), 0.5f, 1000f, 0.1f);
        var b = SoundSynthesis.Noise(new Random(5), 0.5f, 1000f, 0.1f);
        Assert.Equal(12000, a.Length);
        Assert.Equal(a, b);
        var early = a.Take(2400).Max(MathF.Abs);
        var late = a.Skip(9600).Max(MathF.Abs);
        Assert.True(late < early * 0.2f);
    }

    [Fact]
    public void LoopFoldsTheOverhangOntoTheHead()
    {
        var asked = 0;
        // The generator returns each sample's own index, so the result shows where a sample came
        // from. It is asked for 9 s, and loop[0] is sample 192000, the one that follows 191999 at
        // the end: the seam runs on without a jump.
        var loop = SoundSynthesis.Loop(8f, 1f, n =>
        {
            asked = n;
            return Enumerable.Range(0, n).Select(i => (float)i).ToArray();
        });
        Assert.Equal(216000, asked);
        Assert.Equal(192000, loop.Length);
        Assert.Equal(192000f, loop[0]);
        Assert.Equal(191999f, loop[^1]);
    }

    [Fact]
    public void LoopWithACrossfadeLongerThanTheLoopStaysInside()
    {
        // The loop has 240 samples and the crossfade asks for 24000, so the fade must be limited
        // to the loop. The bound of 1.5 leaves room for two overlapping fades that add up to more
        // than 1.
        var loop = SoundSynthesis.Loop(0.01f, 1f, n => Enumerable.Repeat(1f, n).ToArray());
        Assert.Equal(240, loop.Length);
        Assert.All(loop, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 1.5f));
    }
}
