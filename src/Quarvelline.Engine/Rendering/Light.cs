using System.Numerics;

namespace Quarvelline.Engine.Rendering;

public enum LightShadows
{
    None = 0,
    Hard = 1,
    Soft = 2,
}

/// <summary>The sun: a directional light shining along the object's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>The kind of shadows the light casts (kept; shadows are not drawn yet).</summary>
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

/// <summary>Scene-wide look: ambient light, linear fog and the sky gradient.</summary>
public static class RenderSettings
{
    public static readonly Color DefaultAmbientColor = new(0.45f, 0.5f, 0.58f);
    public static readonly Color DefaultFogColor = new(0.72f, 0.8f, 0.9f);
    public const float DefaultFogStart = 60f;
    public const float DefaultFogEnd = 300f;
    public static readonly Color DefaultSkyTopColor = new(0.32f, 0.52f, 0.82f);
    public static readonly Color DefaultSkyHorizonColor = new(0.72f, 0.8f, 0.9f);
    public static readonly Color DefaultSkyGroundColor = new(0.42f, 0.45f, 0.4f);

    public static Light? Sun { get; set; }
    public static Color AmbientColor { get; set; } = DefaultAmbientColor;
    public static bool FogEnabled { get; set; } = true;
    public static Color FogColor { get; set; } = DefaultFogColor;
    public static float FogStart { get; set; } = DefaultFogStart;
    public static float FogEnd { get; set; } = DefaultFogEnd;
    public static Color SkyTopColor { get; set; } = DefaultSkyTopColor;
    public static Color SkyHorizonColor { get; set; } = DefaultSkyHorizonColor;
    public static Color SkyGroundColor { get; set; } = DefaultSkyGroundColor;

    /// <summary>Global shader value that effects can read (for example an overall noise strength).</summary>
    public static readonly Dictionary<string, float> GlobalFloats = new();

    /// <summary>
    /// Back to the defaults: sky, fog, ambient light, no sun and no shader globals. The scene manager calls it as a
    /// scene becomes active, so no scene inherits the look of the one before.
    /// </summary>
    public static void Reset()
    {
        Sun = null;
        GlobalFloats.Clear();
        AmbientColor = DefaultAmbientColor;
        FogEnabled = true;
        FogColor = DefaultFogColor;
        FogStart = DefaultFogStart;
        FogEnd = DefaultFogEnd;
        SkyTopColor = DefaultSkyTopColor;
        SkyHorizonColor = DefaultSkyHorizonColor;
        SkyGroundColor = DefaultSkyGroundColor;
    }
}

/// <summary>Per-frame draw counters, written by the renderer after each frame.</summary>
public static class RenderStats
{
    public static int Batches { get; set; }
    public static int SetPassCalls { get; set; }
    public static int Triangles { get; set; }
    public static int Vertices { get; set; }

    /// <summary>Meshes and textures the renderer holds on the graphics card, and their estimated size in bytes;
    /// brought up to date at each clean-up of the copies nothing references any more.</summary>
    public static int GpuMeshes { get; set; }
    public static int GpuTextures { get; set; }
    public static long GpuBytes { get; set; }

    /// <summary>Frames on which a clean-up has run; a clean-up asked for runs at the end of the next drawn frame.</summary>
    public static int Cleanups { get; set; }
    public static bool CleanupRequested { get; private set; }

    /// <summary>Asks the renderer to free the copies of meshes and textures nothing references, at the next frame.</summary>
    public static void RequestCleanup() => CleanupRequested = true;

    internal static void CleanupDone()
    {
        CleanupRequested = false;
        Cleanups++;
    }
}
