using System.Numerics;

namespace Quarvelline.Engine.Input;

/// <summary>
/// A touchscreen with per-finger touches. Each finger gets a touch id that stays the same until it lifts; a
/// finger that lands and lifts between two frames is still reported as began, then as ended the frame after.
/// </summary>
public sealed class Touchscreen : InputDevice
{
    public const int MaxTouches = 10;

    private struct Slot
    {
        public bool Used;
        public long Finger;
        public int TouchId;
        public Vector2 Position, Start, LastReported;
        public bool BeganPending, EndPending, Canceled, Reported, Moved;
    }

    private readonly Slot[] slots = new Slot[MaxTouches];
    private readonly Touch[] active = new Touch[MaxTouches];
    private int activeCount;
    private int nextTouchId = 1;
    private int primaryTouchId;
    private bool primaryBegan;

    public Touchscreen(string name = "Touchscreen") : base(DeviceKind.Touchscreen, name)
    {
        // One control so bindings and "current device" logic can see a press.
        Press = AddControl("primaryTouch/press", "Touch", ControlType.Button);
    }

    public InputControl Press { get; }

    /// <summary>Touches of this frame (began, moved, stationary, and those that ended since the last frame).</summary>
    public ReadOnlySpan<Touch> ActiveTouches => active.AsSpan(0, activeCount);

    /// <summary>The touch of the first finger down while no other was; a default touch when none.</summary>
    public Touch PrimaryTouch
    {
        get
        {
            for (var i = 0; i < activeCount; i++)
                if (active[i].TouchId == primaryTouchId) return active[i];
            return default;
        }
    }

    /// <summary>The primary touch began this frame.</summary>
    public bool PrimaryTouchWentDown => primaryBegan;

    // ---- feeding (backends and tests) ----

    /// <summary>A finger landed. <paramref name="finger"/> is the source's own key for it.</summary>
    public void BeginTouch(long finger, Vector2 position)
    {
        var i = Find(finger);
        if (i >= 0 && !slots[i].EndPending) { MoveTouch(finger, position); return; }
        i = FreeSlot();
        if (i < 0) return;
        slots[i] = new Slot
        {
            Used = true, Finger = finger, TouchId = nextTouchId++, Position = position, Start = position,
            LastReported = position, BeganPending = true,
        };
    }

    public void MoveTouch(long finger, Vector2 position)
    {
        var i = Find(finger);
        if (i < 0) return;
        slots[i].Position = position;
        slots[i].Moved = true;
    }

    public void EndTouch(long finger, bool canceled = false)
    {
        var i = Find(finger);
        if (i < 0) return;
        slots[i].EndPending = true;
        slots[i].Canceled = canceled;
    }

    /// <summary>Ends every touch (focus lost).</summary>
    public void CancelAll()
    {
        for (var i = 0; i < MaxTouches; i++)
            if (slots[i].Used && !slots[i].EndPending) { slots[i].EndPending = true; slots[i].Canceled = true; }
    }

    private int Find(long finger)
    {
        // A finger that ended and landed again before the frame keeps the ended slot for its end report.
        for (var i = 0; i < MaxTouches; i++)
            if (slots[i].Used && slots[i].Finger == finger && !slots[i].EndPending) return i;
        return -1;
    }

    private int FreeSlot()
    {
        for (var i = 0; i < MaxTouches; i++) if (!slots[i].Used) return i;
        return -1;
    }

    internal override bool Commit()
    {
        activeCount = 0;
        primaryBegan = false;
        var anyHeld = false;
        for (var i = 0; i < MaxTouches; i++)
        {
            ref var s = ref slots[i];
            if (!s.Used) continue;
            TouchPhase phase;
            if (s.BeganPending) phase = TouchPhase.Began;
            else if (s.EndPending) phase = s.Canceled ? TouchPhase.Canceled : TouchPhase.Ended;
            else phase = s.Moved && s.Position != s.LastReported ? TouchPhase.Moved : TouchPhase.Stationary;

            if (phase == TouchPhase.Began)
            {
                if (primaryTouchId == 0 || !IsHeld(primaryTouchId, i))
                {
                    primaryTouchId = s.TouchId;
                    primaryBegan = true;
                }
            }
            active[activeCount++] = new Touch(s.TouchId, s.Position, s.Start, phase);
            s.LastReported = s.Position;
            s.Moved = false;
            s.Reported = true;
            if (phase == TouchPhase.Began) s.BeganPending = false;
            else if (phase is TouchPhase.Ended or TouchPhase.Canceled) s = default;
            if (s.Used) anyHeld = true;
        }
        if (!anyHeld && !primaryBegan) primaryTouchId = 0;
        SetValue(Press, anyHeld ? 1f : 0f);
        return base.Commit();
    }

    private bool IsHeld(int touchId, int exceptSlot)
    {
        for (var i = 0; i < MaxTouches; i++)
            if (i != exceptSlot && slots[i].Used && slots[i].TouchId == touchId && !slots[i].BeganPending) return true;
        return false;
    }
}
