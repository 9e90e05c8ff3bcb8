namespace Quarvelline.Audio;

/// <summary>What a map sounds like around the pilot.</summary>
public enum AmbientKind
{
    Field = 0,
    Park = 1,
    Forest = 2,
    Industrial = 3,
    Beach = 4,
    Farm = 5,
}
