namespace Quarvelline.Engine.Rendering;

/// <summary>A flat, lit material: base colour times vertex colour, sun and ambient light, fog. Shared between renderers.</summary>
public sealed class Material
{
    public Material(string name, Color baseColor)
    {
        Name = name;
        BaseColor = baseColor;
    }

    public string Name { get; set; }
    public Color BaseColor { get; set; }

    /// <summary>Emissive colour added after lighting (gates, lamps).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Unlit materials ignore the sun and ambient light.</summary>
    public bool Unlit { get; set; }

    public BlendMode Blend { get; set; }

    /// <summary>Drawn without fog (sky elements, the ghost).</summary>
    public bool IgnoreFog { get; set; }

    public bool DoubleSided { get; set; }

    /// <summary>Global shader value that switches the surface detail texture off (1) or on (0).</summary>
    public const string DetailOffGlobal = "_QuarveDetailOff";

    /// <summary>
    /// Adds a fine detail texture to the surface near the camera (ground, terrain) while the global
    /// <see cref="DetailOffGlobal"/> is 0.
    /// </summary>
    public bool DetailTexture { get; set; }

    public Material Clone(string? name = null)
    {
        var copy = (Material)MemberwiseClone();
        copy.Name = name ?? Name;
        return copy;
    }
}
