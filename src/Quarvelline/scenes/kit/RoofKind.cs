namespace Quarvelline.Scenes.Kit;

/// <summary>The roof a building gets.</summary>
public enum RoofKind
{
    /// <summary>A slab a little wider than the walls.</summary>
    Flat = 0,
    /// <summary>Two slopes meeting in a ridge along the building's depth.</summary>
    Gable = 1,
    /// <summary>No roof (a wall, a ruin, a fence of boxes).</summary>
    None = 2,
}
