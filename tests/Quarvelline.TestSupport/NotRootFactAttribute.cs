namespace Quarvelline.TestSupport;

/// <summary>A fact about file permissions; skipped as root, which reads and writes past them.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    public NotRootFactAttribute()
    {
        if (StorageFolder.IsRoot) Skip = "root reads and writes past file permissions; the case is shown by tools/reliability-probe.sh as an ordinary user";
    }
}
