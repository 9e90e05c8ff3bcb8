namespace Quarvelline.Drone;

/// <summary>
/// Four stick axes in the drone's sign convention: positive pitch lowers the nose, positive yaw turns the nose
/// right, positive roll lowers the right side. Stored as given; the drone clamps when it takes a command.
/// </summary>
public readonly record struct DroneCommand(float Throttle, float Yaw, float Pitch, float Roll)
{
    public static DroneCommand Zero => default;
}
