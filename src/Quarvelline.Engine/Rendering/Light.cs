using System.Numerics;

namespace Quarvelline.Engine.Rendering;

/// <summary>The sun: a directional light shining along the object's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>The kind of shadows the light casts: none, hard (one comparison) or soft (filtered).</summary>
    public LightShadows Shadows { get; set; } = LightShadows.Hard;

    public bool CastShadows
    {
        get => Shadows != LightShadows.None;
        set => Shadows = !value ? LightShadows.None : Shadows == LightShadows.None ? LightShadows.Hard : Shadows;
    }

    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => RenderSettings.Sun ??= this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(RenderSettings.Sun, this)) RenderSettings.Sun = null;
    }
}
