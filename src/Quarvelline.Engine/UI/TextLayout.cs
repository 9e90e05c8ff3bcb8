namespace Quarvelline.Engine.UI;

/// <summary>Breaks texts into lines.</summary>
public static class TextLayout
{
    /// <summary>The code point at <paramref name="i"/>, stepping over the second half of a surrogate pair.</summary>
    public static int CodepointAt(string s, ref int i)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }
        return c;
    }

    /// <summary>
    /// Lines of <paramref name="s"/> at <paramref name="size"/> no wider than <paramref name="maxWidth"/>, breaking
    /// at spaces, or inside a word that is wider than a whole line.
    /// </summary>
    public static void Break(Font font, string s, float size, float maxWidth, List<TextLine> lines) => Break(font, s, size, maxWidth, lines, false);

    /// <summary>
    /// As <see cref="Break(Font, string, float, float, List{TextLine})"/>; with <paramref name="atGaps"/> a line breaks
    /// at a gap of two or more spaces when the line has one, so groups such as "Tab race" in a key help stay together.
    /// </summary>
    public static void Break(Font font, string s, float size, float maxWidth, List<TextLine> lines, bool atGaps)
    {
        lines.Clear();
        if (s.Length == 0) return;
        if (!(maxWidth >= 0)) maxWidth = float.PositiveInfinity;
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        var lastGap = -1;
        var widthAtGap = 0f;
        var prev = default(GlyphRef);
        var hasPrev = false;
        for (var i = 0; i < s.Length; i++)
        {
            var at = i;
            if (s[i] == '\n')
            {
                lines.Add(new TextLine(start, i, width));
                start = i + 1;
                width = 0;
                lastSpace = lastGap = -1;
                hasPrev = false;
                continue;
            }
            var cp = CodepointAt(s, ref i);
            var g = font.GetGlyph(cp);
            var advance = g.AdvanceEm * size + (hasPrev ? font.KerningEm(prev, g) * size : 0f);
            if (cp == ' ')
            {
                if (atGaps && at > start && s[at - 1] == ' ')
                {
                    // A break here ends the line before the gap's first space: its width leaves the gap out.
                    if (lastGap != at - 1) widthAtGap = widthAtSpace;
                    lastGap = at;
                }
                lastSpace = at;
                widthAtSpace = width;
            }
            else if (width + advance > maxWidth + 1e-3f && at > start)
            {
                if (lastGap > start)
                {
                    lastSpace = lastGap;
                    widthAtSpace = widthAtGap;
                }
                if (lastSpace > start)
                {
                    // Break at the last space: the space itself belongs to neither line.
                    lines.Add(new TextLine(start, lastSpace, widthAtSpace));
                    start = lastSpace + 1;
                    i = start - 1;
                    width = 0;
                    lastSpace = lastGap = -1;
                    hasPrev = false;
                    continue;
                }
                lines.Add(new TextLine(start, at, width));
                start = at;
                width = 0;
                lastSpace = lastGap = -1;
                hasPrev = false;
                advance = g.AdvanceEm * size;
            }
            width += advance;
            prev = g;
            hasPrev = true;
        }
        lines.Add(new TextLine(start, s.Length, width));
    }
}
