namespace Quarvelline.Audio;

/// <summary>
/// Sample-buffer primitives and the recipes of every synthesised sound. Buffers are mono, 24000 samples per second;
/// seeded recipes draw from their own generator in a fixed order, so each sound is the same on every run.
/// </summary>
public static partial class SoundSynthesis
{
    public const int SampleRate = 24000;

    private const double TwoPi = Math.PI * 2.0;

    /// <summary>Sample count of a duration: rounded half to even, at least 1 (also for NaN, negative or endless input).</summary>
    internal static int Samples(float seconds) => RoundSamples(seconds * (float)SampleRate);

    /// <summary>A product of seconds and rate as a sample count: half to even, at least 1.</summary>
    internal static int RoundSamples(float x)
    {
        var n = Math.Round((double)x, MidpointRounding.ToEven);
        if (!(n >= 1) || n > int.MaxValue) return 1;
        return (int)n;
    }

    /// <summary>Linear fade-in over <paramref name="attack"/> and fade-out over <paramref name="release"/> seconds, in place.</summary>
    public static void Envelope(float[] data, float attack, float release)
    {
        var length = data.Length;
        var a = Math.Min(Samples(attack), length);
        for (var i = 0; i < a; i++) data[i] *= (float)i / a;
        var r = Math.Min(Samples(release), length);
        for (var i = 0; i < r; i++) data[length - 1 - i] *= (float)i / r;
    }

    /// <summary>Scales the buffer so its largest magnitude is <paramref name="peak"/>; near-silence is left alone.</summary>
    public static void Normalize(float[] data, float peak)
    {
        var m = 0f;
        foreach (var x in data)
        {
            var a = MathF.Abs(x);
            if (a > m) m = a;
        }
        if (m < 1e-6f) return;
        var g = peak / m;
        for (var i = 0; i < data.Length; i++) data[i] *= g;
    }

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="target"/> from <paramref name="offset"/>; what falls outside is dropped.</summary>
    internal static void Mix(float[] target, float[] source, int offset, float gain)
    {
        for (var k = 0; k < source.Length; k++)
        {
            var i = (long)offset + k;
            if (i >= target.Length) break;
            if (i >= 0) target[i] += source[k] * gain;
        }
    }

    /// <summary>
    /// A tone gliding linearly from <paramref name="f0"/> to <paramref name="f1"/> with the second and third harmonics at
    /// half and a quarter (times <paramref name="harmonics"/>), an exponential decay and 4 ms / 20 ms ramps.
    /// </summary>
    public static float[] Tone(float f0, float f1, float duration, float decay, float harmonics)
    {
        var n = Samples(duration);
        var data = new float[n];
        var p = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            // A zero or negative duration has no glide: the tone stays at f0.
            var glide = duration > 0f ? Clamp01(t / duration) : 0f;
            var f = f0 + (f1 - f0) * glide;
            p += f / (float)SampleRate;
            var theta = (float)(p * TwoPi);
            var e = decay > 0f ? MathF.Exp(-t / decay) : 1f;
            data[i] = (MathF.Sin(theta) + (0.5f * MathF.Sin(2f * theta) + 0.25f * MathF.Sin(3f * theta)) * harmonics) * e;
        }
        Envelope(data, 0.004f, 0.02f);
        return data;
    }

    /// <summary>Steady notes one after another, each ringing on for <paramref name="tail"/> past its slot.</summary>
    public static float[] Sequence(float[] notes, float noteLength, float decay, float harmonics, float tail)
    {
        var data = new float[Samples(notes.Length * noteLength + tail)];
        for (var k = 0; k < notes.Length; k++)
        {
            var f = notes[k];
            Mix(data, Tone(f, f, noteLength + tail, decay, harmonics), Samples(k * noteLength), 1f);
        }
        Envelope(data, 0.003f, 0.05f);
        return data;
    }

    /// <summary>White noise through a two-pole low-pass at <paramref name="cutoff"/> Hz, decaying exponentially.</summary>
    public static float[] Noise(Random random, float duration, float cutoff, float decay)
    {
        var n = Samples(duration);
        var data = new float[n];
        var c = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
        float s1 = 0f, s2 = 0f;
        for (var i = 0; i < n; i++)
        {
            var w = (float)(2.0 * random.NextDouble() - 1.0);
            s1 += c * (w - s1);
            s2 += c * (s1 - s2);
            var e = decay > 0f ? MathF.Exp(i / -(float)SampleRate / decay) : 1f;
            data[i] = s2 * e;
        }
        return data;
    }

    /// <summary>
    /// Renders <paramref name="seconds"/> plus <paramref name="crossfade"/> of material and folds the overhang onto the
    /// head with an equal-power crossfade, so the loop point continues the waveform. A crossfade longer than the loop
    /// is shortened to the loop's length.
    /// </summary>
    public static float[] Loop(float seconds, float crossfade, Func<int, float[]> generate)
    {
        var l = Samples(seconds);
        var c = Math.Min(Samples(crossfade), l);
        var src = generate(l + c);
        var result = new float[l];
        Array.Copy(src, result, Math.Min(l, src.Length));
        for (var i = 0; i < c; i++)
        {
            var a = (float)i / c;
            var head = i < src.Length ? src[i] : 0f;
            var tailIndex = l + i;
            var over = tailIndex < src.Length ? src[tailIndex] : 0f;
            result[i] = MathF.Sqrt(a) * head + MathF.Sqrt(1f - a) * over;
        }
        return result;
    }

    private static float Clamp01(float x) => x > 0f ? (x < 1f ? x : 1f) : 0f;

    private static float R(Random random) => (float)random.NextDouble();
}
