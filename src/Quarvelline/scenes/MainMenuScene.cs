using System.Numerics;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.UI;

namespace Quarvelline.Scenes;

/// <summary>The first scene: the main menu with the map catalogue, and an input router for its back action.</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        var cam = new GameObject("MenuCamera");
        cam.Transform.Position = new Vector3(0, 2, -10);
        cam.AddComponent<Camera>();
        new GameObject("InputRouter").AddComponent<InputRouter>();
        new GameObject("SettingsScreen").AddComponent<SettingsScreen>();
        var menu = new GameObject("MainMenu").AddComponent<MainMenu>();
        menu.catalog = MapCatalogs.Default;
    }
}
