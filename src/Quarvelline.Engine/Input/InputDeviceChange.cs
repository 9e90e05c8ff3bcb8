namespace Quarvelline.Engine.Input;

/// <summary>How the set of devices changed.</summary>
public enum InputDeviceChange
{
    Added,
    Removed,
    Disconnected,
    Reconnected,
    Enabled,
    Disabled,
}
