/*
 * Builds the sample buffers of the named sounds and animal calls from the shared tone, noise,
 * mixing and looping helpers. One-shots layer tones and noise or run their own oscillator, while
 * the beds pass a generator to Loop, which renders extra material and folds it over the start.
 * Every recipe ends in Normalized, so gains inside a recipe only set the balance between its
 * layers. Seeded recipes share one Random across all their steps, so adding, removing or moving a
 * draw changes everything drawn after it.
 */
namespace Quarvelline.Audio;

public static partial class SoundSynthesis
{
    public static float[] GatePass() => Normalized(Tone(880f, 1320f, 0.16f, 0.09f, 0.3f), 0.6f);

    /// <summary>
    /// Lasts 2 × 0.07 + 0.08 = 0.22 s. Each note sounds for 0.15 s, so the first still rings under
    /// the second.
    /// </summary>
    public static float[] GateAhead() => Normalized(Sequence(new[] { 1046f, 1568f }, 0.07f, 0.06f, 0.3f, 0.08f), 0.6f);

    public static float[] StartGate() => Normalized(Sequence(new[] { 784f, 1175f, 1568f }, 0.06f, 0.07f, 0.3f, 0.1f), 0.65f);

    public static float[] CountdownBeep()
    {
        // A decay of 0 switches the exponential decay off, so the beep holds its level until the
        // fade-out.
        var data = Tone(660f, 660f, 0.18f, 0f, 0.6f);
        // Multiplies onto the ramps Tone has already applied, which stretches the fade-out from 20
        // ms to 40 ms.
        Envelope(data, 0.004f, 0.04f);
        return Normalized(data, 0.5f);
    }

    public static float[] GoBeep() => Normalized(Tone(1320f, 1320f, 0.45f, 0.25f, 0.6f), 0.55f);

    public static float[] Finish() => Normalized(Sequence(new[] { 523f, 659f, 784f, 1046f }, 0.11f, 0.18f, 0.4f, 0.35f), 0.65f);

    public static float[] Record()
    {
        var data = Sequence(new[] { 784f, 988f, 1175f, 1568f, 1976f }, 0.09f, 0.2f, 0.35f, 0.5f);
        // The high tone enters at 0.45 s, when the slot of the fifth note ends. It would run to
        // 1.05 s, but the buffer ends at 0.95 s and Mix drops the rest.
        Mix(data, Tone(2637f, 2637f, 0.6f, 0.2f, 0f), Samples(0.45f), 0.25f);
        return Normalized(data, 0.65f);
    }

    /// <summary>A falling buzz: a 170 Hz square with a 113 Hz sine.</summary>
    public static float[] Penalty()
    {
        var n = Samples(0.32f);
        var data = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            // The factor is 2π × 170, and the sign of the sine makes the square wave.
            var q = MathF.Sin(1068.1415f * t) >= 0f ? 0.6f : -0.6f;
            // Only the level falls, in a straight line to zero at 0.32 s; both pitches stay fixed.
            data[i] = (1f - t / 0.32f) * (q + 0.4f * MathF.Sin(709.99994f * t));
        }
        Envelope(data, 0.005f, 0.03f);
        return Normalized(data, 0.45f);
    }

    /// <summary>A falling thud, a burst of bright and dark noise and six debris ticks.</summary>
    public static float[] Crash(int seed)
    {
        var random = new Random(seed);
        var data = new float[Samples(0.9f)];
        Mix(data, Tone(120f, 45f, 0.35f, 0.08f, 0.6f), 0, 1f);
        Mix(data, Noise(random, 0.25f, 3500f, 0.04f), 0, 2.2f);
        // The darker, longer noise starts 30 ms after the bright burst, so the impact is heard
        // first.
        Mix(data, Noise(random, 0.6f, 900f, 0.18f), Samples(0.03f), 1.4f);
        for (var k = 0; k < 6; k++)
        {
            // The tick's 720 noise samples are drawn before its offset, and swapping the two lines
            // would change the sound. Offsets lie between 0.05 and 0.4 s, so each tick ends well
            // inside the 0.9 s buffer.
            var tick = Noise(random, 0.03f, 5000f, 0.006f);
            var offset = Samples(R(random) * 0.35f + 0.05f);
            Mix(data, tick, offset, 1.2f);
        }
        Envelope(data, 0.001f, 0.1f);
        return Normalized(data, 0.9f);
    }

    public static float[] Bump(int seed)
    {
        var random = new Random(seed);
        var data = new float[Samples(0.2f)];
        Mix(data, Tone(180f, 90f, 0.18f, 0.04f, 0.4f), 0, 1f);
        Mix(data, Noise(random, 0.08f, 2500f, 0.015f), 0, 1.5f);
        Envelope(data, 0.001f, 0.04f);
        return Normalized(data, 0.7f);
    }

    public static float[] Click() => Normalized(Tone(1800f, 1400f, 0.035f, 0.01f, 0.2f), 0.35f);

    /// <summary>Low-passed noise whose level glides toward a new random gust level every half second; an 8 s loop.</summary>
    public static float[] WindBed(int seed, float brightness)
    {
        var random = new Random(seed);
        // Loop asks for 9 s of samples and returns 8; the last second is blended over the first.
        var data = Loop(8f, 1f, n =>
        {
            var buf = new float[n];
            // Coefficient of a one-pole low-pass with its cutoff at brightness in Hz: 450 gives
            // about 0.11, 1600 about 0.34. Two such stages run in series below.
            var c = 1f - MathF.Exp(-2f * MathF.PI * brightness / SampleRate);
            float s1 = 0f, s2 = 0f, gust = 0f, target = 0f;
            for (var i = 0; i < n; i++)
            {
                // Also true at i = 0, so a target between 0.3 and 1 exists before the first noise
                // sample is drawn.
                if (i % 12000 == 0) target = R(random) * 0.7f + 0.3f;
                var w = (float)(2.0 * random.NextDouble() - 1.0);
                s1 += c * (w - s1);
                // Covers about 62% of the remaining distance in the 12000 samples between targets,
                // so the level keeps drifting without steps.
                gust += (target - gust) * 8e-5f;
                s2 += c * (s1 - s2);
                buf[i] = gust * s2;
            }
            return buf;
        });
        return Normalized(data, 0.5f);
    }

    /// <summary>A 50 Hz mains hum with two overtones, slowly swelling, over a low rumble; a 6 s loop.</summary>
    public static float[] HumBed(int seed)
    {
        var random = new Random(seed);
        var data = Loop(6f, 1f, n =>
        {
            var buf = new float[n];
            float s1 = 0f, s2 = 0f;
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)SampleRate;
                // The factors are 2π × 50, 100 and 150. The three weights add up to 1, so the hum
                // stays within ±0.25.
                var hum = (0.5f * MathF.Sin(314.15927f * t) + 0.35f * MathF.Sin(628.31854f * t) + 0.15f * MathF.Sin(942.47784f * t)) * 0.25f;
                var w = (float)(2.0 * random.NextDouble() - 1.0);
                s1 += (w - s1) * 0.06580293f;
                s2 += (s1 - s2) * 0.06580293f;
                // The swell moves between 0.6 and 1 with a period of about 7 s, longer than the 6
                // s loop, so the seam relies on the crossfade in Loop.
                buf[i] = hum * (0.8f + 0.2f * MathF.Sin(0.9f * t)) + 3f * s2;
            }
            return buf;
        });
        return Normalized(data, 0.5f);
    }

    /// <summary>Waves every 6 to 9 s: a hiss and a rumble that brighten and swell with each wave; a 24 s loop.</summary>
    public static float[] SurfBed(int seed)
    {
        var random = new Random(seed);
        var data = Loop(24f, 2f, n =>
        {
            var envelope = new float[n];
            var p = 0;
            var waveLength = Samples(5f);
            // Lays out all wave envelopes before any noise is drawn. Waves last 5 s and start at
            // least 6 s apart, so they don't overlap at these settings; the maximum below would
            // keep the louder one if they did.
            while (p < n)
            {
                var a = R(random) * 0.4f + 0.6f;
                for (var k = 0; k < waveLength && p + k < n; k++)
                {
                    var t = k / (float)SampleRate;
                    // Rises in a straight line for 0.6 s, then decays with a 1.6 s time constant.
                    // At the 5 s cut about 6% of the wave's peak is left.
                    var v = a * Clamp01(t / 0.6f) * MathF.Exp(-MathF.Max(0f, t - 0.6f) / 1.6f);
                    if (v > envelope[p + k]) envelope[p + k] = v;
                }
                p += Samples(R(random) * 3f + 6f);
            }

            var buf = new float[n];
            float s1 = 0f, s2 = 0f, h = 0f;
            for (var i = 0; i < n; i++)
            {
                var w = (float)(2.0 * random.NextDouble() - 1.0);
                var e = envelope[i];
                // Worked out for each sample because the cutoff follows the wave, from 300 Hz in
                // the lulls up to 2700 Hz at an envelope of 1.
                var c = 1f - MathF.Exp(-2f * MathF.PI * (e * 2400f + 300f) / SampleRate);
                s1 += (w - s1) * c;
                h += (w - h) * 0.5f;
                s2 += c * (s1 - s2);
                // Noise minus its low-passed copy leaves the hiss, which vanishes where the
                // envelope is 0; the rumble keeps a floor of 0.35.
                buf[i] = (w - h) * e * 0.08f + (e * 1.4f + 0.35f) * s2;
            }
            return buf;
        });
        return Normalized(data, 0.55f);
    }

    /// <summary>A burst of two to five sweeping chirps.</summary>
    public static float[] Bird(int seed)
    {
        var random = new Random(seed);
        // The upper bound of Next is exclusive, so this gives 2 to 5 chirps.
        var count = random.Next(0, 4) + 2;
        var baseHz = R(random) * 2200f + 2200f;
        var length = R(random) * 0.09f + 0.06f;
        var gap = R(random) * 0.08f + 0.03f;
        // Ranges from -630 to 1170 Hz, so rising chirps are more likely than falling ones.
        var sweep = (R(random) - 0.35f) * 1800f;
        var spacing = length + gap;
        var data = new float[Samples(spacing * count + 0.05f)];
        for (var k = 0; k < count; k++)
        {
            var factor = (R(random) - 0.5f) * 0.15f + 1f;
            var m = Samples(length);
            var chirp = new float[m];
            var phase = 0.0;
            for (var j = 0; j < m; j++)
            {
                var x = j / (float)m;
                var f = baseHz * factor + sweep * x + 180f * MathF.Sin(40f * x);
                // Phase is summed in cycles because the frequency changes at each sample;
                // multiplying the current frequency by time would make the waveform jump.
                phase += f / (float)SampleRate;
                // The half-sine arch starts at zero and returns close to it, so chirps join the
                // gaps without clicks.
                chirp[j] = MathF.Sin(MathF.PI * x) * MathF.Sin((float)(TwoPi * phase));
            }
            Mix(data, chirp, Samples(spacing * k), 1f);
        }
        Envelope(data, 0.003f, 0.02f);
        return Normalized(data, 0.5f);
    }

    /// <summary>Two or three falling cries with three harmonics.</summary>
    public static float[] Gull(int seed)
    {
        var random = new Random(seed);
        var count = random.Next(0, 2) + 2;
        var length = R(random) * 0.15f + 0.32f;
        var gap = R(random) * 0.12f + 0.12f;
        var baseHz = R(random) * 500f + 1500f;
        var spacing = length + gap;
        var data = new float[Samples(spacing * count + 0.1f)];
        for (var k = 0; k < count; k++)
        {
            // Each cry starts lower than the one before: 1, 0.94 and 0.88 times the base pitch.
            var pitch = baseHz * (1f - 0.06f * k);
            var m = Samples(length);
            var cry = new float[m];
            var phase = 0.0;
            for (var j = 0; j < m; j++)
            {
                var x = j / (float)m;
                var d = MathF.Sin(MathF.PI * x);
                // Leaving out the small wobble, the pitch is 1.025 times its start halfway through
                // and 0.55 times at the end.
                var f = pitch * (1f + 0.25f * d - 0.45f * x) + 30f * MathF.Sin(70f * x);
                phase += f / (float)SampleRate;
                var theta = (float)(TwoPi * phase);
                cry[j] = (0.6f + 0.4f * (1f - x)) * d * (MathF.Sin(theta) + 0.5f * MathF.Sin(2f * theta) + 0.3f * MathF.Sin(3f * theta));
            }
            Mix(data, cry, Samples(spacing * k), 1f);
        }
        Envelope(data, 0.004f, 0.03f);
        return Normalized(data, 0.45f);
    }

    /// <summary>A falling, slowly opening sawtooth low.</summary>
    public static float[] Moo(int seed)
    {
        var random = new Random(seed);
        var duration = R(random) * 0.5f + 1.1f;
        var baseHz = R(random) * 40f + 150f;
        var n = Samples(duration);
        var data = new float[n];
        var phase = 0.0;
        var s = 0f;
        for (var i = 0; i < n; i++)
        {
            var x = i / (float)n;
            var f = baseHz * (1f - 0.28f * x) * (1f + 0.012f * MathF.Sin(30f * x));
            phase += f / (float)SampleRate;
            var theta = (float)(TwoPi * phase);
            var saw = 0f;
            // Nine harmonics at 1/h approximate a sawtooth. With a base below 190 Hz the highest
            // stays near 1.7 kHz, far under the 12 kHz limit of the sample rate, so nothing
            // aliases.
            for (var h = 1; h <= 9; h++) saw += MathF.Sin(h * theta) / h;
            // Opens from 300 to 1000 Hz and stays there once x reaches 0.625.
            var cutoff = 300f + 700f * MathF.Sin(MathF.Min(1f, 1.6f * x) * MathF.PI / 2f);
            var c = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            s += c * (saw - s);
            // Fades in over the first 12% of the call and out over the last quarter.
            data[i] = Clamp01(x / 0.12f) * Clamp01((1f - x) * 4f) * s;
        }
        Envelope(data, 0.01f, 0.05f);
        return Normalized(data, 0.45f);
    }

    /// <summary>
    /// Multiples of the base pitch, one per mode; the loop in Clank reads exactly four. The uneven
    /// spacing is what sounds metallic rather than like a sung note.
    /// </summary>
    private static readonly float[] ClankRatios = { 1f, 2.76f, 5.4f, 8.93f };

    /// <summary>A 1.4 s four-mode metallic ring with a click.</summary>
    public static float[] Clank(int seed)
    {
        var random = new Random(seed);
        var baseHz = R(random) * 260f + 180f;
        var data = new float[Samples(1.4f)];
        for (var k = 1; k <= 4; k++)
        {
            var f = baseHz * ClankRatios[k - 1];
            // Higher modes are quieter and die sooner: mode 4 has a quarter of the level and a
            // 0.125 s decay against 0.5 s for mode 1. Harmonics of 0 keep each mode a pure sine.
            Mix(data, Tone(f, f * 0.995f, 1.4f, 0.5f / k, 0f), 0, 1f / k);
        }
        Mix(data, Noise(random, 0.05f, 4000f, 0.01f), 0, 1f);
        return Normalized(data, 0.5f);
    }

    /// <summary>
    /// Scales the caller's array in place and returns that same array, so a recipe can end in one
    /// expression.
    /// </summary>
    private static float[] Normalized(float[] data, float peak)
    {
        Normalize(data, peak);
        return data;
    }
}
