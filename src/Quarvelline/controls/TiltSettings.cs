namespace Quarvelline.Controls;

public sealed class TiltSettings
{
    /// <summary>Device tilt that gives full stick deflection, degrees.</summary>
    public float MaxAngle = 25f;
    public float DeadzoneDegrees = 1.5f;
    public float Expo = 0.3f;
    public bool InvertPitch;
    /// <summary>Flip if rolling the device right rolls the drone left (sensor sign differs on some devices).</summary>
    public bool InvertRoll;
}
