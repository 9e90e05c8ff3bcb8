/*
 * Splits colour and alpha keys into four linear curves, one per channel, which Evaluate samples at
 * the same age and joins into one colour.
 */
namespace Quarvelline.Engine.Rendering;

/// <summary>Colour and opacity over a particle's normalised age, each a straight-line run between its keys.</summary>
public sealed class ParticleGradient
{
    private readonly ParticleCurve r, g, b, a;

    public ParticleGradient((float Time, Color Color)[] colorKeys, (float Time, float Alpha)[] alphaKeys)
    {
        colorKeys = colorKeys is { Length: > 0 } ? colorKeys : new[] { (0f, Color.White) };
        r = new ParticleCurve(false, Array.ConvertAll(colorKeys, k => (k.Time, k.Color.R)));
        g = new ParticleCurve(false, Array.ConvertAll(colorKeys, k => (k.Time, k.Color.G)));
        b = new ParticleCurve(false, Array.ConvertAll(colorKeys, k => (k.Time, k.Color.B)));
        // Opacity comes from alphaKeys alone, as the alpha of a colour key is not read; with null
        // or empty alphaKeys it stays 1.
        a = new ParticleCurve(false, alphaKeys is { Length: > 0 } ? alphaKeys : new[] { (0f, 1f) });
    }

    public Color Evaluate(float t) => new(r.Evaluate(t), g.Evaluate(t), b.Evaluate(t), a.Evaluate(t));
}
