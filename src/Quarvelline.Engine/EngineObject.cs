namespace Quarvelline.Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class EngineObject
{
    private string name = "";

    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>True once the object was destroyed; a destroyed object takes no further part in the game.</summary>
    public bool IsDestroyed { get; internal set; }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
