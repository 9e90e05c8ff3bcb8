namespace Quarvelline.Engine;

/// <summary>Marks a static parameterless method that the host calls once per start of the program.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class StartupHookAttribute : Attribute
{
    public StartupHookAttribute(StartupStage stage) => Stage = stage;
    public StartupStage Stage { get; }
}
