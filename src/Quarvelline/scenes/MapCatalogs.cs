using Quarvelline.Engine;
using Quarvelline.Maps;

namespace Quarvelline.Scenes;

/// <summary>The game's maps and the scenes that build them.</summary>
public static class MapCatalogs
{
    /// <summary>The catalogue in menu order.</summary>
    public static MapCatalog Default { get; } = new()
    {
        Maps = new MapDefinition?[]
        {
            new MapDefinition
            {
                Id = TrainingGround.MapId,
                Title = "Полигон",
                Description = "Тренировочное поле: кольцо гейтов, слалом и здания по краям — для отработки управления.",
                SceneName = TrainingGround.SceneName,
                Preview = PreviewPicture.Named(TrainingGround.MapId),
            },
        },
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
        scenes.Register(TrainingGround.SceneName, TrainingGround.Build);
    }
}
