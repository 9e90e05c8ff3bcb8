using System.Numerics;

namespace Quarvelline.Engine.Input;

/// <summary>One finger on the screen as seen this frame. Positions are pixels from the bottom-left corner.</summary>
public readonly record struct Touch(int TouchId, Vector2 Position, Vector2 StartPosition, TouchPhase Phase)
{
    public bool IsInProgress => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
