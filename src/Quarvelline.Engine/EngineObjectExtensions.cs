namespace Quarvelline.Engine;

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
