/*
 * Holds the map list and looks entries up by scanning it in order, skipping empty slots; names
 * must match exactly, case included, and the first match wins.
 */
using Quarvelline.Engine;

namespace Quarvelline.Maps;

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

    /// <summary>
    /// Null is answered before the search, since Array.IndexOf would otherwise match an empty slot.
    /// </summary>
    public int IndexOf(MapDefinition? map)
    {
        if (map is null) return -1;
        return Array.IndexOf(Maps, map);
    }
}
