using Quarvelline.Audio;
using Quarvelline.Engine;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Rendering;
using Quarvelline.Maps;

namespace Quarvelline.Scenes.Kit;

/// <summary>
/// A map: its catalogue entry (id, Russian title and description, scene, preview, tracks), its look, its
/// ambience and its ground, and a description of its landmarks written against the <see cref="MapBuilder"/>.
/// The scene and the catalogue entry are both made from this one description.
/// </summary>
public abstract class MapScene
{
    /// <summary>The map's key: lower-case, file-name safe, unique across maps.</summary>
    public abstract string Id { get; }
    /// <summary>The map's name in Russian (shown through the translation).</summary>
    public abstract string Title { get; }
    /// <summary>The map card's text in Russian.</summary>
    public abstract string Description { get; }
    /// <summary>The name the scene is registered and loaded under.</summary>
    public virtual string Scene => Id;
    /// <summary>Menu backdrop and loading picture: the packed picture named after the map's id, where the game has one.</summary>
    public virtual PreviewPicture? Preview => PreviewPicture.Named(Id);
    /// <summary>The time-trial tracks in menu order; none: free flight only.</summary>
    public virtual IReadOnlyList<TrackPlan> Tracks => Array.Empty<TrackPlan>();
    public abstract MapLook Look { get; }
    public abstract AmbientKind Ambience { get; }

    /// <summary>Ground height at a world point (the terrain, and where props stand).</summary>
    public abstract float GroundAt(float x, float z);

    /// <summary>Places the map's ground, landmarks, free start points and flyover path.</summary>
    protected abstract void Describe(MapBuilder map);

    /// <summary>The catalogue entry, made from the same description as the scene.</summary>
    public MapDefinition ToDefinition() => new()
    {
        Id = Id,
        Title = Title,
        Description = Description,
        SceneName = Scene,
        Preview = Preview,
        Tracks = Tracks.Select(t => t.Info).ToArray(),
    };

    /// <summary>Builds the whole scene: look, sun, the description, the tracks, the merged geometry and the rig.</summary>
    public void Build(Scene scene) => BuildParts();

    /// <summary>Builds the scene and gives back what the rig made (for tools and tests).</summary>
    public MapRigParts BuildParts()
    {
        var look = Look;
        new GameObject("Look").AddComponent<SceneLook>().look = look;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotation3.Euler(look.SunAngles.X, look.SunAngles.Y, look.SunAngles.Z);
        var light = sun.AddComponent<Light>();
        light.Color = look.SunColor;
        light.Intensity = look.SunIntensity;

        var map = new MapBuilder(GroundAt);
        Describe(map);
        foreach (var track in Tracks) map.Track(track);
        map.Finish();

        var first = map.Tracks.Count > 0 ? map.Tracks[0].StartPoint : map.Spawns.OrderBy(s => s.GameObject.Name, StringComparer.Ordinal).FirstOrDefault();
        var bounds = MapRig.ComputeBounds(MapRig.PointsToHold(map), map.PlayArea);
        return MapRig.Build(first, bounds, map.FlyoverPath, Ambience, MapCatalogs.Default, look.FogDistanceScale);
    }
}
