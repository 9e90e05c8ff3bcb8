using System.Text.Json.Serialization;

namespace Quarvelline.Controls;

/// <summary>One RC transmitter axis after calibration.</summary>
public sealed class AxisBinding
{
    /// <summary>Control path relative to the device, for example "stick/x" or "z"; empty means unset.</summary>
    public string Control = "";
    public float Min = -1f;
    public float Center;
    public float Max = 1f;
    public bool Invert;

    [JsonIgnore] public bool IsSet => !string.IsNullOrEmpty(Control);
}
