namespace Quarvelline.Engine.Rendering;

/// <summary>The pipeline settings in force: the quality level's pipeline, else the project's default.</summary>
public static class RenderPipeline
{
    /// <summary>The project's default pipeline; null when the project has none.</summary>
    public static RenderPipelineSettings? Default { get; set; }

    /// <summary>The current quality level's pipeline; null when the level names none.</summary>
    public static RenderPipelineSettings? Current { get; set; }

    /// <summary>What the renderer draws with: <see cref="Current"/>, else <see cref="Default"/>, skipping destroyed ones.</summary>
    public static RenderPipelineSettings? InEffect =>
        Current is { IsDestroyed: false } c ? c : Default is { IsDestroyed: false } d ? d : null;
}
