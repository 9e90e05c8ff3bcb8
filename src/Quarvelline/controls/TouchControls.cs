using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;

namespace Quarvelline.Controls;

/// <summary>A floating touch stick: free, or held by one finger.</summary>
public record struct StickState(bool Active, int TouchId, Vector2 Origin, Vector2 Position, float ThrottleAtStart);

/// <summary>
/// Two floating sticks from fingers: a finger landing in the left half holds the left stick (yaw sideways,
/// throttle up and down from the throttle at the grab), one in the right half the right stick (roll and
/// pitch, back to zero when lifted). The top band is left to the HUD buttons. Runs before the router, so the
/// router reads this frame's values.
/// </summary>
[UpdateOrder(-20)]
public sealed class TouchControls : Component
{
    /// <summary>Fraction of screen height at the top where touches are left to the HUD buttons.</summary>
    public float topReserved = 0.2f;
    /// <summary>Stick radius, fraction of screen height.</summary>
    public float stickRadius = 0.13f;
    /// <summary>Vertical finger travel for the whole throttle range, fraction of screen height.</summary>
    public float throttleTravel = 0.45f;
    /// <summary>Dead zone of the stick axes as a fraction of the stick radius, 0..0.3.</summary>
    public float deadzone = 0.05f;

    private StickState left, right;
    private bool leftSeen, rightSeen;
    private bool rightStickEnabled = true;
    private bool visible = true;

    public float Throttle { get; private set; }
    public float Yaw { get; private set; }
    public float Pitch { get; private set; }
    public float Roll { get; private set; }

    public StickState Left => left;
    public StickState Right => right;

    /// <summary>Screen size in pixels used for the stick geometry; the platform's, else 1920 x 1080.</summary>
    public static Vector2 ScreenSize
    {
        get
        {
            var s = InputSystem.Current?.ScreenSize ?? Vector2.Zero;
            return s.X > 0 && s.Y > 0 ? s : new Vector2(1920, 1080);
        }
    }

    public bool Visible
    {
        get => visible;
        set
        {
            visible = value;
            if (!value)
            {
                ReleaseLeft();
                ReleaseRight();
            }
            UpdateVisibility();
        }
    }

    public bool RightStickEnabled
    {
        get => rightStickEnabled;
        set
        {
            rightStickEnabled = value;
            if (!value) ReleaseRight();
            UpdateVisibility();
        }
    }

    public void ResetThrottle()
    {
        Throttle = 0f;
        if (left.Active)
        {
            left.ThrottleAtStart = 0f;
            left.Origin = left.Position;
        }
    }

    protected override void OnCreate() => UpdateVisibility();

    protected override void OnDisable()
    {
        ReleaseLeft();
        ReleaseRight();
    }

    protected override void OnUpdate()
    {
        var screen = ScreenSize;
        var h = screen.Y;
        var r = MathF.Max(1f, stickRadius * h);
        leftSeen = rightSeen = false;
        var touchscreen = InputSystem.Current?.Touchscreen;
        if (visible && touchscreen is not null)
        {
            foreach (var t in touchscreen.ActiveTouches)
            {
                switch (t.Phase)
                {
                    case TouchPhase.Began:
                        TryGrab(t.TouchId, t.Position, screen);
                        Track(t);
                        break;
                    case TouchPhase.Ended:
                    case TouchPhase.Canceled:
                        if (left.Active && left.TouchId == t.TouchId) ReleaseLeft();
                        if (right.Active && right.TouchId == t.TouchId) ReleaseRight();
                        break;
                    default:
                        Track(t);
                        break;
                }
            }
        }
        if (left.Active && !leftSeen) ReleaseLeft();
        if (right.Active && !rightSeen) ReleaseRight();

        var dz = StickCurves.Clamp(deadzone, 0f, 0.3f, 0f);
        if (left.Active)
        {
            var d = left.Position - left.Origin;
            Yaw = StickCurves.Deadzone(Math.Clamp(d.X / r, -1f, 1f), dz);
            var travel = MathF.Max(0.01f, throttleTravel) * h;
            Throttle = Math.Clamp(left.ThrottleAtStart + d.Y / travel, 0f, 1f);
        }
        if (right.Active)
        {
            var d = right.Position - right.Origin;
            Roll = StickCurves.Deadzone(Math.Clamp(d.X / r, -1f, 1f), dz);
            Pitch = StickCurves.Deadzone(Math.Clamp(d.Y / r, -1f, 1f), dz);
        }
        if (visible) UpdateVisuals(r);
    }

    private void Track(in Touch t)
    {
        if (left.Active && left.TouchId == t.TouchId) { left.Position = t.Position; leftSeen = true; }
        if (right.Active && right.TouchId == t.TouchId) { right.Position = t.Position; rightSeen = true; }
    }

    private void TryGrab(int touchId, Vector2 p, Vector2 screen)
    {
        if (p.Y > (1f - topReserved) * screen.Y) return;
        if (p.X < screen.X * 0.5f)
        {
            if (!left.Active) left = new StickState(true, touchId, p, p, Throttle);
        }
        else if (rightStickEnabled && !right.Active)
        {
            right = new StickState(true, touchId, p, p, 0f);
        }
    }

    private void ReleaseLeft()
    {
        left = default;
        Yaw = 0f;
    }

    private void ReleaseRight()
    {
        right = default;
        Pitch = 0f;
        Roll = 0f;
    }

    // Drawing the sticks needs the interface toolkit; until it is here the sticks work undrawn.
    private void UpdateVisibility() { }

    private void UpdateVisuals(float radius) { }
}
