namespace Quarvelline.Engine;

/// <summary>A set of root objects built by a registered scene builder.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    internal readonly List<Component> pendingActivation = new();

    internal Scene(string name, bool activated)
    {
        Name = name;
        IsActivated = activated;
    }

    public string Name { get; }

    /// <summary>False while the scene is being built; its components get their callbacks once it is activated.</summary>
    public bool IsActivated { get; internal set; }

    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    public override string ToString() => Name;
}
