using Quarvelline.Engine.Rendering;

namespace Quarvelline.Scenes.Kit;

/// <summary>How a track's gates look: frame colour, the first gate's colour, legs, bar thickness and glow.</summary>
public sealed record GateStyle
{
    public static readonly GateStyle Default = new();

    public Color Frame { get; init; } = Palette.GateOrange;
    /// <summary>Gate 0, where the clock starts.</summary>
    public Color First { get; init; } = Palette.GateMagenta;
    public Color Legs { get; init; } = new(0.3f, 0.3f, 0.32f);
    public float Bar { get; init; } = 0.22f;
    public float LegThickness { get; init; } = 0.12f;
    public float Glow { get; init; } = 0.35f;
}
