/*
 * Opens the settings screen from the main menu's track list and follows the menu until the screen
 * closes. The menu must hide its canvas, ignore back while covered, and return with its main list
 * instead of the track list it left. The scene is built in code with a router, a settings screen
 * and a menu.
 */
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;
using Quarvelline.Maps;
using Quarvelline.Tests.Core;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

public sealed class MainMenuSettingsTests : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly GameHost host = new();

    public void Dispose()
    {
        host.Dispose();
        GameLaunch.ResetState();
        data.Dispose();
    }

    [Fact]
    public void The_main_menu_hides_behind_the_screen_ignores_back_and_returns_to_its_main_list()
    {
        Loc.Apply(Language.Russian);
        host.AddSystem(new InputSystem(null));
        MainMenu menu = null!;
        SettingsScreen screen = null!;
        host.Scenes.Register("Menu", _ =>
        {
            new GameObject("InputRouter").AddComponent<Quarvelline.Controls.InputRouter>();
            screen = new GameObject("SettingsScreen").AddComponent<SettingsScreen>();
            menu = new GameObject("MainMenu").AddComponent<MainMenu>();
            menu.catalog = new MapCatalog
            {
                Maps = new MapDefinition?[]
                {
                    new() { Id = "beach", Title = "Пляж", SceneName = "Beach", Tracks = new[] { new TrackInfo("pier", "Под пирсом", 3) } },
                },
            };
        });
        host.Scenes.LoadScene("Menu");
        host.RunFrame(1 / 60.0);
        host.RunFrame(1 / 60.0);

        menu.ShowTracks();
        menu.OpenSettings();
        var canvas = menu.GameObject.Transform.Children.Single(c => c.GameObject.Name == "MainMenuCanvas").GameObject;
        Assert.True(screen.IsOpen);
        Assert.False(canvas.ActiveSelf);
        // The menu also ignores back in the frame that opened the track list, so a frame passes
        // first and the refusal can only come from the open screen.
        host.RunFrame(1 / 60.0);
        menu.OnBack();
        Assert.True(menu.ShowingTracks);

        screen.Close();
        // No frame runs after Close, so the menu must return within that call.
        Assert.True(canvas.ActiveSelf);
        Assert.False(menu.ShowingTracks);
        Assert.False(UiModal.IsOpen);
    }
}
