namespace Quarvelline.Engine.Maths;

public static class CameraMath
{
    /// <summary>Vertical field of view in degrees that gives <paramref name="horizontalDegrees"/> across a screen of the given aspect (width / height).</summary>
    public static float HorizontalToVerticalFov(float horizontalDegrees, float aspect)
    {
        if (!(aspect > 0)) aspect = 1f;
        var h = horizontalDegrees * Rotation3.Deg2Rad;
        return 2f * MathF.Atan(MathF.Tan(h / 2f) / aspect) * Rotation3.Rad2Deg;
    }

    public static float VerticalToHorizontalFov(float verticalDegrees, float aspect)
    {
        var v = verticalDegrees * Rotation3.Deg2Rad;
        return 2f * MathF.Atan(MathF.Tan(v / 2f) * aspect) * Rotation3.Rad2Deg;
    }
}
