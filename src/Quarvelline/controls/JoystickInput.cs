using Quarvelline.Drone;
using Quarvelline.Engine.Input;

namespace Quarvelline.Controls;

/// <summary>
/// The RC transmitter (or any joystick that is not a gamepad): finds the four calibrated axes on the current
/// joystick and turns their raw values into a drone command.
/// </summary>
public sealed class JoystickInput
{
    public const float ActivityThreshold = 0.35f;

    /// <summary>The documented range of the dead zone; a hand-edited file may hold anything.</summary>
    public const float MaxDeadzone = 0.2f;

    private const float MinSpan = 0.0001f;

    private readonly JoystickSettings settings;
    private Joystick? cachedDevice;
    private string? cachedPaths;
    private InputControl? throttle, yaw, pitch, roll;

    public JoystickInput(JoystickSettings settings) => this.settings = settings ?? new JoystickSettings();

    public JoystickSettings Settings => settings;

    public Joystick? Device => InputSystem.Current?.Joystick;
    public bool IsConnected => Device is not null;
    public string? DeviceName => Device?.DisplayName;

    public bool IsReady
    {
        get
        {
            var device = Device;
            if (device is null || !settings.IsConfigured) return false;
            var t = settings.Throttle.Control;
            var y = settings.Yaw.Control;
            var p = settings.Pitch.Control;
            var r = settings.Roll.Control;
            if (!ReferenceEquals(device, cachedDevice) || !SamePaths(t, y, p, r))
            {
                cachedDevice = device;
                cachedPaths = t + "|" + y + "|" + p + "|" + r;
                throttle = FindAxis(device, t);
                yaw = FindAxis(device, y);
                pitch = FindAxis(device, p);
                roll = FindAxis(device, r);
            }
            return throttle is not null && yaw is not null && pitch is not null && roll is not null;
        }
    }

    // Compares with the cached key without building a new string each frame.
    private bool SamePaths(string t, string y, string p, string r)
    {
        var key = cachedPaths;
        if (key is null || key.Length != t.Length + y.Length + p.Length + r.Length + 3) return false;
        var s = key.AsSpan();
        return Part(ref s, t) && Part(ref s, y) && Part(ref s, p) && s.SequenceEqual(r);

        static bool Part(ref ReadOnlySpan<char> s, string part)
        {
            if (s.Length < part.Length + 1 || !s[..part.Length].SequenceEqual(part) || s[part.Length] != '|') return false;
            s = s[(part.Length + 1)..];
            return true;
        }
    }

    private static InputControl? FindAxis(Joystick device, string path)
    {
        var c = device.TryGetChildControl(path);
        return c is not null && c.IsAxis ? c : null;
    }

    public DroneCommand Read()
    {
        if (!IsReady) return default;
        var dz = StickCurves.Clamp(settings.Deadzone, 0f, MaxDeadzone, 0f);
        return new DroneCommand(
            NormalizeThrottle(throttle!.Value, settings.Throttle),
            Shape(NormalizeCentered(yaw!.Value, settings.Yaw), dz),
            Shape(NormalizeCentered(pitch!.Value, settings.Pitch), dz),
            Shape(NormalizeCentered(roll!.Value, settings.Roll), dz));
    }

    private float Shape(float v, float deadzone) => StickCurves.Expo(StickCurves.Deadzone(v, deadzone), settings.Expo);

    /// <summary>Pitch or roll moved past the threshold; throttle and yaw do not count.</summary>
    public bool HasActivity
    {
        get
        {
            if (!IsReady) return false;
            return MathF.Abs(NormalizeCentered(pitch!.Value, settings.Pitch)) > ActivityThreshold
                || MathF.Abs(NormalizeCentered(roll!.Value, settings.Roll)) > ActivityThreshold;
        }
    }

    public void Invalidate()
    {
        cachedDevice = null;
        cachedPaths = null;
        throttle = yaw = pitch = roll = null;
    }

    public static float NormalizeThrottle(float raw, AxisBinding binding)
    {
        var t = (raw - binding.Min) / MathF.Max(binding.Max - binding.Min, MinSpan);
        t = StickCurves.Clamp(t, 0f, 1f, 0f);
        return binding.Invert ? 1f - t : t;
    }

    public static float NormalizeCentered(float raw, AxisBinding binding)
    {
        var a = raw >= binding.Center
            ? (raw - binding.Center) / MathF.Max(binding.Max - binding.Center, MinSpan)
            : -(binding.Center - raw) / MathF.Max(binding.Center - binding.Min, MinSpan);
        a = StickCurves.Clamp(a, -1f, 1f, 0f);
        return binding.Invert ? -a : a;
    }

    /// <summary>The axes the set-up wizard offers: real (not synthetic) axis controls in device order.</summary>
    public static List<InputControl> CandidateAxes(InputDevice? device)
    {
        var list = new List<InputControl>();
        if (device is null) return list;
        foreach (var c in device.Controls)
            if (c.IsAxis && !c.IsButton && !c.IsSynthetic) list.Add(c);
        return list;
    }

    /// <summary>The control's path below its device ("z", "stick/x"), as stored in an axis binding.</summary>
    public static string RelativePath(InputControl control)
    {
        var path = control.Path;
        var prefix = control.Device.Path + "/";
        return path.StartsWith(prefix, StringComparison.Ordinal) ? path[prefix.Length..] : control.Name;
    }
}
