namespace Quarvelline.Scenes.Kit;

/// <summary>The trees the kit grows, each with its own silhouette.</summary>
public enum TreeSpecies
{
    /// <summary>A tall dark cone.</summary>
    Spruce = 0,
    /// <summary>A slender spire of two stacked cones.</summary>
    Fir = 1,
    /// <summary>A broad round crown of stacked rings.</summary>
    Oak = 2,
    /// <summary>A narrow, light-green crown on a white trunk.</summary>
    Birch = 3,
    /// <summary>A tall bare trunk with a crown at the top.</summary>
    Pine = 4,
    /// <summary>A leaning trunk with a fan of fronds.</summary>
    Palm = 5,
}
