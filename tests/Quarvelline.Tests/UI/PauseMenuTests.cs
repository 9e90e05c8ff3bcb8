/*
 * Exercises the pause menu on a session rig with a track of three gates: what opening and closing
 * do to time, input and the modal flag, when opening is refused, what the list says, and how
 * Escape toggles it. The constructor builds the menu with a catalog of two maps and runs one frame
 * before a test touches it. UiModal and Time are static, so their state has to be left clean.
 */
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.UI;
using Quarvelline.Maps;
using Quarvelline.Tests.Gameplay;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

public sealed class PauseMenuTests : IDisposable
{
    private readonly SessionRig rig = new(gateCount: 3);
    private readonly PauseMenu menu;

    public PauseMenuTests()
    {
        Loc.Apply(Language.Russian);
        menu = new GameObject("PauseMenu").AddComponent<PauseMenu>();
        // The scene name "test" marks the first map as the one being flown, which the label list
        // below shows, while the second is only a destination.
        menu.catalog = new MapCatalog
        {
            Maps = new MapDefinition?[]
            {
                new() { Id = "line", Title = "Полигон", SceneName = "test" },
                new() { Id = "beach", Title = "Пляж", SceneName = "Beach" },
            },
        };
        rig.Frame();
    }

    public void Dispose()
    {
        UiModal.IsOpen = false;
        rig.Dispose();
    }

    /// <summary>
    /// The texts in the order they are found under the content, so the tests can compare positions
    /// as well as words.
    /// </summary>
    private string[] Labels => menu.Content!.GameObject.GetComponentsInChildren<Text>().Select(t => t.Value).ToArray();

    [Fact]
    public void Opening_pauses_and_suspends_and_closing_restores_the_time_scale_in_force()
    {
        // A value other than 1 tells restoring the earlier scale apart from simply setting it to
        // 1.
        Time.TimeScale = 0.5f;
        menu.Open();
        Assert.True(menu.IsOpen && UiModal.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(rig.Router.IsSuspended);
        menu.Close();
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.False(rig.Router.IsSuspended || UiModal.IsOpen);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Another_modal_screen_or_a_scene_load_refuses_the_opening()
    {
        UiModal.IsOpen = true;
        menu.Open();
        Assert.False(menu.IsOpen);
        UiModal.IsOpen = false;
        // The modal flag is down again here, so the second refusal can only come from the load
        // that was asked for.
        SceneLoader.LoadMap(new MapDefinition { Id = "x", SceneName = "nowhere" });
        menu.Open();
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void The_list_follows_the_mode_tracks_and_maps()
    {
        menu.Open();
        Assert.Equal("Полигон · свободный полёт", menu.GameObject.GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == "Subtitle").Value);
        // The whole list is compared, so the order counts and the empty text between the maps and
        // the settings is part of it.
        Assert.Equal(new[] { "Продолжить", "Респаун", "Режим", "Свободный полёт", "На время: «Линия» · 3 гейтов · рекорда нет",
            "Карта", "Полигон · сейчас здесь", "Пляж", "", "Настройки", "Главное меню" }, Labels);
        menu.Close();

        rig.Session.StartTimeTrial(rig.Track);
        rig.Frame();
        menu.Open();
        // Place 1 held the respawn entry in free flight and holds the restart entry in a time
        // trial.
        Assert.Equal("Начать заезд заново", Labels[1]);
        Assert.Contains("трасса «Линия»", menu.GameObject.GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == "Subtitle").Value);
    }

    [Fact]
    public void The_press_that_opens_does_not_close_but_the_next_one_does()
    {
        var keyboard = new Keyboard();
        InputSystem.Current!.AddDevice(keyboard);
        keyboard.SetKey(Key.Escape, true);
        rig.Frame();
        Assert.True(menu.IsOpen);
        // Escape is released for a frame before the second press, since holding the key is not a
        // new press. The menu has to survive the release as well.
        keyboard.SetKey(Key.Escape, false);
        rig.Frame();
        Assert.True(menu.IsOpen);
        keyboard.SetKey(Key.Escape, true);
        rig.Frame();
        Assert.False(menu.IsOpen || UiModal.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
    }
}
