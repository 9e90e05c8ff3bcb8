using System.Numerics;

namespace Quarvelline.Engine.Rendering;

/// <summary>
/// Shows one of several versions of a piece of scenery by its distance from the main camera: level 0 up to its
/// switch distance, then level 1 up to the next, and so on; beyond the last, none. The distances are scaled by
/// <see cref="QualitySettings.LodBias"/>, so a higher bias keeps the finer levels further out.
/// </summary>
public sealed class LodGroup : Component
{
    private readonly List<(float MaxDistance, MeshRenderer[] Renderers)> levels = new();
    private int shown = -2;

    /// <summary>The point distances are measured from, world space.</summary>
    public Vector3 Center { get; set; }

    public int LevelCount => levels.Count;

    /// <summary>The level shown now (-1: none, beyond the last distance).</summary>
    public int CurrentLevel => shown;

    /// <summary>Adds the next, coarser level, shown up to <paramref name="maxDistance"/> m (before the bias).</summary>
    public void AddLevel(float maxDistance, params MeshRenderer[] renderers)
    {
        levels.Add((float.IsNaN(maxDistance) ? float.PositiveInfinity : maxDistance, renderers ?? Array.Empty<MeshRenderer>()));
        shown = -2;
    }

    /// <summary>The level for a camera at the given distance under the given bias.</summary>
    public int LevelAt(float distance, float bias)
    {
        // A broken bias acts as 1; a tiny one still keeps level 0 at the centre.
        var b = float.IsFinite(bias) && bias > 0.01f ? bias : bias > 0f ? 0.01f : 1f;
        var d = distance / b;
        for (var i = 0; i < levels.Count; i++)
            if (d <= levels[i].MaxDistance) return i;
        return -1;
    }

    /// <summary>Switches the renderers for a camera at <paramref name="cameraPosition"/>.</summary>
    public void Refresh(Vector3 cameraPosition)
    {
        var level = LevelAt(Vector3.Distance(cameraPosition, Center), QualitySettings.LodBias);
        if (level == shown) return;
        shown = level;
        for (var i = 0; i < levels.Count; i++)
            foreach (var r in levels[i].Renderers)
                if (r is not null && !r.IsDestroyed) r.Enabled = i == level;
    }

    protected override void OnLateUpdate()
    {
        var cam = Camera.Main;
        if (cam is not null) Refresh(cam.Transform.Position);
    }
}
