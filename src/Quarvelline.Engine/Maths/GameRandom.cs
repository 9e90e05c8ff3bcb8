namespace Quarvelline.Engine.Maths;

/// <summary>The engine's global pseudo-random generator (not the seeded generators that recipes use).</summary>
public static class GameRandom
{
    private static Random random = new();

    /// <summary>A value in 0..1 inclusive.</summary>
    public static float Value => (float)(random.Next(0, (1 << 24) + 1) / (double)(1 << 24));

    /// <summary>A float in the closed range min..max.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in the half-open range min..max-1 (min when the range is empty).</summary>
    public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    public static void Seed(int seed) => random = new Random(seed);
}
