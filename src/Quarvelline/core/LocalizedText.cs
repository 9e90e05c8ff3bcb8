using Quarvelline.Engine;
using Quarvelline.Engine.UI;

namespace Quarvelline.Core;

/// <summary>Keeps the text on its object in the active language: translates it again whenever the language changes.</summary>
public sealed class LocalizedText : Component
{
    private Text? text;
    private bool english;
    private Action? refresh;

    /// <summary>The language the text was last written in (true: English).</summary>
    public bool WrittenInEnglish => english;

    protected override void OnCreate()
    {
        text = GetComponent<Text>();
        english = Loc.IsEnglish;
    }

    protected override void OnEnable()
    {
        refresh ??= Refresh;
        Loc.Changed += refresh;
        // The language may have changed while this text was switched off.
        if (Loc.IsEnglish != english) Refresh();
    }

    protected override void OnDisable()
    {
        if (refresh is not null) Loc.Changed -= refresh;
    }

    public void Refresh()
    {
        english = Loc.IsEnglish;
        if (text is { IsDestroyed: false }) text.Value = Loc.Retranslate(text.Value);
    }
}
