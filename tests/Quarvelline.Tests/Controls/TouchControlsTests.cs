/*
 * Drives the on-screen sticks with simulated fingers and checks both the values they give and how
 * they are drawn. Down, Move and Up change the touchscreen and then run one frame, which lets the
 * sticks take in the touch. The left stick gives throttle and yaw, the right one roll and pitch.
 * Positions are in pixels on a 1920 by 1080 screen, with Y growing upwards.
 */
using System.Numerics;
using Quarvelline.Controls;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.Platform;

namespace Quarvelline.Tests.Controls;

public sealed class TouchControlsTests : IDisposable
{
    private const float H = 1080f;
    private readonly GameHost host = new();
    private readonly Touchscreen screen;
    private readonly TouchControls sticks;

    public TouchControlsTests()
    {
        // Screen is static state, so it is reset before the sticks are built and again after each
        // test.
        Screen.Reset();
        var input = host.AddSystem(new InputSystem());
        screen = input.AddDevice(new Touchscreen());
        sticks = new GameObject("TouchControls").AddComponent<TouchControls>();
        // One frame lets the new component start before a test touches it.
        Frame();
    }

    public void Dispose()
    {
        host.Dispose();
        Screen.Reset();
    }

    private void Frame() => host.RunFrame(1 / 60.0);

    private void Down(long finger, float x, float y) { screen.BeginTouch(finger, new Vector2(x, y)); Frame(); }
    private void Move(long finger, float x, float y) { screen.MoveTouch(finger, new Vector2(x, y)); Frame(); }
    private void Up(long finger) { screen.EndTouch(finger); Frame(); }

    /// <summary>
    /// The stick radius is 140.4 pixels. 70.2 is half of it, and with a dead zone of 0.05 that
    /// gives (0.5 - 0.05) / 0.95 = 0.4737. 7 pixels is 0.0499 of the radius, just inside the dead
    /// zone.
    /// </summary>
    [Theory]
    [InlineData(70.2f, 0.4737f)]
    [InlineData(7f, 0f)]
    [InlineData(-421.2f, -1f)] // three radii: clamped
    public void LeftStickYawAtTheStandardHeight(float dx, float yaw)
    {
        Down(1, 400, 300);
        Move(1, 400 + dx, 300);
        Assert.Equal(yaw, sticks.Yaw, 3);
    }

    [Fact]
    public void ThrottleFollowsTheFingerFromWhereItWasAndStaysAfterLifting()
    {
        Down(1, 400, 300);
        // 0.225 of the height is 243 pixels and gives half throttle, so the full range takes 486
        // pixels of travel.
        Move(1, 400, 300 + 0.225f * H);
        Assert.Equal(0.5f, sticks.Throttle, 3);
        Up(1);
        Assert.Equal((0.5f, 0f), (sticks.Throttle, sticks.Yaw));

        // The new finger lands elsewhere without a jump: it goes on from 0.5, so another 243
        // pixels reach 1.
        Down(2, 500, 400);
        Move(2, 500, 400 + 0.225f * H);
        Assert.Equal(1f, sticks.Throttle, 3);
        Move(2, 500, 400 - 0.225f * H);
        Assert.Equal(0f, sticks.Throttle, 3);

        // A respawn while held: throttle 0, and the finger raises it from where it is now.
        Move(2, 500, 400);
        sticks.ResetThrottle();
        Assert.Equal(0f, sticks.Throttle);
        // From 0 at the reset, 121.5 pixels of 486 give 0.25. Measuring from the place first
        // touched would add the old throttle back.
        Move(2, 500, 400 + 0.1125f * H);
        Assert.Equal(0.25f, sticks.Throttle, 3);
    }

    [Fact]
    public void RightStickGivesRollAndPitchAndSpringsBack()
    {
        Down(1, 1500, 300);
        // One full radius along both axes gives 1 on each, so the axes are limited separately and
        // not to a circle.
        Move(1, 1500 + 140.4f, 300 + 140.4f);
        Assert.Equal((1f, 1f), (sticks.Roll, sticks.Pitch));
        Up(1);
        Assert.Equal((0f, 0f), (sticks.Roll, sticks.Pitch));
    }

    [Fact]
    public void TouchesThatGrabNothing()
    {
        Down(1, 400, 0.85f * H); // the HUD band
        Move(1, 600, 0.85f * H);
        Assert.False(sticks.Left.Active);

        sticks.RightStickEnabled = false; // the tilt scheme
        Down(2, 1500, 300);
        Assert.False(sticks.Right.Active);

        // A second finger in a held half is ignored, even after the first lifts.
        Down(3, 300, 300);
        Down(4, 500, 300);
        Up(3);
        // Finger 4 was already down when the half became free, and moving it does not grab the
        // stick.
        Move(4, 700, 300);
        Assert.False(sticks.Left.Active);
        Assert.Equal(0f, sticks.Yaw);
    }

    [Fact]
    public void HidingReleasesTheSticksButKeepsTheThrottle()
    {
        Down(1, 400, 300);
        Move(1, 480, 300 + 0.1f * H);
        Down(2, 1500, 300);
        Move(2, 1600, 300);
        var throttle = sticks.Throttle;
        // The sticks are released by the setter itself; no frame runs before the values are
        // checked.
        sticks.Visible = false;
        Assert.Equal((throttle, 0f, 0f, 0f), (sticks.Throttle, sticks.Yaw, sticks.Pitch, sticks.Roll));
        Move(1, 600, 600);
        Assert.False(sticks.Left.Active);
        sticks.Visible = true;
        Move(1, 650, 650);
        Assert.False(sticks.Left.Active); // only a new touch grabs
    }

    [Fact]
    public void VisualsFollowTheSticks()
    {
        var v = sticks.Visuals!.Value;
        Assert.Equal("TouchControlsCanvas", sticks.VisualsCanvas!.GameObject.Name);
        Assert.Equal(5, sticks.VisualsCanvas.SortingOrder);
        Assert.Equal(new Vector2(0.17f * 1920, 0.30f * H), v.LeftBase.AnchoredPosition); // at rest
        // The base is two radii wide, 2 × 140.4.
        Assert.Equal(new Vector2(280.8f, 280.8f), v.LeftBase.SizeDelta);

        // A knob dragged three radii away is drawn on the base's rim.
        Down(1, 400, 300);
        Move(1, 400 + 421.2f, 300);
        // A grab moves the base from its resting place to the finger.
        Assert.Equal(new Vector2(400, 300), v.LeftBase.AnchoredPosition);
        Assert.Equal(400f + 140.4f, v.LeftKnob.AnchoredPosition.X, 2);
        Move(1, 400, 300 + 0.1125f * H);
        // The fill is half the screen high at full throttle, so 0.25 gives 135 pixels.
        Assert.Equal(0.5f * H * 0.25f, v.Fill.SizeDelta.Y, 2);

        // This switches off the right stick's objects, while Visible switches the whole canvas, so
        // both must be restored before the right stick shows again.
        sticks.RightStickEnabled = false;
        Assert.False(v.RightBase.GameObject.ActiveSelf);
        Assert.False(v.RightKnob.GameObject.ActiveSelf);
        sticks.Visible = false;
        Assert.False(sticks.VisualsCanvas.Enabled);
        sticks.Visible = true;
        sticks.RightStickEnabled = true;
        Assert.True(sticks.VisualsCanvas.Enabled && v.RightKnob.GameObject.ActiveSelf);
    }
}
