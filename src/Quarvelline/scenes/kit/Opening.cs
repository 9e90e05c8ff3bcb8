namespace Quarvelline.Scenes.Kit;

/// <summary>A hole through a wall: its width and height, its lower edge above the wall's foot and its offset along the wall.</summary>
public readonly record struct Opening(float Width, float Height, float Bottom = 0f, float Offset = 0f);
