/*
 * Judges a raw float recording from the command line and turns the verdict into an exit code. Run
 * parses the options, loads the file and hands the samples to Analyse, which only measures and
 * knows nothing of the pass limits. Run then compares the returned figures with those limits and
 * prints every failure. Analyse gets its spectrum from the in-place Fft, and nothing is kept
 * between calls.
 */
using System.Globalization;

namespace Quarvelline.Benchmarks.Audio;

/// <summary>
/// Checks a raw recording of the game's output (32-bit float, little-endian, interleaved, as SDL's disk driver
/// writes it): no sample may be NaN or outside -1..1, the recording must not be silent, and a given share of its
/// energy must lie in the band of the motor tone.
/// </summary>
public static class AudioCheck
{
    /// <summary>
    /// Must be a power of two, as Fft halves and doubles its way through the array. At 48 kHz one
    /// bin is 48000 / 8192, about 5.86 Hz wide.
    /// </summary>
    private const int FftSize = 8192;

    /// <summary>
    /// Returns 0 when all checks pass, 1 for a missing recording or a failed check, and 2 for wrong
    /// usage.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            Console.Error.WriteLine("usage: --check-audio FILE [--rate 48000] [--channels 2] [--band 80 700] [--min-share 0.3] [--min-rms 0.005] [--skip 0.5]");
            return 2;
        }
        var path = args[0];
        int rate = 48000, channels = 2;
        double low = 80, high = 700, minShare = 0.3, minRms = 0.005, skip = 0.5;
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rate": rate = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--channels": channels = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--band":
                    low = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    high = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--min-share": minShare = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--min-rms": minRms = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--skip": skip = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }
        if (!File.Exists(path))
        {
            Console.WriteLine($"FAIL: no recording at {path}");
            return 1;
        }
        var bytes = File.ReadAllBytes(path);
        // Whole samples only: up to three trailing bytes are dropped. BlockCopy counts in bytes,
        // hence the times 4 below.
        var samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        var result = Analyse(samples, rate, channels, low, high, skip);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames {result.Frames} ({result.Frames / (double)rate:0.00} s), NaN {result.NonFinite}, peak {result.Peak:0.0000}, rms {result.Rms:0.0000}, energy {low:0}-{high:0} Hz {result.BandShare:P1}, strongest {result.StrongestHz:0} Hz"));
        var failures = new List<string>();
        if (result.NonFinite > 0) failures.Add($"{result.NonFinite} samples are not finite numbers");
        if (result.Peak > 1f) failures.Add("samples exceed ±1");
        if (result.Rms < minRms) failures.Add("the recording is silent");
        if (result.BandShare < minShare) failures.Add(string.Create(CultureInfo.InvariantCulture, $"only {result.BandShare:P1} of the energy is in the motor band (at least {minShare:P0} expected)"));
        foreach (var f in failures) Console.WriteLine("FAIL: " + f);
        if (failures.Count == 0) Console.WriteLine("OK");
        return failures.Count == 0 ? 0 : 1;
    }

    public readonly record struct Analysis(long Frames, long NonFinite, float Peak, double Rms, double BandShare, double StrongestHz);

    /// <summary>Peak and NaN count over everything; RMS and band share over the mono sum after <paramref name="skipSeconds"/>.</summary>
    public static Analysis Analyse(float[] samples, int rate, int channels, double low, double high, double skipSeconds)
    {
        channels = Math.Max(1, channels);
        var frames = samples.Length / channels;
        long nonFinite = 0;
        var peak = 0f;
        foreach (var x in samples)
        {
            // Infinities count here as well as NaN, and skipping them keeps the peak finite.
            if (!float.IsFinite(x)) { nonFinite++; continue; }
            peak = MathF.Max(peak, MathF.Abs(x));
        }

        // Clamped so that a skip longer than the recording leaves an empty mono array, not a
        // negative length. The default 0.5 s at 48 kHz drops 24000 frames.
        var start = Math.Min(frames, (int)(skipSeconds * rate));
        var mono = new double[frames - start];
        for (var f = start; f < frames; f++)
        {
            double sum = 0;
            for (var c = 0; c < channels; c++)
            {
                var x = samples[f * channels + c];
                // A bad sample adds nothing, because one NaN would spread through the RMS and the
                // spectrum.
                if (float.IsFinite(x)) sum += x;
            }
            mono[f - start] = sum / channels;
        }
        var rms = mono.Length == 0 ? 0 : Math.Sqrt(mono.Sum(v => v * v) / mono.Length);

        var power = new double[FftSize / 2];
        var re = new double[FftSize];
        var im = new double[FftSize];
        // Windows overlap by half, 4096 frames. With fewer than 8192 mono frames the loop never
        // runs, so the power stays zero and both the band share and the strongest frequency come
        // out as 0.
        for (var s = 0; s + FftSize <= mono.Length; s += FftSize / 2)
        {
            for (var i = 0; i < FftSize; i++)
            {
                // A Hann window fades each block to zero at both ends, so the cut edges don't
                // smear a tone's energy over distant bins.
                var w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (FftSize - 1));
                re[i] = mono[s + i] * w;
                im[i] = 0;
            }
            Fft(re, im);
            for (var k = 0; k < power.Length; k++) power[k] += re[k] * re[k] + im[k] * im[k];
        }
        double total = 0, band = 0, best = 0;
        var bestBin = 0;
        for (var k = 1; k < power.Length; k++)
        {
            // At 48 kHz bins 1 to 3 (up to 17.6 Hz) are skipped and bin 4 (23.4 Hz) is the first
            // one counted.
            var hz = k * (double)rate / FftSize;
            if (hz < 20) continue; // leave out DC and rumble below hearing
            total += power[k];
            if (hz >= low && hz <= high) band += power[k];
            if (power[k] > best) { best = power[k]; bestBin = k; }
        }
        return new Analysis(frames, nonFinite, peak, rms, total > 0 ? band / total : 0, bestBin * (double)rate / FftSize);
    }

    /// <summary>
    /// Radix-2 transform that overwrites its input; both arrays must have the same power-of-two
    /// length.
    /// </summary>
    private static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        // Bit-reversal reordering: j counts with its carry running from the top bit down. For n =
        // 8 it goes 0, 4, 2, 6, 1, 5, 3, 7. The i < j test swaps each pair once, as a second swap
        // would undo the first.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2 * Math.PI / len;
            double wr = Math.Cos(angle), wi = Math.Sin(angle);
            for (var i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (var k = 0; k < len / 2; k++)
                {
                    var a = i + k;
                    var b = a + len / 2;
                    var tr = re[b] * cr - im[b] * ci;
                    var ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    // Held in nr because the next line still needs the old cr.
                    var nr = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = nr;
                }
            }
        }
    }
}
