/*
 * Tests the main menu from its item list and map card to the launch it requests. The Field and
 * Beach scenes only record their names in loaded, which shows where a launch ended up. Menu wraps
 * a given catalogue in a small scene and runs one frame; the selection test loads the program's
 * own MainMenuScene with input devices instead. GameLaunch is static, so it is reset before and
 * after each test, and the temporary data folder lets tests check whether settings were written.
 */
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.UI;
using Quarvelline.Maps;
using Quarvelline.Scenes;
using Quarvelline.Tests.Core;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

public sealed class MainMenuTests : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly GameHost host = new();
    private readonly List<string> loaded = new();

    /// <summary>
    /// Field has no tracks and Beach has one, and the tests lean on that difference. The id
    /// "testing" also marks the map the tutorial goes to.
    /// </summary>
    private static readonly MapDefinition Field = new() { Id = "testing", Title = "Полигон", Description = "Тренировочное поле", SceneName = "Field" };
    private static readonly MapDefinition Beach = new()
    {
        Id = "beach", Title = "Пляж", SceneName = "Beach",
        Tracks = new[] { new TrackInfo("pier", "Под пирсом", 3) },
    };

    public MainMenuTests()
    {
        GameLaunch.ResetState();
        Loc.Apply(Language.Russian);
        host.Scenes.Register("Field", _ => loaded.Add("Field"));
        host.Scenes.Register("Beach", _ => loaded.Add("Beach"));
    }

    public void Dispose()
    {
        host.Dispose();
        GameLaunch.ResetState();
        data.Dispose();
    }

    /// <summary>
    /// The scene builder assigns the local variable, so it is set only once the host has built the
    /// scene. The catalogue is assigned right after the component is added.
    /// </summary>
    private MainMenu Menu(MapCatalog? catalog)
    {
        MainMenu menu = null!;
        host.Scenes.Register("Menu", _ =>
        {
            menu = new GameObject("MainMenu").AddComponent<MainMenu>();
            menu.catalog = catalog;
        });
        host.Scenes.LoadScene("Menu");
        host.RunFrame(1 / 60.0);
        return menu;
    }

    private static string Label(GameObject item) => item.GetComponentInChildren<Text>()!.Value;

    /// <summary>
    /// Only active texts are searched, and Single throws unless exactly one has the name.
    /// </summary>
    private static Text Named(MainMenu menu, string name)
        => menu.GameObject.GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == name);

    /// <summary>
    /// The items stay listed with an empty catalogue, but starting a flight or the tutorial must
    /// neither begin a load nor leave a launch request behind.
    /// </summary>
    [Fact]
    public void Without_maps_the_card_says_so_and_the_items_do_nothing()
    {
        var menu = Menu(new MapCatalog());
        Assert.Equal("Нет карт", Named(menu, "MapTitle").Value);
        Assert.Equal("", Named(menu, "MapTracks").Value);
        Assert.Equal("Карта: Нет карт", Label(menu.Items[3]));
        Assert.False(menu.Items[1].GetComponent<Button>()!.Interactable);
        menu.StartFreeFlight();
        menu.StartTutorial();
        menu.NextMap();
        Assert.False(SceneLoader.IsLoading);
        Assert.False(GameLaunch.HasRequest);
    }

    [Fact]
    public void The_main_list_and_a_free_flight_launch()
    {
        var menu = Menu(new MapCatalog { Maps = new MapDefinition?[] { Field } });
        Assert.Equal(new[] { "Свободный полёт", "На время", "Обучение · начните отсюда", "Карта: Полигон", "Настройки", "Выход" },
            menu.Items.Select(Label));
        Assert.Equal("Трасс нет — только свободный полёт", Named(menu, "MapTracks").Value);
        // The block of items stands on the column's bottom edge, 70 units up, and grows upward.
        host.RunFrame(1 / 60.0);
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        menu.Items[5].GetComponent<RectTransform>()!.GetScreenCorners(corners);
        // Screen Y grows downward, so the distance to the bottom edge is the height minus Y, then
        // scaled to a 1080-unit view. On a 720-pixel screen, 70 units would be about 46.7 pixels.
        Assert.Equal(70f, (Screen.Height - corners[0].Y) * 1080f / Screen.Height, 2);

        menu.StartFreeFlight();
        Assert.True(GameLaunch.HasRequest && !GameLaunch.TimeTrial);
        Assert.Equal("testing", GameLaunch.SelectedMapId);
        // Load reads the file back, which proves that launching a map saves it as the last one.
        // Merely switching maps does not, as the next test shows.
        Assert.Equal("testing", SettingsStore.Load().LastMapId);
        // The scene change takes several frames, so the loader gets ten to reach the scene.
        for (var i = 0; i < 10; i++) host.RunFrame(1 / 60.0);
        Assert.Equal(new[] { "Field" }, loaded);
    }

    [Fact]
    public void Maps_switch_without_saving_and_tracks_list_with_a_back_item()
    {
        // Beach is second in the catalogue, so showing it first proves that the menu starts from
        // the selected id and not from the first entry.
        GameLaunch.SelectedMapId = "beach";
        var menu = Menu(new MapCatalog { Maps = new MapDefinition?[] { Field, Beach } });
        Assert.Equal("Пляж", Named(menu, "MapTitle").Value);
        Assert.Equal("«Под пирсом» — рекорда нет", Named(menu, "MapTracks").Value);
        Assert.Equal("Карта: ‹ Пляж ›", Label(menu.Items[3]));

        menu.ShowTracks();
        Assert.Equal(new[] { "«Под пирсом» · 3 гейтов · рекорда нет", "‹ Назад" }, menu.Items.Select(Label));
        menu.OnBack(); // the press of the frame that opened the list
        Assert.True(menu.ShowingTracks);
        host.RunFrame(1 / 60.0);
        menu.OnBack();
        Assert.False(menu.ShowingTracks);

        // Beach is the last entry, so the next map wraps round to the first.
        menu.NextMap();
        Assert.Equal("Полигон", Named(menu, "MapTitle").Value);
        Assert.Equal("testing", GameLaunch.SelectedMapId);
        Assert.False(File.Exists(SettingsStore.FilePath));
    }

    [Fact]
    public void The_tutorial_goes_to_the_training_ground_and_keeps_the_settings()
    {
        // A finished tutorial drops the "start here" ending that the item has in the main list
        // test.
        SettingsStore.Current.TutorialDone = true;
        // Field is placed second, so reaching it shows that the tutorial looks for the training
        // ground instead of taking the first map. The player's own map choice stays unset.
        var menu = Menu(new MapCatalog { Maps = new MapDefinition?[] { Beach, Field } });
        Assert.Equal("Обучение", Label(menu.Items[2]));
        menu.StartTutorial();
        Assert.True(GameLaunch.Tutorial);
        Assert.Null(GameLaunch.SelectedMapId);
        for (var i = 0; i < 10; i++) host.RunFrame(1 / 60.0);
        Assert.Equal(new[] { "Field" }, loaded);
        Assert.False(File.Exists(SettingsStore.FilePath));
    }

    [Fact]
    public void The_backdrop_shows_the_map_picture_once_it_is_decoded_and_the_loader_shows_it_too()
    {
        var withPicture = new MapDefinition { Id = "testing", Title = "Полигон", SceneName = "Field", Preview = PreviewPicture.Named("testing") };
        var menu = Menu(new MapCatalog { Maps = new MapDefinition?[] { withPicture } });
        var backdrop = menu.GameObject.GetComponentsInChildren<RawImage>().Single(i => i.GameObject.Name == "Background");
        // The picture arrives some frames later, so this polls with a short sleep. After 600
        // tries, at least three seconds, the check below fails instead of the test hanging.
        for (var i = 0; i < 600 && backdrop.Texture is null; i++)
        {
            Thread.Sleep(5);
            host.RunFrame(1 / 60.0);
        }
        Assert.NotNull(backdrop.Texture);
        Assert.Equal(1920, backdrop.Texture!.Width);
        // White leaves the picture's own colours untinted.
        Assert.Equal(Quarvelline.Engine.Rendering.Color.White, backdrop.Color);

        menu.StartFreeFlight();
        // The search includes inactive objects, so the preview is found even if it is not visible
        // yet. It must hold the very same texture object, not a second copy.
        var preview = GameObject.Find("SceneLoader")!.GetComponentsInChildren<RawImage>(includeInactive: true).Single(i => i.GameObject.Name == "Preview");
        Assert.Same(backdrop.Texture, preview.Texture);
    }

    // The menu scene as the program builds it: the router's scheme is known before the menu's first selection.
    [Theory]
    [InlineData(ControlScheme.Keyboard)]
    [InlineData(ControlScheme.Gamepad)]
    [InlineData(ControlScheme.Joystick)]
    [InlineData(ControlScheme.TouchSticks)]
    public void Keys_and_pads_find_the_first_item_selected_and_touch_finds_it_on_the_first_press(ControlScheme scheme)
    {
        var input = host.AddSystem(new InputSystem(null));
        // The platform flag and the devices are set before the scene is built, because the
        // router's scheme must already be right when the menu makes its first selection.
        input.IsMobilePlatform = scheme == ControlScheme.TouchSticks;
        var keyboard = input.AddDevice(new Keyboard());
        var pad = scheme == ControlScheme.Gamepad ? input.AddDevice(new Gamepad()) : null;
        if (scheme == ControlScheme.Joystick) input.AddDevice(new Joystick("RC", 6, 4));
        if (scheme == ControlScheme.TouchSticks) input.AddDevice(new Touchscreen());
        host.Scenes.Register("MainMenu", MainMenuScene.Build);
        // On a map without tracks, so the time-trial item is skipped.
        GameLaunch.SelectedMapId = "testing";
        host.Scenes.LoadScene("MainMenu");
        host.RunFrame(1 / 60.0);
        var menu = GameObject.FindAnyObjectByType<MainMenu>()!;
        var events = EventSystem.Current!;
        Assert.Equal(scheme, GameObject.FindAnyObjectByType<InputRouter>()!.Scheme);

        // The second pass repeats the checks on the rebuilt list, where the selection must start
        // over as it did on the first visit.
        for (var visit = 0; visit < 2; visit++)
        {
            var touch = scheme == ControlScheme.TouchSticks;
            // With touch nothing is selected at first. For the other schemes the first item is
            // selected without any press.
            Assert.Same(touch ? null : menu.Items[0], events.CurrentSelected);
            void Down(bool down)
            {
                // Only the gamepad case uses the d-pad; the joystick and touch cases navigate with
                // the keyboard arrow.
                if (pad is not null) pad.SetButton(GamepadButton.DpadDown, down);
                else keyboard.SetKey(Key.DownArrow, down);
                host.RunFrame(1 / 60.0);
            }
            Down(true);
            // The release needs a frame of its own, otherwise the press on the second visit would
            // not count as a new one.
            Down(false);
            // The time-trial item is skipped.
            Assert.Same(menu.Items[touch ? 0 : 2], events.CurrentSelected);
            // Back from the track list or the settings screen: the column is built again.
            menu.ShowMain();
            host.RunFrame(1 / 60.0);
        }
    }
}
