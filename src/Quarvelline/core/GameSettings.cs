using Quarvelline.Audio;
using Quarvelline.Controls;
using Quarvelline.Drone;
using Quarvelline.Graphics;

namespace Quarvelline.Core;

/// <summary>
/// Every persistent setting, as one tree of plain records. One tree exists per run, owned by
/// <see cref="SettingsStore"/>; holders keep the tree or its records, never copies.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Format version: written, never read.</summary>
    public int Version = 1;

    public FlightMode FlightMode = FlightMode.Angle;
    public RateProfile PitchRollRates = new(150f, 500f, 0.4f);
    public RateProfile YawRates = new(160f, 400f, 0.3f);

    public float CameraUptilt = 25f;
    public float CameraFov = 110f;
    public bool OsdHorizon = true;
    public bool OsdCrosshair = true;
    public bool VideoNoise = true;

    public AudioOptions Audio = new();

    public string LastMapId = "";
    public bool TutorialDone;
    public Language Language = Language.Auto;

    public GraphicsOptions Graphics = new();

    public ControlScheme PreferredTouchScheme = ControlScheme.Tilt;
    public TiltSettings Tilt = new();
    public GamepadSettings Gamepad = new();
    public JoystickSettings Joystick = new();
    public string BindingOverrides = "";

    /// <summary>
    /// Puts back records and strings that a hand-edited file set to null, so no reader meets a missing record
    /// and every later save still works. Values themselves are left as loaded.
    /// </summary>
    internal void RestoreMissingRecords()
    {
        PitchRollRates ??= new RateProfile(150f, 500f, 0.4f);
        YawRates ??= new RateProfile(160f, 400f, 0.3f);
        Audio ??= new AudioOptions();
        Graphics ??= new GraphicsOptions();
        Tilt ??= new TiltSettings();
        Gamepad ??= new GamepadSettings();
        Joystick ??= new JoystickSettings();
        Joystick.Throttle ??= new AxisBinding();
        Joystick.Yaw ??= new AxisBinding();
        Joystick.Pitch ??= new AxisBinding();
        Joystick.Roll ??= new AxisBinding();
        Joystick.DeviceName ??= "";
        foreach (var axis in new[] { Joystick.Throttle, Joystick.Yaw, Joystick.Pitch, Joystick.Roll }) axis.Control ??= "";
        LastMapId ??= "";
        BindingOverrides ??= "";
    }
}
