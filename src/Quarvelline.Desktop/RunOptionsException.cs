namespace Quarvelline.Desktop;

/// <summary>A switch of the command line with a missing or unusable value.</summary>
public sealed class RunOptionsException : Exception
{
    public RunOptionsException(string name, string? value, string expected)
        : base(value is null ? $"{name}: {expected}" : $"{name} '{value}': {expected}")
    {
        Switch = name;
        Value = value;
    }

    /// <summary>The switch, such as "--seconds".</summary>
    public string Switch { get; }

    public string? Value { get; }
}
