using System.Numerics;
using Quarvelline.Engine.Maths;

namespace Quarvelline.Scenes.Kit;

/// <summary>
/// One gate: the point it stands on (its legs' foot, or the frame's bottom when <see cref="Bottom"/> is near 0),
/// its heading (degrees about the vertical; the direction of flight through it) and its opening.
/// </summary>
public sealed record GatePlan(Vector3 Foot, float Yaw)
{
    /// <summary>The default opening, and the smallest a track may use.</summary>
    public const float MinWidth = 2.6f, MinHeight = 2f;

    public float Width { get; init; } = 2.98f;
    public float Height { get; init; } = 2.38f;
    /// <summary>Height of the opening's lower edge above the foot, m.</summary>
    public float Bottom { get; init; } = 1.31f;

    public Quaternion Rotation => Rotation3.Euler(0f, Yaw, 0f);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    /// <summary>World centre of the opening.</summary>
    public Vector3 Center => Foot + new Vector3(0f, Bottom + Height * 0.5f, 0f);

    /// <summary>A gate facing from <paramref name="foot"/> toward a point (only its horizontal direction counts).</summary>
    public static GatePlan Facing(Vector3 foot, Vector3 toward)
    {
        var d = toward - foot;
        return new GatePlan(foot, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI);
    }
}
