namespace Quarvelline.Maps;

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
