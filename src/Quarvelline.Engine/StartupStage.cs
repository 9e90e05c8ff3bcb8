namespace Quarvelline.Engine;

public enum StartupStage
{
    /// <summary>Before anything else: static state is put back to its initial values.</summary>
    Earliest = 0,
    /// <summary>Just before the first scene loads.</summary>
    BeforeFirstScene = 1,
}
