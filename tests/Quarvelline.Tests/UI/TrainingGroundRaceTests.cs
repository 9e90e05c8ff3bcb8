/*
 * Starts the training ground scene in a host and checks that its race menu and race HUD cope with
 * a map that has no tracks. Records are redirected to a temporary folder before the scene starts,
 * and Dispose ends the host before resetting the store and removing that folder.
 */
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.UI;
using Quarvelline.Gameplay;
using Quarvelline.Scenes;
using Quarvelline.Scenes.Maps;
using Quarvelline.Tests.Core;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

public sealed class TrainingGroundRaceTests : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly GameHost host = new();

    public TrainingGroundRaceTests()
    {
        RecordsStore.Directory = data.Path;
        Loc.Apply(Language.Russian);
        MapCatalogs.StartScene(host, TrainingGround.SceneName);
        host.RunFrame(1 / 60.0);
    }

    public void Dispose()
    {
        UiModal.IsOpen = false;
        Time.TimeScale = 1f;
        host.Dispose();
        RecordsStore.ResetForTests();
        data.Dispose();
    }

    [Fact]
    public void The_race_menu_opens_on_a_map_without_tracks_and_the_race_hud_stays_hidden_in_free_flight()
    {
        var menu = GameObject.FindAnyObjectByType<RaceMenu>()!;
        var hud = GameObject.FindAnyObjectByType<RaceHud>()!;
        // One frame has already run in the constructor, so this is the state the HUD settles into
        // without a race.
        Assert.False(hud.RaceGroup!.ActiveSelf || hud.ResultPanel!.ActiveSelf || hud.Marker!.GameObject.ActiveSelf);

        menu.Open();
        Assert.True(menu.IsOpen);
        var texts = menu.Root!.GetComponentsInChildren<Text>().Select(t => t.Value).ToArray();
        Assert.Contains("На этой карте нет трасс", texts);
        // Only the beginning is compared, because the text goes on with details of the start.
        Assert.Contains(texts, t => t.StartsWith("Свободный полёт · старт ", StringComparison.Ordinal));
        menu.Close();
        Assert.Equal(1f, Time.TimeScale);
    }
}
