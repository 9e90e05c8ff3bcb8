namespace Quarvelline.Engine;

/// <summary>Wait until the condition holds; tested once per frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}
