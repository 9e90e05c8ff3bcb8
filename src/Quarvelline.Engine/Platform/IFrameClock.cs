namespace Quarvelline.Engine.Platform;

/// <summary>The clock a <see cref="FramePacer"/> waits on; tests supply a fake one.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since some fixed origin.</summary>
    double Now { get; }

    /// <summary>Blocks for about this long (the OS may oversleep).</summary>
    void Sleep(double seconds);

    /// <summary>Gives up the rest of the time slice while spinning up to a deadline.</summary>
    void Yield();
}
