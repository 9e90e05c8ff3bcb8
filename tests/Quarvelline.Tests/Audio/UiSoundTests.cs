/*
 * Checks that interface clicks ignore the listener pause, follow the effects volume and come from
 * one shared source that survives scene loads. UiSound keeps that source in static state, so the
 * tests compare references to see whether it was kept or made anew.
 */
using Quarvelline.Audio;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Audio;

namespace Quarvelline.Tests.Audio;

public class UiSoundTests
{
    [Fact]
    public void ClicksStayAudibleWhileTheGameIsPausedAndFollowTheEffectsVolume()
    {
        using var f = new DroneAudioFixture(); // motors running beside the click
        f.Drone.SetCommand(new Quarvelline.Drone.DroneCommand(0.5f, 0f, 0f, 0f));
        try
        {
            // The pause flag is static, so the finally block clears it even when an assertion
            // fails; otherwise later tests would run paused.
            AudioListener.Pause = true;
            SettingsStore.Current.Audio.Effects = 0.5f;
            UiSound.Click();
            f.Frame();
            f.Device.Pull(64);
            Assert.Equal(1, f.System.Mixer.ActiveOneShots);
            var click = f.Device.Pull(800);
            Assert.InRange(click.Max(MathF.Abs), 0.1f, 0.18f); // 0.35 peak at half volume, motors paused

            SettingsStore.Current.Audio.Effects = 0f;
            // Plays out the first click, which lasts 840 / 24000 = 0.035 s, so the silence check
            // below hears the second one alone.
            f.Device.Pull(4800);
            UiSound.Click();
            f.Frame();
            Assert.All(f.Device.Pull(800), x => Assert.Equal(0f, x));
            Assert.NotNull(UiSound.Source);
        }
        finally { AudioListener.Pause = false; }
    }

    [Fact]
    public void TheClickSourceOutlivesSceneLoadsAndIsRemadeWhenDestroyed()
    {
        using var host = new GameHost();
        host.Scenes.Register("Empty", _ => { });
        UiSound.Click();
        var first = UiSound.Source;
        Assert.NotNull(first);
        Assert.True(first!.IgnoreListenerPause);
        Assert.Equal("UiSound", first.GameObject.Name);

        host.Scenes.LoadScene("Empty");
        host.RunFrame(1 / 60.0);
        UiSound.Click();
        Assert.Same(first, UiSound.Source);

        // The static reference still points at the destroyed object, so Click has to notice that
        // and build a new source.
        GameObject.Destroy(first.GameObject);
        UiSound.Click();
        Assert.NotSame(first, UiSound.Source);
    }

    [Fact]
    public void OutsidePlayAClickDoesNothing()
    {
        // States the precondition: a host left current by another test would make this pass for
        // the wrong reason. Click then has to return without throwing.
        Assert.Null(GameHost.Current);
        UiSound.Click();
    }
}
