namespace Quarvelline.Graphics;

/// <summary>
/// Steps the render scale down after two slow one-second windows in a row and back up toward the player's
/// scale after six fast ones.
/// </summary>
public sealed class AdaptiveScaler
{
    public const float Step = 0.05f;
    public const float MaxReduction = 0.3f;
    public const float AbsoluteMinimum = 0.5f;

    private int slowSeconds;
    private int fastSeconds;

    public AdaptiveScaler(float baseScale) => Reset(baseScale);

    public float Scale { get; private set; }
    public float BaseScale { get; private set; }

    public float MinimumScale => MathF.Max(BaseScale - MaxReduction, AbsoluteMinimum);

    public bool AtMinimum => Scale <= MinimumScale + 0.0001f;

    public void Reset(float baseScale)
    {
        // A scale from a hand-edited file is held to what the pipeline can use.
        BaseScale = float.IsFinite(baseScale) ? Math.Clamp(baseScale, AbsoluteMinimum, 1f) : 1f;
        Scale = BaseScale;
        slowSeconds = 0;
        fastSeconds = 0;
    }

    /// <summary>One window's decision; true when <see cref="Scale"/> changed.</summary>
    public bool Update(float fps, float targetFps)
    {
        if (fps < targetFps * 0.9f)
        {
            slowSeconds++;
            fastSeconds = 0;
            if (slowSeconds >= 2 && Scale > MinimumScale + 0.0001f)
            {
                slowSeconds = 0;
                Scale = MathF.Max(MinimumScale, Scale - Step);
                return true;
            }
            return false;
        }

        slowSeconds = 0;
        if (fps >= targetFps * 0.97f)
        {
            fastSeconds++;
            if (fastSeconds >= 6 && Scale < BaseScale - 0.0001f)
            {
                fastSeconds = 0;
                Scale = MathF.Min(BaseScale, Scale + Step);
                return true;
            }
            return false;
        }

        fastSeconds = 0;
        return false;
    }
}
