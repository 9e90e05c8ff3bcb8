using System.Numerics;

namespace Quarvelline.Engine.Rendering;

/// <summary>
/// Splits the view up to the shadow distance into cascades and fits a sun-aligned box around each. The box is sized
/// from the bounding sphere of its slice, so it keeps its size as the camera turns, and its centre moves in whole
/// texels, so the shadow edges do not crawl as the camera moves.
/// </summary>
public static class ShadowCascades
{
    /// <summary>Weight of the logarithmic split against the even one.</summary>
    public const float SplitLambda = 0.75f;

    /// <summary>How far behind each box, towards the sun, casters are still caught, metres.</summary>
    public const float CasterReach = 150f;

    /// <summary>Far ends of the cascades in view depth; the last one is the shadow distance.</summary>
    public static void Splits(float near, float distance, int count, Span<float> ends)
    {
        count = Math.Clamp(count, 1, Math.Min(4, ends.Length));
        near = near > 0f && float.IsFinite(near) ? near : 0.1f;
        if (!(distance > near)) distance = near + 1f;
        for (var i = 1; i <= count; i++)
        {
            var t = i / (float)count;
            var log = near * MathF.Pow(distance / near, t);
            var even = near + (distance - near) * t;
            ends[i - 1] = SplitLambda * log + (1f - SplitLambda) * even;
        }
        ends[count - 1] = distance;
    }

    /// <summary>
    /// Fits the cascades of a camera (position, forward, field of view in degrees, aspect, near clip) for a sun
    /// shining along <paramref name="sunDirection"/>, with shadow maps of <paramref name="tileSize"/> texels a side.
    /// </summary>
    public static void Fit(Vector3 cameraPosition, Vector3 cameraForward, float fovDegrees, float aspect, float near,
        float distance, Vector3 sunDirection, int tileSize, Span<ShadowCascade> cascades)
    {
        var count = cascades.Length;
        Span<float> ends = stackalloc float[4];
        Splits(near, distance, count, ends);
        var f = Vector3.Normalize(sunDirection);
        var reference = MathF.Abs(f.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(reference, f));
        var up = Vector3.Cross(f, right);
        var tanY = MathF.Tan(fovDegrees * MathF.PI / 360f);
        var diagonal = MathF.Sqrt(tanY * tanY * (1f + aspect * aspect));
        var start = near > 0f && float.IsFinite(near) ? near : 0.1f;
        for (var i = 0; i < count; i++)
        {
            var end = ends[i];
            // The sphere through the slice's near and far corners, centred on the view axis.
            float a = start * diagonal, b = end * diagonal;
            var z = (end * end + b * b - start * start - a * a) / (2f * (end - start));
            z = Math.Clamp(z, start, end);
            var sliceRadius = MathF.Sqrt((end - z) * (end - z) + b * b);
            // A margin for the filter taps, and a radius that does not wobble with rounding.
            var radius = MathF.Ceiling(sliceRadius * 1.04f * 16f) / 16f;
            var texel = 2f * radius / tileSize;
            var centre = cameraPosition + cameraForward * z;
            var lc = new Vector3(Vector3.Dot(centre, right), Vector3.Dot(centre, up), Vector3.Dot(centre, f));
            lc.X = MathF.Floor(lc.X / texel) * texel;
            lc.Y = MathF.Floor(lc.Y / texel) * texel;
            var depthNear = lc.Z - radius - CasterReach;
            var depthFar = lc.Z + radius;
            var mid = (depthNear + depthFar) * 0.5f;
            var half = (depthFar - depthNear) * 0.5f;
            cascades[i] = new ShadowCascade
            {
                Start = start,
                End = end,
                Radius = radius,
                TexelSize = texel,
                LightCentre = lc,
                SliceCentre = centre,
                SliceRadius = sliceRadius,
                WorldToClip = new Matrix4x4(
                    right.X / radius, up.X / radius, f.X / half, 0f,
                    right.Y / radius, up.Y / radius, f.Y / half, 0f,
                    right.Z / radius, up.Z / radius, f.Z / half, 0f,
                    -lc.X / radius, -lc.Y / radius, -mid / half, 1f),
            };
            start = end;
        }
    }

    /// <summary>
    /// Whether a map drawn with the box <paramref name="drawn"/> still serves the slice fitted as
    /// <paramref name="now"/>: the boxes have the same size, and the slice's sphere (with two texels for the filter
    /// taps and the normal offset) and its casters up to the reach towards the sun lie inside the drawn box.
    /// </summary>
    public static bool StillCovers(in ShadowCascade drawn, in ShadowCascade now)
    {
        if (drawn.Radius != now.Radius || !(drawn.Radius > 0f)) return false;
        var c = Vector4.Transform(new Vector4(now.SliceCentre, 1f), drawn.WorldToClip);
        var across = (now.SliceRadius + 2f * drawn.TexelSize) / drawn.Radius;
        if (!(MathF.Abs(c.X) + across <= 1f && MathF.Abs(c.Y) + across <= 1f)) return false;
        // Clip depth per metre along the light: the box's depth range is its side plus the caster reach.
        var perMetre = 2f / (2f * drawn.Radius + CasterReach);
        return c.Z - (now.SliceRadius + CasterReach) * perMetre >= -1f && c.Z + now.SliceRadius * perMetre <= 1f;
    }
}
