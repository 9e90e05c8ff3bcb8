using Quarvelline.Engine.Maths;

namespace Quarvelline.Engine.Rendering;

/// <summary>A value drawn uniformly between two bounds for each particle at its birth.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static FloatRange Constant(float value) => new(value, value);

    public float Random() => GameRandom.Range(Min, Max);
}
