/*
 * Checks the component that keeps a label in the active language. MakeText builds a label the way
 * a screen would, and Loc.Apply then changes the language while the label is active, switched off
 * or destroyed. No frames are run, so each update must happen inside the Apply or SetActive call.
 */
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.UI;

namespace Quarvelline.Tests.Core;

public class LocalizedTextTests : LanguageFixture
{
    private static Text MakeText(string value)
    {
        var go = new GameObject("Label");
        go.AddComponent<RectTransform>();
        var text = go.AddComponent<Text>();
        // The translated value is set before LocalizedText is added, so the component meets a text
        // already in the active language. Tr also resolves that language, which makes a later
        // Apply of another one a real change.
        text.Value = Loc.Tr(value);
        go.AddComponent<LocalizedText>();
        return text;
    }

    [Fact]
    public void A_text_follows_every_language_change()
    {
        using var host = new GameHost();
        UseLanguage(Language.English);
        var text = MakeText("Закрыть");
        Assert.Equal("Close", text.Value);
        var versions = text.Version;
        Loc.Apply(Language.Russian);
        Assert.Equal("Закрыть", text.Value);
        // Applying the same language again raises no change, so the version must not grow a second
        // time.
        Loc.Apply(Language.Russian);
        Assert.Equal(versions + 1, text.Version); // translated once, during the one change
        Loc.Apply(Language.English);
        Assert.Equal("Close", text.Value);
    }

    [Fact]
    public void A_text_switched_off_during_a_change_catches_up_when_switched_on()
    {
        using var host = new GameHost();
        UseLanguage(Language.Russian);
        var text = MakeText("Продолжить");
        text.GameObject.SetActive(false);
        Loc.Apply(Language.English);
        // While switched off the label keeps its old text; the missed change is made up for in
        // SetActive(true).
        Assert.Equal("Продолжить", text.Value);
        text.GameObject.SetActive(true);
        Assert.Equal("Resume", text.Value);
    }

    [Fact]
    public void A_destroyed_text_no_longer_listens()
    {
        using var host = new GameHost();
        UseLanguage(Language.Russian);
        var text = MakeText("Пауза");
        // The change follows at once, with no frame between, so the label must stop listening
        // during Destroy itself.
        GameObject.Destroy(text.GameObject);
        Loc.Apply(Language.English);
        Assert.Equal("Пауза", text.Value);
    }
}
