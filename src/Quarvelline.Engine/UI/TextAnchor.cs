namespace Quarvelline.Engine.UI;

/// <summary>Where a text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft = 0, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
