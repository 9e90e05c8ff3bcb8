namespace Quarvelline.Engine;

/// <summary>Wait this many real (unscaled) seconds.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
