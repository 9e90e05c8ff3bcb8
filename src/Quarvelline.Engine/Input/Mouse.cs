namespace Quarvelline.Engine.Input;

/// <summary>The mouse: position in pixels from the bottom-left corner, three buttons and the wheel.</summary>
public sealed class Mouse : InputDevice
{
    public Mouse(string name = "Mouse") : base(DeviceKind.Mouse, name)
    {
        LeftButton = AddControl("leftButton", "Left Button", ControlType.Button);
        RightButton = AddControl("rightButton", "Right Button", ControlType.Button);
        MiddleButton = AddControl("middleButton", "Middle Button", ControlType.Button);
        X = AddControl("position/x", "Position X", ControlType.Axis);
        Y = AddControl("position/y", "Position Y", ControlType.Axis);
        ScrollX = AddControl("scroll/x", "Scroll X", ControlType.Axis);
        ScrollY = AddControl("scroll/y", "Scroll Y", ControlType.Axis);
    }

    public InputControl LeftButton { get; }
    public InputControl RightButton { get; }
    public InputControl MiddleButton { get; }
    public InputControl X { get; }
    public InputControl Y { get; }

    /// <summary>Wheel movement of this frame, in notches (y positive: away from the user).</summary>
    public InputControl ScrollX { get; }
    public InputControl ScrollY { get; }

    public System.Numerics.Vector2 Position => new(X.Value, Y.Value);

    public System.Numerics.Vector2 Scroll => new(ScrollX.Value, ScrollY.Value);

    // Wheel movement reported since the last frame; it becomes this frame's scroll and starts again from zero.
    private System.Numerics.Vector2 pendingScroll;

    // Pointer travel is not "use" in the sense of picking a current device.
    protected override float UseThreshold => float.PositiveInfinity;

    public void SetPosition(float x, float y)
    {
        SetValue(X, x);
        SetValue(Y, y);
    }

    /// <summary>Adds wheel movement in notches; everything added before a frame begins counts for that frame.</summary>
    public void AddScroll(float x, float y)
    {
        if (float.IsFinite(x)) pendingScroll.X += x;
        if (float.IsFinite(y)) pendingScroll.Y += y;
    }

    protected internal override void Poll()
    {
        SetValue(ScrollX, pendingScroll.X);
        SetValue(ScrollY, pendingScroll.Y);
        pendingScroll = default;
    }

    /// <summary>Button 1 left, 2 middle, 3 right (the platform's numbering).</summary>
    public void SetButton(int button, bool down)
    {
        var control = button switch { 1 => LeftButton, 2 => MiddleButton, 3 => RightButton, _ => null };
        if (control is not null) SetValue(control, down ? 1f : 0f);
    }
}
