using System.Numerics;

namespace Quarvelline.Engine.Rendering;

/// <summary>
/// One slice of the view that a shadow map covers: view depths <see cref="Start"/> to <see cref="End"/>, fitted by
/// the sun's orthographic box.
/// </summary>
public struct ShadowCascade
{
    public float Start;
    public float End;
    /// <summary>Half the side of the box across the sun's direction, metres.</summary>
    public float Radius;
    /// <summary>World size of one shadow-map texel, metres.</summary>
    public float TexelSize;
    /// <summary>The box centre in the sun's frame (right, up, along the light), snapped to whole texels across it.</summary>
    public Vector3 LightCentre;
    /// <summary>The sphere round the slice the box was fitted to: its world centre and radius, metres.</summary>
    public Vector3 SliceCentre;
    public float SliceRadius;
    /// <summary>World to the shadow map's clip space (x, y, z in -1..1), row vectors.</summary>
    public Matrix4x4 WorldToClip;
}
