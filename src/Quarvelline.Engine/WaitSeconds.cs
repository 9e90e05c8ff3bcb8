namespace Quarvelline.Engine;

/// <summary>Wait this many seconds of scaled game time.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
