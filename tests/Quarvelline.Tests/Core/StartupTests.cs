/*
 * Checks that booting the game clears static state and sets frame pacing, and that the reset used
 * between tests clears the same state. Each test first dirties the statics, then runs the boot or
 * the reset attribute, then reads them back.
 */
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Platform;
using Quarvelline.TestSupport;
using Quarvelline.UI;

namespace Quarvelline.Tests.Core;

public sealed class StartupTests : IDisposable
{
    private readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    [Fact]
    public void A_start_clears_what_an_earlier_run_left_and_configures_pacing()
    {
        GameLaunch.RequestTutorial();
        GameLaunch.SelectedMapId = "park";
        UiModal.IsOpen = true;
        var calls = 0;
        Loc.Changed += () => calls++;
        Loc.Apply(Language.English);
        // Applying English may itself have called the handler, so the count restarts here. Staying
        // at 0 after the later switch to Russian shows that the boot dropped the subscriber.
        calls = 0;

        using var host = new GameHost();
        host.Boot(new[] { typeof(GameBootstrap).Assembly }, firstScene: null);

        Assert.False(GameLaunch.HasRequest);
        Assert.Null(GameLaunch.SelectedMapId);
        Assert.False(UiModal.IsOpen);
        Loc.Apply(Language.Russian);
        Assert.Equal(0, calls);

        Assert.Equal(0, Application.VSyncCount);
        Assert.Equal(60, Application.TargetFrameRate);
        // At 60 frames a second this gives two physics steps per frame; the 1/15 s cap allows at
        // most eight.
        Assert.Equal(1f / 120f, Time.FixedDeltaTime);
        Assert.Equal(1f / 15f, Time.MaximumDeltaTime);
        Assert.True(Application.ScreenNeverSleeps);
        Assert.Equal(ScreenOrientations.LandscapeLeft | ScreenOrientations.LandscapeRight, Application.AllowedOrientations);
        // Booting without a scene must neither load the settings nor create their file.
        Assert.False(SettingsStore.IsLoaded || System.IO.File.Exists(SettingsStore.FilePath));
    }

    [Fact]
    public void Between_tests_the_same_state_is_cleared_as_at_a_start()
    {
        GameLaunch.RequestTutorial();
        UiModal.IsOpen = true;
        Screen.Width = 640;

        new ResetStaticStateAttribute(typeof(GameBootstrap)).After(null!);

        Assert.False(GameLaunch.HasRequest || GameLaunch.Tutorial);
        Assert.False(UiModal.IsOpen);
        Assert.Equal(Screen.DefaultWidth, Screen.Width);
    }
}
