using Quarvelline.Scenes.Kit;

namespace Quarvelline.Scenes.Maps;

/// <summary>Every map of the game, in menu order: the catalogue and the scene list are made from it.</summary>
public static class MapList
{
    /// <summary>
    /// One line per map, in the order the main menu shows them: city park, forest lake, industrial zone,
    /// training ground, beach, farm.
    /// </summary>
    public static IReadOnlyList<MapScene> All { get; } =
    [
        new CityPark(),
        new ForestLake(),
        new IndustrialZone(),
        new TrainingGround(),
        new Beach(),
        new Farm(),
    ];
}
