/*
 * Presses a newly created button in a bare host and expects the audio layer's sound source to
 * exist afterwards; the static overlay is cleared at both ends.
 */
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.Tests.Core;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

public class InterfaceClickTests : LanguageFixture
{
    [Fact]
    public void Buttons_play_the_audio_layers_click_by_default()
    {
        Overlay.Clear();
        using var host = new GameHost();
        var canvas = UiFactory.CreateCanvas("Menu", 10, true);
        var button = UiFactory.CreateButton("Play", canvas, "Продолжить", null, out _);
        button.Press();
        Assert.NotNull(Quarvelline.Audio.UiSound.Source);
        Overlay.Clear();
    }
}
