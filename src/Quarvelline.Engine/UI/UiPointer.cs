using System.Numerics;

namespace Quarvelline.Engine.UI;

/// <summary>One pointer (mouse, or one finger) as an input module reports it for a frame. Positions are window pixels.</summary>
public struct UiPointer
{
    public int Id;
    public Vector2 Position;
    /// <summary>Held down now.</summary>
    public bool IsDown;
    /// <summary>Went down this frame.</summary>
    public bool Pressed;
    /// <summary>Went up this frame.</summary>
    public bool Released;
    /// <summary>Wheel movement this frame (y positive: away from the user).</summary>
    public Vector2 Scroll;
}
