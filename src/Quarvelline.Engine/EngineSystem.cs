namespace Quarvelline.Engine;

/// <summary>
/// A facility the host drives each frame beside the components: physics, input, audio, rendering.
/// </summary>
public abstract class EngineSystem : IDisposable
{
    public GameHost Host { get; internal set; } = null!;

    /// <summary>Order among systems in every phase; lower first.</summary>
    public virtual int Order => 0;

    /// <summary>Start of a frame, before any component runs (device polling).</summary>
    public virtual void BeginFrame() { }

    /// <summary>One fixed step, after the components' fixed updates.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After the frame's fixed steps, before the frame's updates.</summary>
    public virtual void AfterFixedSteps() { }

    /// <summary>After every component has run this frame.</summary>
    public virtual void EndFrame() { }

    public virtual void Dispose() { }
}
