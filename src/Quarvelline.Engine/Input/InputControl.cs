namespace Quarvelline.Engine.Input;

/// <summary>One scalar control of a device: a button, a key, a stick axis, a trigger.</summary>
public sealed class InputControl
{
    internal InputControl(InputDevice device, int index, string relativePath, string displayName, ControlType type, bool synthetic)
    {
        Device = device;
        Index = index;
        RelativePath = relativePath;
        var slash = relativePath.LastIndexOf('/');
        Name = slash >= 0 ? relativePath[(slash + 1)..] : relativePath;
        DisplayName = displayName;
        Type = type;
        IsSynthetic = synthetic;
    }

    public InputDevice Device { get; }
    public int Index { get; }

    /// <summary>Last segment of the path ("x" of "stick/x").</summary>
    public string Name { get; }

    /// <summary>Path below the device ("stick/x", "buttonSouth").</summary>
    public string RelativePath { get; }

    /// <summary>Full path: the device's path, "/", the relative path.</summary>
    public string Path => Device.Path + "/" + RelativePath;

    public string DisplayName { get; }
    public ControlType Type { get; }

    /// <summary>Pressable: keys, buttons, and triggers (which are analogue as well).</summary>
    public bool IsButton => Type == ControlType.Button || IsTrigger;

    public bool IsAxis => Type == ControlType.Axis;

    /// <summary>An analogue control that also works as a button (gamepad triggers).</summary>
    public bool IsTrigger { get; internal set; }

    /// <summary>Made up from other controls rather than reported by the hardware.</summary>
    public bool IsSynthetic { get; }

    public float Value => Device.Read(Index);
    public float PreviousValue => Device.ReadPrevious(Index);
    public bool IsPressed => Device.Read(Index) >= InputDevice.PressPoint;
    public bool WasPressedThisFrame => Device.WasPressed(Index);
    public bool WasReleasedThisFrame => Device.WasReleased(Index);

    public override string ToString() => Path;
}
