/*
 * Turns touches into Throttle, Yaw, Pitch and Roll, and draws the sticks. Each frame OnUpdate
 * walks the active touches: a new finger may grab a stick through TryGrab, later phases move it
 * through Track, and an ended touch releases it. The axes are then computed from the distance
 * between each held stick's Origin and Position, and the visuals are placed last so they show this
 * frame's values. Throttle outlives a release, while the other axes return to zero.
 */
using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;
using Quarvelline.UI;

namespace Quarvelline.Controls;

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

    private Canvas? canvas;
    private RectTransform? leftBase, leftKnob, rightBase, rightKnob, throttleTrack, throttleFill;
    private StickState left, right;
    /// <summary>
    /// Set by Track when the holding finger shows up in this frame's touches; OnUpdate clears both
    /// before the walk.
    /// </summary>
    private bool leftSeen, rightSeen;
    private bool rightStickEnabled = true;
    private bool visible = true;

    public float Throttle { get; private set; }
    public float Yaw { get; private set; }
    public float Pitch { get; private set; }
    public float Roll { get; private set; }

    public StickState Left => left;
    public StickState Right => right;

    /// <summary>Screen size in pixels used for the stick geometry.</summary>
    public static Vector2 ScreenSize => new(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));

    public bool Visible
    {
        get => visible;
        set
        {
            // Hiding also lets go of both sticks, since OnUpdate ignores touches while hidden;
            // Throttle keeps its value.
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
            // Releasing zeroes pitch and roll at once; TryGrab then refuses the right half until
            // the stick is enabled again.
            if (!value) ReleaseRight();
            UpdateVisibility();
        }
    }

    public void ResetThrottle()
    {
        Throttle = 0f;
        // A held stick is re-anchored under the finger, or the next update would compute the old
        // throttle again from the old grab point. Yaw restarts from the same point.
        if (left.Active)
        {
            left.ThrottleAtStart = 0f;
            left.Origin = left.Position;
        }
    }

    protected override void OnCreate() => BuildVisuals();

    protected override void OnDisable()
    {
        ReleaseLeft();
        ReleaseRight();
    }

    protected override void OnUpdate()
    {
        var screen = ScreenSize;
        var h = screen.Y;
        // At 1000 pixels of height the default radius is 130 pixels; the floor of 1 keeps the
        // divisions below valid.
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
                        // Marks a stick grabbed just now as seen; without this the check after the
                        // loop would release it in the same frame.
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
        // Catches a finger that vanished without an Ended or Canceled phase, and a missing
        // touchscreen, so no axis stays deflected.
        if (left.Active && !leftSeen) ReleaseLeft();
        if (right.Active && !rightSeen) ReleaseRight();

        var dz = StickCurves.Clamp(deadzone, 0f, 0.3f, 0f);
        if (left.Active)
        {
            var d = left.Position - left.Origin;
            Yaw = StickCurves.Deadzone(Math.Clamp(d.X / r, -1f, 1f), dz);
            // Travel is relative to the grab: at 1000 pixels of height the full range takes 450
            // pixels, so grabbing at 0.3 and sliding up 90 pixels gives 0.5. The origin stays put
            // when the result clamps, so a finger that overshoots must come back through the
            // excess first.
            var travel = MathF.Max(0.01f, throttleTravel) * h;
            Throttle = Math.Clamp(left.ThrottleAtStart + d.Y / travel, 0f, 1f);
        }
        if (right.Active)
        {
            var d = right.Position - right.Origin;
            // Each axis is clamped on its own, so a long diagonal can reach full roll and full
            // pitch together.
            Roll = StickCurves.Deadzone(Math.Clamp(d.X / r, -1f, 1f), dz);
            Pitch = StickCurves.Deadzone(Math.Clamp(d.Y / r, -1f, 1f), dz);
        }
        if (visible) UpdateVisuals(r);
    }

    private void Track(in Touch t)
    {
        // Active is tested first because a free stick carries TouchId 0, which must not match a
        // finger.
        if (left.Active && left.TouchId == t.TouchId) { left.Position = t.Position; leftSeen = true; }
        if (right.Active && right.TouchId == t.TouchId) { right.Position = t.Position; rightSeen = true; }
    }

    private void TryGrab(int touchId, Vector2 p, Vector2 screen)
    {
        // Y grows upwards here, so with the default 0.2 touches above 80 % of the height are
        // ignored.
        if (p.Y > (1f - topReserved) * screen.Y) return;
        if (p.X < screen.X * 0.5f)
        {
            // Only a free stick can be grabbed. A second finger in the same half is ignored, even
            // after the first lifts, because grabs happen only when a touch begins. The current
            // Throttle is stored so the grab itself causes no jump.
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

    // ---- drawing ----

    private void BuildVisuals()
    {
        // Screen pixels, not scaled with the screen: one canvas unit is one pixel from the bottom-left corner.
        canvas = UiFactory.CreateCanvas("TouchControlsCanvas", 5, scaleWithScreen: false, GameObject);
        var circle = UiFactory.CircleSprite;
        leftBase = Circle("LeftBase", 0.12f, circle);
        leftKnob = Circle("LeftKnob", 0.35f, circle);
        rightBase = Circle("RightBase", 0.12f, circle);
        rightKnob = Circle("RightKnob", 0.35f, circle);

        throttleTrack = UiFactory.CreateImage("ThrottleTrack", canvas, new Color(0f, 0f, 0f, 0.35f)).RectTransform;
        throttleTrack.AnchorMin = throttleTrack.AnchorMax = Vector2.Zero;
        throttleTrack.Pivot = new Vector2(0.5f, 0f);

        // The fill is a child of the track: its anchors span the track's width along the bottom
        // edge, so a zero width delta matches the track and the height alone shows the throttle.
        throttleFill = UiFactory.CreateImage("ThrottleFill", throttleTrack, new Color(1f, 0.6f, 0.15f, 0.85f)).RectTransform;
        throttleFill.AnchorMin = Vector2.Zero;
        throttleFill.AnchorMax = new Vector2(1f, 0f);
        throttleFill.Pivot = new Vector2(0.5f, 0f);
        throttleFill.AnchoredPosition = Vector2.Zero;
        throttleFill.SizeDelta = Vector2.Zero;
        // Applies the current Visible and RightStickEnabled values to the elements just built.
        UpdateVisibility();
    }

    private RectTransform Circle(string name, float alpha, Sprite sprite)
    {
        var rt = UiFactory.CreateImage(name, canvas!, new Color(1f, 1f, 1f, alpha), sprite).RectTransform;
        // Anchoring to the bottom-left corner lets AnchoredPosition take touch pixels directly.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        return rt;
    }

    private void UpdateVisibility()
    {
        if (!canvas.IsAlive()) return;
        canvas!.Enabled = visible;
        rightBase?.GameObject.SetActive(rightStickEnabled);
        rightKnob?.GameObject.SetActive(rightStickEnabled);
    }

    private void UpdateVisuals(float r)
    {
        if (!canvas.IsAlive() || leftBase is null) return;
        var h = ScreenSize.Y;
        var safe = SafeAreaFromBottom();
        // Free sticks rest at fixed fractions of the safe area, while a held stick is drawn where
        // the finger landed.
        var restLeft = new Vector2(safe.X + 0.17f * safe.Width, safe.Y + 0.30f * safe.Height);
        var restRight = new Vector2(safe.X + 0.83f * safe.Width, safe.Y + 0.30f * safe.Height);
        PlaceStick(leftBase, leftKnob!, left, restLeft, r);
        PlaceStick(rightBase!, rightKnob!, right, restRight, r);
        throttleTrack!.SizeDelta = new Vector2(0.025f * h, 0.5f * h);
        throttleTrack.AnchoredPosition = new Vector2(safe.X + 0.035f * safe.Width, safe.Y + 0.12f * safe.Height);
        // Must use the same 0.5 of the height as the track, so full throttle fills it exactly.
        throttleFill!.SizeDelta = new Vector2(0f, 0.5f * h * Throttle);
    }

    private static void PlaceStick(RectTransform stickBase, RectTransform knob, in StickState stick, Vector2 rest, float r)
    {
        stickBase.SizeDelta = new Vector2(2f * r, 2f * r);
        knob.SizeDelta = new Vector2(0.8f * r, 0.8f * r);
        if (stick.Active)
        {
            var offset = stick.Position - stick.Origin;
            var length = offset.Length();
            // Stops the knob at the rim while keeping its direction: with r 130, an offset of 260
            // is halved. This affects the drawing alone, not the axis values.
            if (length > r) offset *= r / length;
            stickBase.AnchoredPosition = stick.Origin;
            knob.AnchoredPosition = stick.Origin + offset;
        }
        else
        {
            stickBase.AnchoredPosition = rest;
            knob.AnchoredPosition = rest;
        }
    }

    /// <summary>The safe area in pixels, measured from the bottom-left corner.</summary>
    private static RectF SafeAreaFromBottom()
    {
        // Converts an area measured from the top: on a height of 1000, a Y of 40 and a height of
        // 900 leave a bottom edge at 60.
        var a = Screen.SafeArea;
        return new RectF(a.X, Screen.Height - (a.Y + a.Height), a.Width, a.Height);
    }

    /// <summary>The drawn elements, for tests and tools: bases, knobs, throttle track and fill.</summary>
    internal (RectTransform LeftBase, RectTransform LeftKnob, RectTransform RightBase, RectTransform RightKnob, RectTransform Track, RectTransform Fill)? Visuals =>
        leftBase is null ? null : (leftBase, leftKnob!, rightBase!, rightKnob!, throttleTrack!, throttleFill!);

    internal Canvas? VisualsCanvas => canvas;
}
