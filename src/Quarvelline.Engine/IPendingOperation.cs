namespace Quarvelline.Engine;

/// <summary>Anything a routine can wait for.</summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}
