using System.Numerics;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.Platform;

namespace Quarvelline.Engine.UI;

/// <summary>
/// The interface's input from the engine's devices: the mouse's left button and wheel and every finger of a touchscreen as
/// pointers; arrows, the gamepad's d-pad and left stick as navigation (repeating while held); Enter and the south
/// button as submit; Escape and the east button as cancel.
/// </summary>
public sealed class InputSystemUiModule : IUiInputModule
{
    /// <summary>The touchscreen the input system makes from the mouse when there is no real one.</summary>
    private const string MouseStandInName = "Mouse Touch";

    public const float RepeatDelay = 0.5f;
    public const float RepeatInterval = 0.1f;
    public const float StickThreshold = 0.5f;

    private MoveDirection held;
    private double heldSince, lastRepeat;

    public bool IsActive { get; set; } = true;

    public void Read(UiInputFrame frame)
    {
        var input = InputSystem.Current;
        if (input is null) return;
        var height = Screen.Height;

        if (input.Mouse is { Enabled: true } mouse)
        {
            // Device positions count from the bottom-left corner; the interface counts from the top-left.
            var b = mouse.LeftButton;
            frame.AddPointer(new UiPointer
            {
                Id = -1,
                Position = new Vector2(mouse.Position.X, height - mouse.Position.Y),
                IsDown = b.IsPressed,
                Pressed = b.WasPressedThisFrame,
                Released = b.WasReleasedThisFrame,
                Scroll = mouse.Scroll,
            });
        }

        var devices = input.Devices;
        for (var i = 0; i < devices.Count; i++)
        {
            if (devices[i] is not Touchscreen { Enabled: true } screen || screen.Name == MouseStandInName) continue;
            foreach (var t in screen.ActiveTouches)
            {
                frame.AddPointer(new UiPointer
                {
                    Id = t.TouchId,
                    Position = new Vector2(t.Position.X, height - t.Position.Y),
                    IsDown = t.IsInProgress,
                    Pressed = t.Phase == TouchPhase.Began,
                    Released = t.Phase is TouchPhase.Ended or TouchPhase.Canceled,
                });
            }
        }

        var kb = input.Keyboard is { Enabled: true } k ? k : null;
        var pad = input.Gamepad is { Enabled: true } g ? g : null;
        frame.Move = Navigation(kb, pad);
        frame.Submit = (kb?.WentDown(Key.Enter) ?? false) || (pad?.WentDown(GamepadButton.South) ?? false);
        frame.Cancel = (kb?.WentDown(Key.Escape) ?? false) || (pad?.WentDown(GamepadButton.East) ?? false);
    }

    /// <summary>The direction held now, reported once when it starts and then repeated while it is held.</summary>
    private MoveDirection Navigation(Keyboard? kb, Gamepad? pad)
    {
        var dir = MoveDirection.None;
        if (kb is not null)
        {
            if (kb.IsDown(Key.UpArrow)) dir = MoveDirection.Up;
            else if (kb.IsDown(Key.DownArrow)) dir = MoveDirection.Down;
            else if (kb.IsDown(Key.LeftArrow)) dir = MoveDirection.Left;
            else if (kb.IsDown(Key.RightArrow)) dir = MoveDirection.Right;
        }
        if (dir == MoveDirection.None && pad is not null)
        {
            if (pad.IsPressed(GamepadButton.DpadUp)) dir = MoveDirection.Up;
            else if (pad.IsPressed(GamepadButton.DpadDown)) dir = MoveDirection.Down;
            else if (pad.IsPressed(GamepadButton.DpadLeft)) dir = MoveDirection.Left;
            else if (pad.IsPressed(GamepadButton.DpadRight)) dir = MoveDirection.Right;
            else
            {
                var s = pad.LeftStick;
                if (float.IsFinite(s.X) && float.IsFinite(s.Y) && MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) >= StickThreshold)
                    dir = MathF.Abs(s.X) > MathF.Abs(s.Y) ? (s.X > 0 ? MoveDirection.Right : MoveDirection.Left) : (s.Y > 0 ? MoveDirection.Up : MoveDirection.Down);
            }
        }

        var now = Time.RealtimeSinceStartup;
        if (dir == MoveDirection.None)
        {
            held = MoveDirection.None;
            return MoveDirection.None;
        }
        if (dir != held)
        {
            held = dir;
            heldSince = lastRepeat = now;
            return dir;
        }
        if (now - heldSince >= RepeatDelay && now - lastRepeat >= RepeatInterval)
        {
            lastRepeat = now;
            return dir;
        }
        return MoveDirection.None;
    }
}
