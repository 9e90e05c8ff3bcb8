namespace Quarvelline.Engine.Rendering;

/// <summary>A curve of a value over a particle's normalised age 0..1, by keys in order of time.</summary>
public sealed class ParticleCurve
{
    private readonly float[] times;
    private readonly float[] values;

    /// <param name="smooth">
    /// When set, the curve eases in and out of every key (flat at each key); otherwise it runs straight between keys.
    /// </param>
    public ParticleCurve(bool smooth, params (float Time, float Value)[] keys)
    {
        if (keys is null || keys.Length == 0) keys = new[] { (0f, 1f) };
        Smooth = smooth;
        times = new float[keys.Length];
        values = new float[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            times[i] = keys[i].Time;
            values[i] = keys[i].Value;
        }
    }

    public bool Smooth { get; }

    public float Evaluate(float t)
    {
        if (!(t > times[0])) return values[0];
        var last = times.Length - 1;
        if (t >= times[last]) return values[last];
        var i = 1;
        while (times[i] < t) i++;
        var span = times[i] - times[i - 1];
        var k = span > 0 ? (t - times[i - 1]) / span : 1f;
        if (Smooth) k = k * k * (3f - 2f * k);
        return values[i - 1] + (values[i] - values[i - 1]) * k;
    }

    public static ParticleCurve Linear(float from, float to) => new(false, (0f, from), (1f, to));
}
