using Quarvelline.Engine.Rendering;

namespace Quarvelline.Scenes;

/// <summary>The shared low-poly colours and materials of the maps.</summary>
internal static class Palette
{
    public static readonly Color GateOrange = new(1f, 0.42f, 0.05f);
    public static readonly Color GateMagenta = new(0.95f, 0.12f, 0.55f);
    public static readonly Color PoleRed = new(0.86f, 0.12f, 0.1f);
    public static readonly Color PoleWhite = new(0.95f, 0.95f, 0.93f);
    public static readonly Color Asphalt = new(0.25f, 0.26f, 0.28f);
    public static readonly Color PadMarking = new(0.95f, 0.8f, 0.15f);

    /// <summary>Lit material whose colour comes from the vertices (terrain, merged geometry), with surface detail up close.</summary>
    public static Material VertexLit(string name) => new(name, Color.White) { DetailTexture = true };

    public static Material Solid(string name, Color color) => new(name, color);

    /// <summary>The border that lights up on the next gates; the gate gives it its state colour.</summary>
    public static Material GateHighlight() => new("Gate Highlight", Color.White) { Unlit = true };

    /// <summary>The translucent look of the best run's ghost.</summary>
    public static Material Ghost() => new("Ghost", new Color(0.55f, 0.85f, 1f, 0.35f)) { Blend = BlendMode.Transparent, Unlit = true };

    public static Material Glowing(string name, Color color, float glow) => new(name, color) { Emission = color * glow };
}
