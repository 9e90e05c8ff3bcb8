using Quarvelline.Engine;
using Quarvelline.Maps;
using Quarvelline.Scenes.Maps;

namespace Quarvelline.Scenes;

/// <summary>The game's maps and the scenes that build them.</summary>
public static class MapCatalogs
{
    /// <summary>The catalogue in menu order, made from the maps' own descriptions.</summary>
    public static MapCatalog Default { get; } = new()
    {
        Maps = MapList.All.Select(m => (MapDefinition?)m.ToDefinition()).ToArray(),
    };

    /// <summary>
    /// Starts a host on a scene without the start-up hooks (tests, benchmarks, tools): the frame pacing and physics
    /// step of the game, every scene registered, the named scene loaded.
    /// </summary>
    public static void StartScene(GameHost host, string sceneName)
    {
        Quarvelline.Core.GameBootstrap.Initialize();
        RegisterScenes(host.Scenes);
        host.Scenes.LoadScene(sceneName);
    }

    /// <summary>Registers the main menu and every map scene with the host's scene manager.</summary>
    public static void RegisterScenes(SceneManager scenes)
    {
        scenes.Register(Quarvelline.Core.SceneLoader.MainMenuScene, MainMenuScene.Build);
        foreach (var map in MapList.All) scenes.Register(map.Scene, map.Build);
    }
}
