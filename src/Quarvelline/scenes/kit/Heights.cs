namespace Quarvelline.Scenes.Kit;

/// <summary>Helpers for writing a map's height function.</summary>
public static class Heights
{
    /// <summary>0 at or before <paramref name="from"/>, 1 at or beyond <paramref name="to"/>, an S-curve between
    /// (with <paramref name="from"/> beyond <paramref name="to"/> the curve runs the other way).</summary>
    public static float Smooth(float from, float to, float v)
    {
        if (from == to) return v < from ? 0f : 1f;
        var t = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
