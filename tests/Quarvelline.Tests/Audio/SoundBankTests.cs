/*
 * Checks the clips SoundBank hands out: their length, peak and format, how a call variant is
 * picked from any integer, and when a clip is synthesised again. The bank's cache and its
 * SynthesisCount are static and outlive a test, so tests compare references and differences in the
 * count, not absolute counts. The last tests call the recipes in SoundSynthesis directly, where
 * the raw samples can be examined.
 */
using Quarvelline.Audio;

namespace Quarvelline.Tests.Audio;

public class SoundBankTests
{
    /// <summary>
    /// Lengths are in samples at 24000 a second: 3840 is 0.16 s and the 192000 of a bed is 8 s.
    /// Changing a recipe's duration or peak means changing its row here.
    /// </summary>
    [Theory]
    [InlineData(Sound.GatePass, 3840, 0.6f)]
    [InlineData(Sound.GateAhead, 5280, 0.6f)]
    [InlineData(Sound.StartGate, 6720, 0.65f)]
    [InlineData(Sound.CountdownBeep, 4320, 0.5f)]
    [InlineData(Sound.GoBeep, 10800, 0.55f)]
    [InlineData(Sound.Finish, 18960, 0.65f)]
    [InlineData(Sound.Record, 22800, 0.65f)]
    [InlineData(Sound.Penalty, 7680, 0.45f)]
    [InlineData(Sound.Crash, 21600, 0.9f)]
    [InlineData(Sound.Bump, 4800, 0.7f)]
    [InlineData(Sound.Click, 840, 0.35f)]
    [InlineData(Sound.WindBed, 192000, 0.5f)]
    [InlineData(Sound.LeavesBed, 192000, 0.5f)]
    [InlineData(Sound.HumBed, 144000, 0.5f)]
    [InlineData(Sound.SurfBed, 576000, 0.55f)]
    public void EverySoundHasItsLengthAndPeak(Sound sound, int samples, float peak)
    {
        var clip = SoundBank.Get(sound);
        Assert.Equal(sound.ToString(), clip.Name);
        Assert.Equal(samples, clip.Frames);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(24000, clip.Frequency);
        Assert.True(clip.KeepLoaded);
        var data = new float[clip.Frames];
        clip.GetData(data, 0);
        Assert.All(data, x => Assert.True(float.IsFinite(x)));
        Assert.Equal(peak, data.Max(MathF.Abs), 4);
    }

    [Theory]
    [InlineData("Bird", SoundBank.BirdVariants, 0.5f)]
    [InlineData("Gull", SoundBank.GullVariants, 0.45f)]
    [InlineData("Moo", SoundBank.MooVariants, 0.45f)]
    [InlineData("Clank", SoundBank.ClankVariants, 0.5f)]
    public void CallVariantsAreNamedAndNormalised(string family, int count, float peak)
    {
        Func<int, Quarvelline.Engine.Audio.AudioClip> get = family switch
        {
            "Bird" => SoundBank.Bird,
            "Gull" => SoundBank.Gull,
            "Moo" => SoundBank.Moo,
            _ => SoundBank.Clank,
        };
        for (var i = 0; i < count; i++)
        {
            var clip = get(i);
            Assert.Equal(family + i, clip.Name);
            var data = new float[clip.Frames];
            clip.GetData(data, 0);
            Assert.Equal(peak, data.Max(MathF.Abs), 4);
        }
        Assert.Same(get(0), get(count));
        // The magnitude of -1 - count is count + 1, which wraps to variant 1.
        Assert.Same(get(1), get(-1 - count));
        // int.MinValue has no positive counterpart in int, and Math.Abs throws on it, so the
        // magnitude has to be taken another way.
        Assert.NotNull(get(int.MinValue));
        Assert.NotNull(get(int.MaxValue));
    }

    [Fact]
    public void VariantChoiceTakesTheMagnitudeModuloTheCount()
    {
        // |-7| = 7, and 7 mod 6 = 1. A bare % would give -1, which is no valid index.
        Assert.Same(SoundBank.Bird(1), SoundBank.Bird(-7));
        Assert.Same(SoundBank.Bird(0), SoundBank.Bird(6));
        Assert.Same(SoundBank.Moo(2), SoundBank.Moo(5));
        // |int.MinValue| = 2^31, and 2^31 mod 6 = 2.
        Assert.Same(SoundBank.Bird(2), SoundBank.Bird(int.MinValue));
    }

    [Fact]
    public void ClipsAreMadeOnceAndAgainWhenDestroyed()
    {
        using var host = new Quarvelline.Engine.GameHost();
        var first = SoundBank.Get(Sound.GoBeep);
        // Read after the first Get, so it doesn't matter whether an earlier test had already put
        // this clip in the cache.
        var count = SoundBank.SynthesisCount;
        Assert.Same(first, SoundBank.Get(Sound.GoBeep));
        Assert.Equal(count, SoundBank.SynthesisCount);

        Quarvelline.Engine.GameObject.Destroy(first);
        var again = SoundBank.Get(Sound.GoBeep);
        Assert.NotSame(first, again);
        Assert.Equal(count + 1, SoundBank.SynthesisCount);
    }

    [Fact]
    public void AnUnknownSoundFailsNamingTheParameter()
    {
        // C# lets any number be cast to an enum without a check, so Get itself has to reject a
        // value that has no recipe.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => SoundBank.Get((Sound)15));
        Assert.Equal("sound", e.ParamName);
        Assert.Equal((Sound)15, e.ActualValue);
    }

    [Fact]
    public void SeededRecipesRepeat()
    {
        // Arrays are compared element by element, so equal seeds must give the same samples
        // throughout.
        Assert.Equal(SoundSynthesis.Crash(7), SoundSynthesis.Crash(7));
        Assert.NotEqual(SoundSynthesis.Crash(7), SoundSynthesis.Crash(8));
    }

    [Fact]
    public void RecordSparkleIsCutAtTheEnd()
    {
        // The sparkle (0.6 s) starts at 0.45 s of a 0.95 s sound: its last 0.1 s is dropped, so the sound ends in a
        // fade rather than running on.
        var record = SoundSynthesis.Record();
        // 0.95 s at 24000 samples a second is 22800; the overlong sparkle must not lengthen the
        // sound.
        Assert.Equal(22800, record.Length);
        Assert.Equal(0f, record[^1], 6);
    }

    [Fact]
    public void PenaltyStartsInThePositiveHalfAndFades()
    {
        var p = SoundSynthesis.Penalty();
        // Sample 200 is about 8 ms in; its sign pins the polarity of the opening half-wave.
        Assert.True(p[200] > 0f);
        var head = p.Take(2400).Max(MathF.Abs);
        // The tail begins at 0.25 s and is held against the loudest point of the first 0.1 s.
        var tail = p.Skip(6000).Max(MathF.Abs);
        Assert.True(tail < head * 0.35f);
    }
}
