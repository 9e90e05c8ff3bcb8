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

    private static readonly Key[] ArrowKeys = { Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow };
    private static readonly GamepadButton[] DpadButtons = { GamepadButton.DpadUp, GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.DpadRight };
    private static readonly MoveDirection[] ArrowDirections = { MoveDirection.Up, MoveDirection.Down, MoveDirection.Left, MoveDirection.Right };

    /// <summary>The first arrow key, else d-pad direction, that is held (or went down this frame).</summary>
    private static MoveDirection Arrows(Keyboard? kb, Gamepad? pad, bool wentDown)
    {
        for (var i = 0; i < 4; i++)
            if (kb is not null && (wentDown ? kb.WentDown(ArrowKeys[i]) : kb.IsDown(ArrowKeys[i]))) return ArrowDirections[i];
        for (var i = 0; i < 4; i++)
            if (pad is not null && (wentDown ? pad.WentDown(DpadButtons[i]) : pad.IsPressed(DpadButtons[i]))) return ArrowDirections[i];
        return MoveDirection.None;
    }

    /// <summary>The direction held now, reported once when it starts and then repeated while it is held.</summary>
    private MoveDirection Navigation(Keyboard? kb, Gamepad? pad)
    {
        // A tap that went down and up between two frames counts as a press: it is seen through the press latch.
        var tapped = Arrows(kb, pad, wentDown: true);
        var dir = Arrows(kb, pad, wentDown: false);
        if (dir == MoveDirection.None && pad is not null)
        {
            var s = pad.LeftStick;
            if (float.IsFinite(s.X) && float.IsFinite(s.Y) && MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) >= StickThreshold)
                dir = MathF.Abs(s.X) > MathF.Abs(s.Y) ? (s.X > 0 ? MoveDirection.Right : MoveDirection.Left) : (s.Y > 0 ? MoveDirection.Up : MoveDirection.Down);
        }

        var now = Time.RealtimeSinceStartup;
        if (tapped != MoveDirection.None)
        {
            // A new press always moves once, and starts the repeat wait again.
            held = dir;
            heldSince = lastRepeat = now;
            return tapped;
        }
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
