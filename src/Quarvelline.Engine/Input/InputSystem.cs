using Quarvelline.Engine.Logging;

namespace Quarvelline.Engine.Input;

/// <summary>
/// The input system: the attached devices, the current device of each kind, device-change notices and the
/// per-frame state. At the start of each frame (before any component runs) the backend delivers its events and
/// readings and every device's values become current, so a frame's readers all see the devices as read in that
/// frame. Reading device state allocates nothing.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    private readonly List<InputDevice> devices = new();
    private readonly List<RebindingOperation> rebinds = new();
    private readonly IInputBackend? backend;
    private Touchscreen? mouseTouch;
    private int version;

    public InputSystem(IInputBackend? backend = null)
    {
        this.backend = backend;
        backend?.Attach(this);
    }

    /// <summary>The input system of the running host, or null when it has none.</summary>
    public static InputSystem? Current => GameHost.Current?.GetSystem<InputSystem>();

    /// <summary>Before every other system, so the frame starts with fresh device state.</summary>
    public override int Order => -1000;

    public IInputBackend? Backend => backend;

    public IReadOnlyList<InputDevice> Devices => devices;

    /// <summary>Raised on the main thread when a device is added, removed, reconnected, switched on or off.</summary>
    public event Action<InputDevice, InputDeviceChange>? DeviceChanged;

    /// <summary>Grows whenever the device set changes (cached control look-ups compare it).</summary>
    public int DeviceVersion => version;

    /// <summary>A phone or tablet. The desktop program is not; tests may pretend.</summary>
    public bool IsMobilePlatform { get; set; }

    /// <summary>Whether sensor readings are turned with the screen orientation (nothing to turn on a desktop).</summary>
    public bool CompensateSensorsForOrientation { get; set; }

    /// <summary>On a machine without a touchscreen, the mouse's left button acts as one finger.</summary>
    public bool MouseActsAsTouch { get; set; } = true;

    public Keyboard? Keyboard { get; private set; }
    public Mouse? Mouse { get; private set; }

    /// <summary>The touchscreen, or the mouse's stand-in for one.</summary>
    public Touchscreen? Touchscreen { get; private set; }

    /// <summary>The gamepad most recently used or connected.</summary>
    public Gamepad? Gamepad { get; private set; }

    /// <summary>The joystick (not a gamepad) most recently used or connected.</summary>
    public Joystick? Joystick { get; private set; }

    public SensorDevice? GravitySensor { get; private set; }
    public SensorDevice? Accelerometer { get; private set; }

    // ---- devices ----

    public T AddDevice<T>(T device) where T : InputDevice
    {
        if (device.Added) return device;
        device.Path = UniquePath(device);
        device.Added = true;
        device.LastUsedTime = Time.RealtimeSinceStartup;
        devices.Add(device);
        if (device is Touchscreen && !ReferenceEquals(device, mouseTouch)) DropMouseTouch();
        version++;
        MakeCurrent(device);
        Raise(device, InputDeviceChange.Added);
        return device;
    }

    /// <summary>Attaches a device that came back; notices say "reconnected" instead of "added".</summary>
    public T AddReconnectedDevice<T>(T device) where T : InputDevice
    {
        if (device.Added) return device;
        device.Path = UniquePath(device);
        device.Added = true;
        device.LastUsedTime = Time.RealtimeSinceStartup;
        devices.Add(device);
        version++;
        MakeCurrent(device);
        Raise(device, InputDeviceChange.Reconnected);
        return device;
    }

    public void RemoveDevice(InputDevice device)
    {
        if (!device.Added || !devices.Remove(device)) return;
        device.Added = false;
        device.ClearPending();
        version++;
        RefreshCurrent(device.Kind);
        Raise(device, InputDeviceChange.Removed);
    }

    /// <summary>Switches a device on (sensors start off).</summary>
    public void EnableDevice(InputDevice device)
    {
        if (device.Enabled) return;
        device.Enabled = true;
        (device as SensorDevice)?.OnEnabledChanged(true);
        Raise(device, InputDeviceChange.Enabled);
    }

    public void DisableDevice(InputDevice device)
    {
        if (!device.Enabled) return;
        device.Enabled = false;
        (device as SensorDevice)?.OnEnabledChanged(false);
        device.ClearPending();
        Raise(device, InputDeviceChange.Disabled);
    }

    public bool HasDevice(InputDevice? device) => device is not null && device.Added && devices.Contains(device);

    /// <summary>The attached device with this id, or null.</summary>
    public InputDevice? GetDeviceById(int deviceId)
    {
        foreach (var d in devices) if (d.DeviceId == deviceId) return d;
        return null;
    }

    private string UniquePath(InputDevice device)
    {
        var basePath = "/" + device.Kind;
        var path = basePath;
        for (var n = 1; PathTaken(path); n++) path = basePath + n;
        return path;
    }

    private bool PathTaken(string path)
    {
        foreach (var d in devices) if (string.Equals(d.Path, path, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private void MakeCurrent(InputDevice device)
    {
        switch (device)
        {
            case Keyboard k: Keyboard = k; break;
            case Mouse m: Mouse = m; break;
            case Touchscreen t: if (!ReferenceEquals(t, mouseTouch) || Touchscreen is null) Touchscreen = t; break;
            case Gamepad g: Gamepad = g; break;
            case Joystick j: Joystick = j; break;
            case SensorDevice s when s.Kind == DeviceKind.GravitySensor: GravitySensor = s; break;
            case SensorDevice s: Accelerometer = s; break;
        }
    }

    private void RefreshCurrent(DeviceKind kind)
    {
        InputDevice? best = null;
        foreach (var d in devices)
            if (d.Kind == kind && (best is null || d.LastUsedTime >= best.LastUsedTime)) best = d;
        switch (kind)
        {
            case DeviceKind.Keyboard: Keyboard = best as Keyboard; break;
            case DeviceKind.Mouse: Mouse = best as Mouse; break;
            case DeviceKind.Touchscreen: Touchscreen = best as Touchscreen; break;
            case DeviceKind.Gamepad: Gamepad = best as Gamepad; break;
            case DeviceKind.Joystick: Joystick = best as Joystick; break;
            case DeviceKind.GravitySensor: GravitySensor = best as SensorDevice; break;
            case DeviceKind.Accelerometer: Accelerometer = best as SensorDevice; break;
        }
    }

    private void Raise(InputDevice device, InputDeviceChange change)
    {
        var handler = DeviceChanged;
        if (handler is null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try { ((Action<InputDevice, InputDeviceChange>)d)(device, change); }
            catch (Exception e) { Log.Error($"A device-change observer failed: {e}"); }
        }
    }

    // ---- frame ----

    public override void BeginFrame()
    {
        try { backend?.Update(); }
        catch (Exception e) { Log.Error($"Input backend failed: {e.Message}"); }

        UpdateMouseTouch();
        var now = Time.RealtimeSinceStartup;
        for (var i = 0; i < devices.Count; i++)
        {
            var d = devices[i];
            if (ReferenceEquals(d, mouseTouch)) continue;
            d.Poll();
            if (d.Commit()) Use(d, now);
        }
        if (mouseTouch is not null)
        {
            FeedMouseTouch();
            mouseTouch.Commit();
        }
        UpdateRebinds();
    }

    private void Use(InputDevice device, double now)
    {
        device.LastUsedTime = now;
        MakeCurrent(device);
    }

    private void UpdateMouseTouch()
    {
        var wanted = MouseActsAsTouch && Mouse is not null && !HasRealTouchscreen();
        if (wanted && mouseTouch is null)
        {
            mouseTouch = new Touchscreen("Mouse Touch");
            AddDevice(mouseTouch);
        }
        else if (!wanted && mouseTouch is not null) DropMouseTouch();
    }

    private bool HasRealTouchscreen()
    {
        foreach (var d in devices) if (d is Touchscreen && !ReferenceEquals(d, mouseTouch)) return true;
        return false;
    }

    private void DropMouseTouch()
    {
        var t = mouseTouch;
        if (t is null) return;
        mouseTouch = null;
        RemoveDevice(t);
    }

    private void FeedMouseTouch()
    {
        var m = Mouse;
        var t = mouseTouch;
        if (m is null || t is null) return;
        const long finger = -1;
        if (m.LeftButton.WasPressedThisFrame) t.BeginTouch(finger, m.Position);
        else if (m.LeftButton.IsPressed) t.MoveTouch(finger, m.Position);
        if (m.LeftButton.WasReleasedThisFrame || (!m.LeftButton.IsPressed && !m.LeftButton.WasPressedThisFrame)) t.EndTouch(finger);
    }

    // ---- interactive rebinding ----

    internal void StartRebind(RebindingOperation op)
    {
        if (!rebinds.Contains(op)) rebinds.Add(op);
    }

    internal void StopRebind(RebindingOperation op) => rebinds.Remove(op);

    private void UpdateRebinds()
    {
        for (var i = rebinds.Count - 1; i >= 0; i--)
        {
            if (i >= rebinds.Count) continue;
            var op = rebinds[i];
            try { op.Update(this); }
            catch (Exception e) { Log.Error($"Rebinding failed: {e.Message}"); op.Cancel(); }
        }
    }

    public override void Dispose()
    {
        foreach (var op in rebinds.ToArray()) op.Cancel();
        rebinds.Clear();
        try { backend?.Dispose(); }
        catch (Exception e) { Log.Error($"Shutting down the input backend failed: {e.Message}"); }
    }
}
