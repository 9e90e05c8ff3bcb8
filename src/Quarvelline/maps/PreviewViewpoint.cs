using System.Numerics;
using Quarvelline.Engine;

namespace Quarvelline.Maps;

/// <summary>
/// Where a packed picture of the map is taken from: the object's world pose is the camera's, looking along its
/// forward axis. A map scene holds one for its own preview (the menu backdrop and loading picture); a second one
/// may make another picture of the same map, such as the loader's splash.
/// </summary>
public sealed class PreviewViewpoint : Component
{
    /// <summary>Vertical field of view of the picture, degrees.</summary>
    public float fieldOfView = 55f;

    /// <summary>Name of the picture this view makes; empty for the map's own preview (named after the map's id).</summary>
    public string picture = "";

    /// <summary>When set, the drone hovers in the picture at <see cref="dronePosition"/> in the camera's own space.</summary>
    public bool showDrone;

    public Vector3 dronePosition = new(0.32f, -0.2f, 1.25f);

    /// <summary>The picture's name for a map with the given id.</summary>
    public string PictureName(string mapId) => string.IsNullOrEmpty(picture) ? mapId : picture;

    /// <summary>Places the view at <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public static PreviewViewpoint Create(Vector3 position, Vector3 target, float fieldOfView = 55f, string picture = "", Transform? parent = null)
    {
        var go = new GameObject(string.IsNullOrEmpty(picture) ? "Preview View" : "Preview View " + picture, parent);
        var forward = target - position;
        var rotation = forward.LengthSquared() > 1e-8f ? Engine.Maths.Rotation3.LookRotation(Vector3.Normalize(forward), Vector3.UnitY) : Quaternion.Identity;
        go.Transform.SetPositionAndRotation(position, rotation);
        var view = go.AddComponent<PreviewViewpoint>();
        view.fieldOfView = fieldOfView;
        view.picture = picture;
        return view;
    }
}
