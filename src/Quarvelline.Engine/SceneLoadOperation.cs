namespace Quarvelline.Engine;

/// <summary>An asynchronous scene load. <see cref="Progress"/> reaches 0.9 when the scene is built and 1 once it is active.</summary>
public sealed class SceneLoadOperation : IPendingOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>While false the load stops at 0.9 and the old scene stays.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<SceneLoadOperation>? Completed;

    internal Scene? Scene { get; set; }
    internal int State { get; set; }

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
