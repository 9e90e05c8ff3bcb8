namespace Quarvelline.Engine.Rendering;

/// <summary>A scene's post-processing: a profile of effects applied to every camera that asks for post-processing.</summary>
public sealed class PostProcessVolume : Component
{
    private static readonly List<PostProcessVolume> all = new();

    public PostProcessProfile Profile { get; set; } = new();

    /// <summary>The volume the renderer applies: the one enabled last; null when none is.</summary>
    public static PostProcessVolume? Active => all.Count > 0 ? all[^1] : null;

    protected override void OnEnable() => all.Add(this);
    protected override void OnDisable() => all.Remove(this);
}
