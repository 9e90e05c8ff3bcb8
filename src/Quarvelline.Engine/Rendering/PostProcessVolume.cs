namespace Quarvelline.Engine.Rendering;

/// <summary>A scene's post-processing: a profile of effects applied to every camera that asks for post-processing.</summary>
public sealed class PostProcessVolume : Component
{
    public PostProcessProfile Profile { get; set; } = new();
}
