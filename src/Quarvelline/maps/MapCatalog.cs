using Quarvelline.Engine;

namespace Quarvelline.Maps;

/// <summary>A marker whose object's world pose is a start or respawn pose; the drone faces along its forward axis.</summary>
public sealed class SpawnPoint : Component
{
}

/// <summary>A time-trial track as the menus list it.</summary>
public readonly record struct TrackInfo(string Id, string Title, int Gates);

/// <summary>One map: id, Russian title and description, scene, preview and tracks.</summary>
public sealed class MapDefinition
{
    public string Id = "";
    public string Title = "";
    public string Description = "";
    public string SceneName = "";
    /// <summary>Menu backdrop and loading picture; without it the screens use plain colours.</summary>
    public PreviewPicture? Preview;
    public TrackInfo[] Tracks = Array.Empty<TrackInfo>();
}

/// <summary>The maps in menu order; entries may be missing.</summary>
public sealed class MapCatalog
{
    public MapDefinition?[] Maps = Array.Empty<MapDefinition?>();

    public MapDefinition? Find(string? id)
    {
        foreach (var map in Maps)
            if (map is not null && string.Equals(map.Id, id, StringComparison.Ordinal)) return map;
        return null;
    }

    public MapDefinition? FindByScene(string? sceneName)
    {
        foreach (var map in Maps)
            if (map is not null && string.Equals(map.SceneName, sceneName, StringComparison.Ordinal)) return map;
        return null;
    }

    public int IndexOf(MapDefinition? map)
    {
        if (map is null) return -1;
        return Array.IndexOf(Maps, map);
    }
}
