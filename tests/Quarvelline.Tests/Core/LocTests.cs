/*
 * Checks how the active language is chosen, cached, changed and used for texts. Russian texts are
 * the keys: Tr looks up the English one, F also fills in values, and Retranslate accepts a text in
 * either language. The language is resolved on first use and then kept in static state until Apply
 * or ResetState, which is why most tests begin with UseLanguage. Observers of Changed are static
 * too and are dropped by the same reset.
 */
using System.Globalization;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.UI;

namespace Quarvelline.Tests.Core;

public class LocTests : LanguageFixture
{
    /// <summary>
    /// Auto gives Russian for Russian, Ukrainian and Belarusian systems and English for the others
    /// listed. An explicit setting overrides the system, and a number outside the enum, such as 77
    /// in a damaged settings file, falls back to Russian.
    /// </summary>
    [Theory]
    [InlineData(Language.Auto, SystemLanguage.Ukrainian, Language.Russian)]
    [InlineData(Language.Auto, SystemLanguage.Belarusian, Language.Russian)]
    [InlineData(Language.Auto, SystemLanguage.Russian, Language.Russian)]
    [InlineData(Language.Auto, SystemLanguage.Other, Language.English)]
    [InlineData(Language.Auto, SystemLanguage.Unknown, Language.English)]
    [InlineData(Language.English, SystemLanguage.Russian, Language.English)]
    [InlineData(Language.Russian, SystemLanguage.English, Language.Russian)]
    [InlineData((Language)77, SystemLanguage.English, Language.Russian)]
    public void Active_language_follows_the_setting_and_the_system(Language setting, SystemLanguage system, Language expected)
    {
        UseLanguage(setting, system);
        Assert.Equal(expected, Loc.Active);
    }

    /// <summary>
    /// The language code before the separator decides, whether "_" or "-" follows. A language
    /// without its own case, such as German, gives Other, and an empty locale gives English.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", SystemLanguage.Russian)]
    [InlineData("uk_UA.UTF-8", SystemLanguage.Ukrainian)]
    [InlineData("be-BY", SystemLanguage.Belarusian)]
    [InlineData("en_GB.UTF-8", SystemLanguage.English)]
    [InlineData("de_DE.UTF-8", SystemLanguage.Other)]
    [InlineData("", SystemLanguage.English)] // the C locale
    public void The_system_language_is_read_from_the_locale(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, Loc.LanguageOfLocale(locale));

    [Fact]
    public void The_first_read_is_cached_until_apply()
    {
        UseLanguage(Language.English);
        // This read resolves and caches the language, so changing the setting afterwards has no
        // effect by itself.
        Assert.True(Loc.IsEnglish);
        SettingsStore.Current.Language = Language.Russian;
        Assert.True(Loc.IsEnglish);
    }

    [Fact]
    public void Apply_raises_changed_only_when_the_language_changes()
    {
        // Set directly and not through UseLanguage, because the fixture has already left the
        // language unresolved, which the first Apply needs.
        Loc.SystemLanguage = SystemLanguage.Russian;
        var raised = 0;
        Loc.Changed += () => raised++;
        Loc.Apply(Language.Russian);
        Assert.Equal(1, raised); // the first apply always decides the language
        Loc.Apply(Language.Russian);
        Loc.Apply(Language.Auto); // Auto on a Russian-speaking device is still Russian
        Assert.Equal(1, raised);
        Loc.Apply(Language.English);
        Assert.Equal(2, raised);
    }

    /// <summary>
    /// Invoking the event as a whole would stop at the first exception, so 3 in the list shows that
    /// each observer is called on its own and its failure is contained.
    /// </summary>
    [Fact]
    public void Observers_run_in_order_and_a_failing_one_does_not_stop_the_rest()
    {
        UseLanguage(Language.Russian);
        var calls = new List<int>();
        // Observers are added after UseLanguage, since the reset inside it would drop them.
        Loc.Changed += () => calls.Add(1);
        Loc.Changed += () => throw new InvalidOperationException("observer fault");
        Loc.Changed += () => calls.Add(3);
        Loc.Apply(Language.English);
        Assert.Equal(new[] { 1, 3 }, calls);
    }

    [Fact]
    public void Reset_forgets_the_language_and_the_observers()
    {
        UseLanguage(Language.English);
        var raised = 0;
        Loc.Changed += () => raised++;
        // Reading the property resolves English, so the reset below has a cached language to
        // forget.
        _ = Loc.IsEnglish;
        Loc.ResetState();
        SettingsStore.Current.Language = Language.Russian;
        Assert.False(Loc.IsEnglish);
        // This does change the language, from Russian to English, so a count of 0 shows that the
        // observer is gone.
        Loc.Apply(Language.English);
        Assert.Equal(0, raised);
    }

    /// <summary>
    /// A text without a translation comes back as it is, so a missing entry shows Russian rather
    /// than nothing. Null becomes an empty string.
    /// </summary>
    [Theory]
    [InlineData(Language.English, "Гейт", "Gate")]
    [InlineData(Language.Russian, "Гейт", "Гейт")]
    [InlineData(Language.English, "Нет такого текста", "Нет такого текста")]
    [InlineData(Language.Russian, "Нет такого текста", "Нет такого текста")]
    [InlineData(Language.English, "", "")]
    [InlineData(Language.English, null, "")]
    public void Tr_translates_known_texts_only(Language language, string? russian, string expected)
    {
        UseLanguage(language);
        Assert.Equal(expected, Loc.Tr(russian));
    }

    /// <summary>
    /// The format text is translated first and then filled in. 7.46 rounds to 7.5 and 119.6 to 120,
    /// and the decimal point must stay a point although ru-RU and de-DE write a comma.
    /// </summary>
    [Theory]
    [InlineData(Language.Russian, "ru-RU", "Pixel · 7.5 ГБ · 8 ядер · 120 Гц")]
    [InlineData(Language.English, "ru-RU", "Pixel · 7.5 GB · 8 cores · 120 Hz")]
    [InlineData(Language.English, "de-DE", "Pixel · 7.5 GB · 8 cores · 120 Hz")]
    public void F_formats_with_the_invariant_culture(Language language, string culture, string expected)
    {
        UseLanguage(language);
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal(expected, Loc.F("{0} · {1:0.0} ГБ · {2} ядер · {3:0} Гц", "Pixel", 7.46, 8, 119.6));
            Assert.Equal("1234.6 m", Loc.F("{0:0.0} m", 1234.56f));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void F_with_a_broken_format_returns_the_text_instead_of_throwing()
    {
        UseLanguage(Language.Russian);
        // One value for two placeholders makes string formatting throw; F then returns the
        // unfilled text.
        Assert.Equal("Гейт {0}/{1}", Loc.F("Гейт {0}/{1}", 3));
        Assert.Equal("Гейт {0}/{1}", Loc.F("Гейт {0}/{1}", null!));
        Assert.Equal("Пауза", Loc.F("Пауза", null!));
    }

    /// <summary>
    /// Only whole texts are matched, so "Gate 3/7" with its numbers filled in stays as it is.
    /// Several Russian forms can share one English text: "Низкое" gives "Low", but "Low" goes back
    /// to "Низкие".
    /// </summary>
    [Theory]
    [InlineData(Language.Russian, "Low", "Низкие")]
    [InlineData(Language.Russian, "Medium", "Средние")]
    [InlineData(Language.Russian, "High", "Высокие")]
    [InlineData(Language.Russian, "Русский", "Русский")]
    [InlineData(Language.English, "Русский", "Русский")]
    [InlineData(Language.English, "Низкое", "Low")]
    [InlineData(Language.Russian, "Gate 3/7", "Gate 3/7")]
    [InlineData(Language.English, "Гейт 3/7", "Гейт 3/7")]
    [InlineData(Language.Russian, "Gate", "Гейт")]
    public void Retranslate_turns_a_text_into_the_active_language(Language language, string text, string expected)
    {
        UseLanguage(language);
        Assert.Equal(expected, Loc.Retranslate(text));
    }
}
