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

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}

/// <summary>Components with a lower order run first in every phase of a frame; equal orders run in creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class UpdateOrderAttribute : Attribute
{
    public UpdateOrderAttribute(int order) => Order = order;
    public int Order { get; }
}

public enum StartupStage
{
    /// <summary>Before anything else: static state is put back to its initial values.</summary>
    Earliest = 0,
    /// <summary>Just before the first scene loads.</summary>
    BeforeFirstScene = 1,
}

/// <summary>Marks a static parameterless method that the host calls once per start of the program.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class StartupHookAttribute : Attribute
{
    public StartupHookAttribute(StartupStage stage) => Stage = stage;
    public StartupStage Stage { get; }
}
