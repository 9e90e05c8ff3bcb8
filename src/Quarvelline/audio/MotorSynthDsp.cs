namespace Quarvelline.Audio;

/// <summary>
/// The signal path of the four motors with the propeller wash and the wind. The main thread writes the targets
/// (<see cref="SetMotor"/>, <see cref="SetMix"/>) as plain stores; <see cref="Render"/> runs on the audio thread and
/// glides toward them sample by sample. Nothing here allocates after construction.
/// </summary>
public sealed class MotorSynthDsp
{
    public const int MotorCount = 4;
    public const int TableSize = 1024;

    public static readonly float[] Harmonics = { 1f, 0.55f, 0.42f, 0.22f, 0.12f, 0.2f, 0.05f, 0.08f };
    public static readonly float[] Detune = { 0.988f, 1.004f, 0.996f, 1.012f };

    private const float GateLevel = 0.0001f;

    private readonly float[] table = new float[TableSize + 1];
    private readonly float sampleRate;
    private readonly float[] targetFrequency = new float[MotorCount];
    private float targetMotorGain;
    private float targetWashGain;
    private float targetWindGain;
    private float targetWindCutoff = 300f;
    private float targetPan;
    private float targetDoppler = 1f;
    private readonly float[] frequency = new float[MotorCount];
    private readonly double[] phase = new double[MotorCount];
    private float motorGain;
    private float washGain;
    private float windGain;
    private float windCutoff = 300f;
    private float pan;
    private float doppler = 1f;
    private float washLow;
    private float windLow1;
    private float windLow2;
    private uint random = 0x9E3779B9;
    private readonly float frequencySmoothing;
    private readonly float gainSmoothing;
    private readonly float washCoefficient;

    public MotorSynthDsp(float sampleRate)
    {
        // A NaN rate counts as too low.
        this.sampleRate = sampleRate >= 8000f ? (float.IsFinite(sampleRate) ? sampleRate : 8000f) : 8000f;
        frequencySmoothing = 1f - MathF.Exp(-1f / (0.06f * this.sampleRate));
        gainSmoothing = 1f - MathF.Exp(-1f / (0.04f * this.sampleRate));
        washCoefficient = 1f - MathF.Exp(-8796.46f / this.sampleRate);

        for (var i = 0; i < TableSize; i++)
        {
            var sum = 0f;
            for (var j = 0; j < Harmonics.Length; j++)
                sum += Harmonics[j] * MathF.Sin(2f * MathF.PI * (i / (float)TableSize) * (j + 1) + 0.7f * j);
            table[i] = sum;
        }
        var peak = 0f;
        for (var i = 0; i < TableSize; i++) peak = MathF.Max(peak, MathF.Abs(table[i]));
        for (var i = 0; i < TableSize; i++) table[i] /= peak;
        table[TableSize] = table[0];
    }

    public float SampleRate => sampleRate;

    /// <summary>Highest target frequency a motor takes: the output's Nyquist frequency.</summary>
    public float MaxMotorFrequency => sampleRate * 0.5f;

    public float MotorFrequency(int index) => frequency[index];

    internal float TargetFrequency(int index) => targetFrequency[index];
    internal float TargetMotorGain => targetMotorGain;
    internal float TargetWashGain => targetWashGain;
    internal float TargetWindGain => targetWindGain;
    internal float TargetWindCutoff => targetWindCutoff;
    internal float TargetPan => targetPan;
    internal float TargetDoppler => targetDoppler;
    internal float MotorGain => motorGain;
    internal double Phase(int index) => phase[index];
    internal ReadOnlySpan<float> Table => table;

    /// <summary>
    /// Target frequency of a motor in Hz. Negative values and NaN store 0; values above the Nyquist frequency store it,
    /// so a bad target can never leave the glide stuck on a value that is not a number.
    /// </summary>
    public void SetMotor(int index, float hz)
    {
        if (!(hz > 0f)) hz = 0f;
        else if (hz > MaxMotorFrequency) hz = MaxMotorFrequency;
        targetFrequency[index] = hz;
    }

    /// <summary>Stores the six mix targets, each clamped into its range; NaN takes the silent or neutral value.</summary>
    public void SetMix(float motor, float wash, float wind, float windCutoffHz, float stereoPan, float dopplerFactor)
    {
        targetMotorGain = Clamp(motor, 0f, 1f, 0f);
        targetWashGain = Clamp(wash, 0f, 1f, 0f);
        targetWindGain = Clamp(wind, 0f, 1f, 0f);
        targetWindCutoff = Clamp(windCutoffHz, 50f, 8000f, 300f);
        targetPan = Clamp(stereoPan, -1f, 1f, 0f);
        targetDoppler = Clamp(dopplerFactor, 0.5f, 2f, 1f);
    }

    private static float Clamp(float v, float min, float max, float ifNaN) =>
        float.IsNaN(v) ? ifNaN : (v < min ? min : (v > max ? max : v));

    /// <summary>
    /// Processes one interleaved buffer in place: with <paramref name="overwrite"/> the synthesised sample replaces the
    /// buffer's value, otherwise it multiplies it. Samples after the last whole frame are left as they are.
    /// </summary>
    public void Render(Span<float> data, int channels, bool overwrite)
    {
        if (channels < 1) return;
        var frames = data.Length / channels;
        if (frames == 0) return;

        for (var f = 0; f < frames; f++)
        {
            motorGain += (targetMotorGain - motorGain) * gainSmoothing;
            washGain += (targetWashGain - washGain) * gainSmoothing;
            windGain += (targetWindGain - windGain) * gainSmoothing;
            windCutoff += (targetWindCutoff - windCutoff) * gainSmoothing;
            pan += (targetPan - pan) * gainSmoothing;
            doppler += (targetDoppler - doppler) * gainSmoothing;

            var motors = 0f;
            if (motorGain > GateLevel)
            {
                for (var j = 0; j < MotorCount; j++)
                {
                    frequency[j] += (targetFrequency[j] - frequency[j]) * frequencySmoothing;
                    var p = phase[j] + frequency[j] * Detune[j] * doppler / sampleRate;
                    if (p >= 1.0) p -= Math.Floor(p);
                    if (!(p >= 0.0 && p < 1.0)) p = 0.0;
                    phase[j] = p;
                    var index = TableIndex(p, out var fraction);
                    var a = table[index];
                    motors += a + (table[index + 1] - a) * fraction;
                }
                motors *= motorGain * 0.25f;
            }
            else
            {
                for (var j = 0; j < MotorCount; j++) frequency[j] = targetFrequency[j];
            }

            var n = NextNoise();
            var windCoefficient = OnePole(windCutoff);
            washLow += washCoefficient * (n - washLow);
            windLow1 += windCoefficient * (n - windLow1);
            windLow2 += windCoefficient * (windLow1 - windLow2);

            var y = SoftClip(0.7f * motors + 0.9f * washGain * washLow + 1.6f * windGain * windLow2);
            var o = f * channels;
            if (channels == 1)
            {
                Write(data, o, y, overwrite);
                continue;
            }
            Write(data, o, y * MathF.Min(1f, 1f - pan), overwrite);
            Write(data, o + 1, y * MathF.Min(1f, 1f + pan), overwrite);
            for (var k = 2; k < channels; k++) Write(data, o + k, y, overwrite);
        }
    }

    /// <summary>Same as the span form, for arrays.</summary>
    public void Render(float[] data, int channels, bool overwrite) => Render(data.AsSpan(), channels, overwrite);

    private static void Write(Span<float> data, int i, float v, bool overwrite)
    {
        if (overwrite) data[i] = v;
        else data[i] *= v;
    }

    private static int TableIndex(double phase, out float fraction)
    {
        var x = phase * TableSize;
        if (!(x >= 0.0 && x < TableSize))
        {
            fraction = 0f;
            return 0;
        }
        var index = (int)x;
        fraction = (float)(x - index);
        return index;
    }

    private float OnePole(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate);

    internal float NextNoise()
    {
        var x = random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        random = x;
        return (x & 0xFFFFFF) / 8388608f - 1f;
    }

    internal static float SoftClip(float x)
    {
        if (x > 3f) return 1f;
        if (x < -3f) return -1f;
        var x2 = x * x;
        return x * (x2 + 27f) / (9f * x2 + 27f);
    }
}
