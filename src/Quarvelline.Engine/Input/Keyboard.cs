namespace Quarvelline.Engine.Input;

/// <summary>
/// Physical keys, numbered like USB HID usage codes (the same numbers as the platform's scancodes), so a key
/// is the same place on the board whatever the layout: W is W on a Russian layout too.
/// </summary>
public enum Key
{
    None = 0,
    A = 4, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit1 = 30, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9, Digit0,
    Enter = 40, Escape = 41, Backspace = 42, Tab = 43, Space = 44,
    Minus = 45, Equals = 46, LeftBracket = 47, RightBracket = 48, Backslash = 49,
    Semicolon = 51, Quote = 52, Backquote = 53, Comma = 54, Period = 55, Slash = 56, CapsLock = 57,
    F1 = 58, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    PrintScreen = 70, ScrollLock = 71, Pause = 72, Insert = 73, Home = 74, PageUp = 75, Delete = 76, End = 77, PageDown = 78,
    RightArrow = 79, LeftArrow = 80, DownArrow = 81, UpArrow = 82,
    LeftCtrl = 224, LeftShift = 225, LeftAlt = 226, LeftMeta = 227, RightCtrl = 228, RightShift = 229, RightAlt = 230, RightMeta = 231,
}

/// <summary>The keyboard: one button control per key, named as in binding paths ("&lt;Keyboard&gt;/pageUp").</summary>
public sealed class Keyboard : InputDevice
{
    public const int KeyCodeCount = 512;
    private readonly int[] controlOfKey = new int[KeyCodeCount];

    public Keyboard(string name = "Keyboard") : base(DeviceKind.Keyboard, name)
    {
        Array.Fill(controlOfKey, -1);
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            var control = AddControl(ControlName(key), DisplayText(key), ControlType.Button);
            controlOfKey[(int)key] = control.Index;
        }
    }

    /// <summary>The key's control, or null for a key this keyboard does not name.</summary>
    public InputControl? this[Key key] => (uint)key < KeyCodeCount && controlOfKey[(int)key] >= 0 ? Controls[controlOfKey[(int)key]] : null;

    public bool IsDown(Key key) => this[key]?.IsPressed ?? false;
    public bool WentDown(Key key) => this[key]?.WasPressedThisFrame ?? false;
    public bool WentUp(Key key) => this[key]?.WasReleasedThisFrame ?? false;

    /// <summary>Feeds a key by scancode (backends and tests); takes effect at the start of the next frame.</summary>
    public void SetKey(int scancode, bool down)
    {
        if ((uint)scancode >= KeyCodeCount) return;
        var index = controlOfKey[scancode];
        if (index >= 0) SetValue(index, down ? 1f : 0f);
    }

    public void SetKey(Key key, bool down) => SetKey((int)key, down);

    /// <summary>Releases every key (focus lost: the key-up events will not come).</summary>
    public void ReleaseAll() => ClearPending();

    internal static string ControlName(Key key)
    {
        var name = key switch
        {
            >= Key.A and <= Key.Z => key.ToString().ToLowerInvariant(),
            >= Key.Digit1 and <= Key.Digit0 => key.ToString()[5..],
            _ => key.ToString(),
        };
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    internal static string DisplayText(Key key) => key switch
    {
        >= Key.A and <= Key.Z => key.ToString(),
        >= Key.Digit1 and <= Key.Digit0 => key.ToString()[5..],
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.UpArrow => "Up Arrow",
        Key.DownArrow => "Down Arrow",
        Key.LeftArrow => "Left Arrow",
        Key.RightArrow => "Right Arrow",
        Key.Escape => "Esc",
        _ => key.ToString(),
    };
}

/// <summary>The mouse: position in pixels from the bottom-left corner, three buttons.</summary>
public sealed class Mouse : InputDevice
{
    public Mouse(string name = "Mouse") : base(DeviceKind.Mouse, name)
    {
        LeftButton = AddControl("leftButton", "Left Button", ControlType.Button);
        RightButton = AddControl("rightButton", "Right Button", ControlType.Button);
        MiddleButton = AddControl("middleButton", "Middle Button", ControlType.Button);
        X = AddControl("position/x", "Position X", ControlType.Axis);
        Y = AddControl("position/y", "Position Y", ControlType.Axis);
    }

    public InputControl LeftButton { get; }
    public InputControl RightButton { get; }
    public InputControl MiddleButton { get; }
    public InputControl X { get; }
    public InputControl Y { get; }

    public System.Numerics.Vector2 Position => new(X.Value, Y.Value);

    // Pointer travel is not "use" in the sense of picking a current device.
    protected override float UseThreshold => float.PositiveInfinity;

    public void SetPosition(float x, float y)
    {
        SetValue(X, x);
        SetValue(Y, y);
    }

    /// <summary>Button 1 left, 2 middle, 3 right (the platform's numbering).</summary>
    public void SetButton(int button, bool down)
    {
        var control = button switch { 1 => LeftButton, 2 => MiddleButton, 3 => RightButton, _ => null };
        if (control is not null) SetValue(control, down ? 1f : 0f);
    }
}
