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
        Assert.True(small > 100 && small < 300, $"{small}");
    }

    [Fact]
    public void Lines_break_at_spaces_and_inside_words_longer_than_a_line()
    {
        var font = UiFactory.DefaultFont!;
        var lines = new List<TextLine>();
        var width = Text.Measure(font, "Общая громкость", 36);
        TextLayout.Break(font, "Общая громкость Общая громкость", 36, width + 1, lines);
        Assert.Equal(2, lines.Count);
        Assert.Equal(width, lines[0].Width, 2);
        TextLayout.Break(font, "Оченьдлинноеслово", 36, 60, lines);
        Assert.True(lines.Count > 2);
        Assert.All(lines, l => Assert.True(l.Width <= 60.01f || l.End - l.Start == 1));
        TextLayout.Break(font, "a\n\nb", 36, float.PositiveInfinity, lines);
        Assert.Equal(3, lines.Count);
    }
}
