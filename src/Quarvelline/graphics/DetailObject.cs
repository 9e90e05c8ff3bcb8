using Quarvelline.Engine;

namespace Quarvelline.Graphics;

/// <summary>Marks optional scenery that the detail density can switch off; lower importance stays longer.</summary>
public sealed class DetailObject : Component
{
    public float importance = 0.5f;

    public float Importance => importance;

    public void Configure(float value) => importance = Math.Clamp(float.IsNaN(value) ? 0.5f : value, 0f, 1f);
}
