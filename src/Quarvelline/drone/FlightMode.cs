namespace Quarvelline.Drone;

/// <summary>The drone's control law: Acro sets rotation rates, Angle sets a tilt and levels itself.</summary>
public enum FlightMode
{
    Acro = 0,
    Angle = 1,
}
