namespace Quarvelline.Engine.Input;

/// <summary>
/// One input device. Its controls hold scalar values in plain arrays: a backend (SDL, or a test) writes the
/// pending values at any time, and the input system makes them current once per frame, so every reader sees
/// the same values for the whole frame and edges ("pressed this frame") are exact.
/// </summary>
public abstract class InputDevice
{
    /// <summary>Value at or above which a button counts as pressed.</summary>
    public const float PressPoint = 0.5f;

    private readonly List<InputControl> controls = new();
    private readonly Dictionary<string, InputControl> byPath = new(StringComparer.OrdinalIgnoreCase);
    private float[] pending = Array.Empty<float>();
    private float[] current = Array.Empty<float>();
    private float[] previous = Array.Empty<float>();
    private bool[] pressLatch = Array.Empty<bool>();
    private bool[] releaseLatch = Array.Empty<bool>();
    private bool[] pressedThisFrame = Array.Empty<bool>();
    private bool[] releasedThisFrame = Array.Empty<bool>();
    private static int nextId;

    protected InputDevice(DeviceKind kind, string name)
    {
        Kind = kind;
        Name = string.IsNullOrEmpty(name) ? kind.ToString() : name;
        DeviceId = Interlocked.Increment(ref nextId);
        Path = "/" + kind;
    }

    public DeviceKind Kind { get; }

    /// <summary>The product name the device reports.</summary>
    public string Name { get; }

    /// <summary>Display name shown to the player (the product name).</summary>
    public string DisplayName => Name;

    /// <summary>Unique within this run; a reconnected device gets a new id.</summary>
    public int DeviceId { get; }

    /// <summary>Layout name of binding paths: "Gamepad", "Joystick", "Keyboard"...</summary>
    public string Layout => Kind.ToString();

    /// <summary>Full path, for example "/Joystick" or "/Joystick1" when several are attached.</summary>
    public string Path { get; internal set; }

    /// <summary>True while the device is attached to an input system.</summary>
    public bool Added { get; internal set; }

    /// <summary>Switched-off devices (sensors) produce no new readings.</summary>
    public bool Enabled { get; internal set; } = true;

    /// <summary>Unscaled time of the last frame in which the device was used, or when it was attached.</summary>
    public double LastUsedTime { get; internal set; }

    public IReadOnlyList<InputControl> Controls => controls;

    /// <summary>The control at a path relative to the device ("stick/x", "dpad/up"), or null.</summary>
    public InputControl? TryGetChildControl(string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath)) return null;
        return byPath.TryGetValue(relativePath.Trim('/'), out var c) ? c : null;
    }

    public InputControl this[string relativePath] =>
        TryGetChildControl(relativePath) ?? throw new KeyNotFoundException($"{Name} has no control '{relativePath}'.");

    protected InputControl AddControl(string relativePath, string displayName, ControlType type, bool synthetic = false)
    {
        var index = controls.Count;
        var control = new InputControl(this, index, relativePath, displayName, type, synthetic);
        controls.Add(control);
        byPath[relativePath] = control;
        Grow(index + 1);
        return control;
    }

    private void Grow(int size)
    {
        if (pending.Length >= size) return;
        var n = Math.Max(size, pending.Length * 2);
        Array.Resize(ref pending, n);
        Array.Resize(ref current, n);
        Array.Resize(ref previous, n);
        Array.Resize(ref pressLatch, n);
        Array.Resize(ref releaseLatch, n);
        Array.Resize(ref pressedThisFrame, n);
        Array.Resize(ref releasedThisFrame, n);
    }

    /// <summary>Writes a control's next value; it becomes current at the start of the next frame.</summary>
    public void SetValue(int controlIndex, float value)
    {
        if ((uint)controlIndex >= (uint)controls.Count) return;
        if (float.IsNaN(value)) value = 0f;
        var old = pending[controlIndex];
        if (old < PressPoint && value >= PressPoint) pressLatch[controlIndex] = true;
        else if (old >= PressPoint && value < PressPoint) releaseLatch[controlIndex] = true;
        pending[controlIndex] = value;
    }

    public void SetValue(InputControl control, float value)
    {
        if (ReferenceEquals(control.Device, this)) SetValue(control.Index, value);
    }

    internal float Read(int index) => current[index];
    internal float ReadPrevious(int index) => previous[index];
    internal bool WasPressed(int index) => pressedThisFrame[index];
    internal bool WasReleased(int index) => releasedThisFrame[index];

    /// <summary>Lets the device sample its source (called by the input system before the values become current).</summary>
    protected internal virtual void Poll() { }

    /// <summary>Makes the pending values current. Returns whether the device was used this frame.</summary>
    internal virtual bool Commit()
    {
        var used = false;
        var n = controls.Count;
        for (var i = 0; i < n; i++)
        {
            var prev = current[i];
            var now = pending[i];
            previous[i] = prev;
            current[i] = now;
            var pressed = pressLatch[i] || (now >= PressPoint && prev < PressPoint);
            pressedThisFrame[i] = pressed && controls[i].IsButton;
            releasedThisFrame[i] = (releaseLatch[i] || (now < PressPoint && prev >= PressPoint)) && controls[i].IsButton;
            pressLatch[i] = false;
            releaseLatch[i] = false;
            if (pressedThisFrame[i]) used = true;
            else if (!controls[i].IsButton && MathF.Abs(now - prev) > UseThreshold) used = true;
        }
        return used;
    }

    /// <summary>Smallest change of an axis in one frame that marks the device as in use.</summary>
    protected virtual float UseThreshold => 0.02f;

    /// <summary>Zeroes every control (a device that went away, or was switched off).</summary>
    internal void ClearPending()
    {
        for (var i = 0; i < controls.Count; i++) SetValue(i, 0f);
    }

    public override string ToString() => $"{Name} ({Path})";
}
