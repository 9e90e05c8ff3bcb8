/*
 * Guards the Russian to English text table, where the Russian text itself is the key.
 * Strings.Pairs gives the rows in order and Strings.English the lookup by key. Row numbers in
 * these tests start at 1, hence the row - 1 on each access, so inserting or moving a row breaks
 * the numbers used here.
 */
using System.Text.RegularExpressions;
using Quarvelline.Core;

namespace Quarvelline.Tests.Core;

public class TranslationTableTests
{
    [Fact]
    public void Table_holds_219_pairs_in_order_with_216_distinct_english_texts()
    {
        var pairs = Strings.Pairs;
        Assert.Equal(219, pairs.Count);
        // The lookup being as large as the list shows that no Russian key occurs twice.
        Assert.Equal(219, Strings.English.Count);
        Assert.Equal("Респаун", pairs[0].Key);
        Assert.Equal("Поля и мельница", pairs[^1].Key);
        // 219 rows less 216 distinct texts leaves three repeats, one for each of the names checked
        // below.
        Assert.Equal(216, pairs.Select(p => p.Value).Distinct(StringComparer.Ordinal).Count());
        // The only shared English texts are the preset and shadow names.
        var shared = pairs.GroupBy(p => p.Value).Where(g => g.Count() > 1).Select(g => g.Key).OrderBy(s => s).ToArray();
        Assert.Equal(new[] { "High", "Low", "Medium" }, shared);
        Assert.Equal("Русский", Strings.English["Русский"]);
    }

    /// <summary>
    /// Near misses must not be found: a hyphen in place of the minus sign U+2212, or a space or
    /// nothing in place of the line break.
    /// </summary>
    [Theory]
    [InlineData(5, "Наклон камеры \u2212", true)]
    [InlineData(5, "Наклон камеры -", false)]
    [InlineData(191, "Шаг 1 из 6. Отпустите стики в центр, газ опустите до минимума.\nЗатем нажмите «Далее».", true)]
    [InlineData(191, "Шаг 1 из 6. Отпустите стики в центр, газ опустите до минимума. Затем нажмите «Далее».", false)]
    [InlineData(196, "Шаг 6 из 6. Покрутите оба стика по кругу до упора и проведите газ от минимума до максимума.\nЗатем нажмите «Готово».", true)]
    [InlineData(196, "Шаг 6 из 6. Покрутите оба стика по кругу до упора и проведите газ от минимума до максимума.Затем нажмите «Готово».", false)]
    public void Keys_match_character_for_character(int row, string key, bool found)
    {
        Assert.Equal(found, Strings.English.ContainsKey(key));
        if (found) Assert.Equal(key, Strings.Pairs[row - 1].Key);
    }

    [Fact]
    public void Every_english_text_keeps_the_placeholders_and_drops_the_guillemets()
    {
        // Matches {0} as well as {1:0.0}. The matches are sorted before comparing, so a
        // translation may reorder placeholders but not drop one or change its format.
        var placeholder = new Regex(@"\{\d+(:[^}]*)?\}");
        foreach (var (ru, en) in Strings.Pairs)
        {
            var a = placeholder.Matches(ru).Select(m => m.Value).OrderBy(s => s, StringComparer.Ordinal);
            var b = placeholder.Matches(en).Select(m => m.Value).OrderBy(s => s, StringComparer.Ordinal);
            Assert.True(a.SequenceEqual(b), $"placeholders differ: \"{ru}\" / \"{en}\"");
            Assert.DoesNotContain('«', en);
            Assert.DoesNotContain('»', en);
            Assert.Equal(ru.Count(c => c == '\n'), en.Count(c => c == '\n'));
        }
    }

    [Theory]
    [InlineData(9, "Loading: {0}")]
    [InlineData(21, "{0}: the drone tilts and flies forward. Fly 30 m. Let go and in Angle mode the drone levels itself.")]
    [InlineData(70, "W/S throttle  A/D yaw  arrows: pitch/roll  H hover  X stop  R respawn  M mode  C camera  Tab race  Esc menu")]
    [InlineData(115, "‹  Change start point  ›")]
    [InlineData(123, "Language / Язык")]
    [InlineData(137, "0 m")]
    [InlineData(148, "{0} · {1:0.0} GB · {2} cores · {3:0} Hz")]
    [InlineData(191, "Step 1 of 6. Let the sticks return to centre and put the throttle at minimum.\nThen press Next.")]
    public void Fixed_rows_have_their_fixed_english(int row, string english) => Assert.Equal(english, Strings.Pairs[row - 1].Value);

    [Fact]
    public void Hint_fragments_that_open_a_sentence_are_capitalised()
    {
        // Of rows 26 to 44, only 36 to 40 may begin with a capital; the others must not, as
        // fragments used inside a sentence.
        for (var row = 26; row <= 44; row++)
        {
            if (row == 31) continue; // starts with the key names W / S
            var en = Strings.Pairs[row - 1].Value;
            Assert.Equal(row is >= 36 and <= 40, char.IsUpper(en[0]));
        }
    }
}
