namespace Quarvelline.Engine.Audio;

/// <summary>The global listener: one pause switch and one volume over every source.</summary>
public static class AudioListener
{
    /// <summary>Pauses every source that does not ignore the listener pause.</summary>
    public static bool Pause { get; set; }

    /// <summary>Master gain of the whole output, 0..1.</summary>
    public static float Volume { get; set; } = 1f;
}
