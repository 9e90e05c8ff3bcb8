namespace Quarvelline.Engine.Input;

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
