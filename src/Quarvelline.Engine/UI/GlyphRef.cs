namespace Quarvelline.Engine.UI;

/// <summary>Where a character's picture comes from and how far it moves the pen (in ems).</summary>
public readonly record struct GlyphRef(int Codepoint, int Face, int Index, float AdvanceEm)
{
    /// <summary>The face value of glyphs drawn in code rather than taken from a font file.</summary>
    public const int DrawnInCode = -1;
}
