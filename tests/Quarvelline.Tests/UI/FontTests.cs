/*
 * Covers the interface fonts and the measuring and line breaking built on them. The glyph tests
 * walk both languages of Strings.Pairs plus a set of symbols, and collect the misses so that a
 * failure shows which characters are lacking. The wrapping tests take line widths largely from
 * Text.Measure on the same font, so they do not rely on one font's exact metrics. TextLayout.Break
 * fills a list supplied by the caller; the tests reuse that list, so each call must replace the
 * earlier lines.
 */
using Quarvelline.Core;
using Quarvelline.Engine.UI;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

public class FontTests
{
    [Fact]
    public void The_interface_font_has_every_character_the_texts_use()
    {
        var font = UiFactory.DefaultFont;
        Assert.NotNull(font);
        var missing = new SortedSet<char>();
        foreach (var (ru, en) in Strings.Pairs)
            foreach (var c in ru + en)
                if (c != '\n' && !font!.HasGlyph(c)) missing.Add(c);
        foreach (var c in "—−«»‹›·…½°→←↑↓×\u23F10123456789:.")
            if (!font!.HasGlyph(c)) missing.Add(c);
        Assert.Empty(missing);
    }

    [Fact]
    public void With_no_system_font_at_all_the_shipped_font_draws_every_text()
    {
        // An empty list of candidate files forces the fallback to the font embedded in the
        // program, whose licence text has to be embedded with it.
        var font = Font.LoadDefault(Array.Empty<string>());
        Assert.Equal(new[] { "DejaVuSans.ttf" }, font.Files);
        var missing = Strings.Pairs.SelectMany(p => p.Key + p.Value).Concat("—−«»‹›·…½°→←↑↓×\u23F1")
            .Where(c => c != '\n' && !font.HasGlyph(c)).Distinct().ToArray();
        Assert.Empty(missing);
        Assert.Contains("Bitstream Vera", System.Text.Encoding.UTF8.GetString(Font.EmbeddedBytes(Font.EmbeddedLicenceName)));
    }

    [Fact]
    public void Without_any_font_file_the_error_says_what_to_install()
    {
        var e = Assert.Throws<FontNotFoundException>(() => Font.Load(new[] { "/nonexistent/DejaVuSans.ttf" }));
        Assert.Contains("fonts-dejavu-core", e.Message);
        Assert.Contains("/nonexistent/DejaVuSans.ttf", e.Message);
    }

    [Fact]
    public void Measurement_does_not_depend_on_the_pixel_size()
    {
        var font = UiFactory.DefaultFont!;
        var small = Text.Measure(font, "Респаун ⏱ 01:23.45", 20);
        var large = Text.Measure(font, "Респаун ⏱ 01:23.45", 40);
        Assert.Equal(small * 2, large, 3);
        // The rough range rules out a measure that returns zero, which would pass the doubling
        // check above.
        Assert.True(small > 100 && small < 300, $"{small}");
    }

    [Fact]
    public void Lines_break_at_spaces_and_inside_words_longer_than_a_line()
    {
        var font = UiFactory.DefaultFont!;
        var lines = new List<TextLine>();
        var width = Text.Measure(font, "Общая громкость", 36);
        // One unit more than a single phrase, so the second phrase has to wrap. The first line's
        // width must equal the bare phrase, which means the space at the break is not counted.
        TextLayout.Break(font, "Общая громкость Общая громкость", 36, width + 1, lines);
        Assert.Equal(2, lines.Count);
        Assert.Equal(width, lines[0].Width, 2);
        TextLayout.Break(font, "Оченьдлинноеслово", 36, 60, lines);
        Assert.True(lines.Count > 2);
        // A line may be wider than the limit only if it holds a single character, since that
        // cannot be split further.
        Assert.All(lines, l => Assert.True(l.Width <= 60.01f || l.End - l.Start == 1));
        // With no width limit only the newlines break the text, and the empty line between them
        // counts as a line of its own.
        TextLayout.Break(font, "a\n\nb", 36, float.PositiveInfinity, lines);
        Assert.Equal(3, lines.Count);
    }

    [Theory]
    [InlineData("W/S газ  A/D рыскание  стрелки — тангаж/крен  H висение  X стоп  R респаун  M режим  C камера  Tab заезд  Esc меню")]
    [InlineData("W/S throttle  A/D yaw  arrows: pitch/roll  H hover  X stop  R respawn  M mode  C camera  Tab race  Esc menu")]
    [InlineData("RT — газ (½ = висение)   Y — респаун   X — Acro/Angle   RB — камера   Select — заезд   Start — меню")]
    public void Wrapping_at_gaps_keeps_each_group_of_a_key_help_on_one_line(string help)
    {
        var font = UiFactory.DefaultFont!;
        var lines = new List<TextLine>();
        var full = Text.Measure(font, help, 28);
        foreach (var share in new[] { 0.3f, 0.45f, 0.6f, 0.8f, 0.95f })
        {
            var width = full * share;
            TextLayout.Break(font, help, 28, width, lines, atGaps: true);
            Assert.True(lines.Count > 1, $"{share}: one line");
            for (var k = 0; k < lines.Count; k++)
            {
                var l = lines[k];
                // A line's range may include spaces from the gap that follows it, while its width
                // must not, as the measure below confirms.
                var shown = help[l.Start..l.End].TrimEnd();
                Assert.True(l.Width <= width + 0.01f, $"{share}: \"{shown}\" is wider than the line");
                Assert.Equal(Text.Measure(font, shown, 28), l.Width, 2);
                Assert.False(shown.StartsWith(' '), $"{share}: \"{shown}\" starts with a space");
                // Every break falls in a gap of two or more spaces.
                if (k + 1 < lines.Count) Assert.True(help[l.End - 1] == ' ' && help[l.End] == ' ', $"{share}: a break inside a group after \"{shown}\"");
            }
        }
        // Without a gap on the line it still breaks at a single space.
        TextLayout.Break(font, "Общая громкость Общая громкость", 36, Text.Measure(font, "Общая громкость", 36) + 1, lines, atGaps: true);
        Assert.Equal(2, lines.Count);
    }
}
