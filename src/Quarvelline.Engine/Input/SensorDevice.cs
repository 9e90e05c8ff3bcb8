using System.Numerics;

namespace Quarvelline.Engine.Input;

/// <summary>
/// A motion sensor: a gravity sensor (gravity alone) or an accelerometer (gravity plus motion), in m/s² in
/// the device's coordinates. Sensors start switched off; reading them needs <see cref="InputSystem.EnableDevice"/>.
/// </summary>
public class SensorDevice : InputDevice
{
    public SensorDevice(DeviceKind kind, string name) : base(kind, name)
    {
        if (kind is not (DeviceKind.GravitySensor or DeviceKind.Accelerometer))
            throw new ArgumentException("A sensor is a gravity sensor or an accelerometer.", nameof(kind));
        X = AddControl(kind == DeviceKind.GravitySensor ? "gravity/x" : "acceleration/x", "X", ControlType.Axis);
        Y = AddControl(kind == DeviceKind.GravitySensor ? "gravity/y" : "acceleration/y", "Y", ControlType.Axis);
        Z = AddControl(kind == DeviceKind.GravitySensor ? "gravity/z" : "acceleration/z", "Z", ControlType.Axis);
        Enabled = false;
    }

    public InputControl X { get; }
    public InputControl Y { get; }
    public InputControl Z { get; }

    /// <summary>This frame's reading; zero while switched off.</summary>
    public Vector3 Reading => Enabled ? new Vector3(X.Value, Y.Value, Z.Value) : Vector3.Zero;

    // Sensor noise never makes a sensor "the device in use".
    protected override float UseThreshold => float.PositiveInfinity;

    /// <summary>Feeds a reading; it becomes current at the start of the next frame.</summary>
    public void SetReading(Vector3 value)
    {
        SetValue(X, value.X);
        SetValue(Y, value.Y);
        SetValue(Z, value.Z);
    }

    /// <summary>Asks the source to start or stop delivering readings.</summary>
    protected internal virtual void OnEnabledChanged(bool enabled) { }
}
