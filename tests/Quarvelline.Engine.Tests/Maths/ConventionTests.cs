/*
 * Pins the rotation and camera conventions the rest of the engine's maths must share: forward is
 * +Z, right is +X, up is +Y, and angles are in degrees. Rotations are checked by turning known
 * vectors or by measuring the angle between two quaternions, not by comparing components, since q
 * and -q are the same rotation. The remaining tests cover plane projection, smoothing and field of
 * view.
 */
using System.Numerics;
using Quarvelline.Engine.Maths;

namespace Quarvelline.Engine.Tests.Maths;

public sealed class ConventionTests
{
    /// <summary>
    /// Compares by distance and puts both vectors in the failure text, as a bare boolean assertion
    /// would show neither.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row gives the Euler angles, a vector, and where it must end up. In the last row a pitch
    /// of -25 raises forward to (0, sin 25, cos 25).
    /// </summary>
    [Theory]
    // Positive y turns forward toward right; positive x lowers the nose; positive z raises the right side.
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(-25, 0, 0, 0, 0, 1, 0, 0.42262, 0.90631)]
    public void Euler_axes_follow_the_world_convention(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
        => Near(new Vector3(rx, ry, rz), Vector3.Transform(new Vector3(vx, vy, vz), Rotation3.Euler(ex, ey, ez)));

    [Fact]
    public void Euler_applies_z_then_x_then_y_and_products_apply_right_first()
    {
        var euler = Rotation3.Euler(30, 40, 50);
        // The rightmost factor acts first, so this product turns about z by 50, then x by 30, then
        // y by 40.
        var composed = Rotation3.AngleAxis(40, Vector3.UnitY) * Rotation3.AngleAxis(30, Vector3.UnitX) * Rotation3.AngleAxis(50, Vector3.UnitZ);
        Assert.True(Rotation3.Angle(euler, composed) < 0.01f);
        var v = new Vector3(0.3f, -0.2f, 0.9f);
        // Applies the same three turns one at a time, innermost first, which ties the product
        // order to the order of effects on a vector.
        var stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, Rotation3.AngleAxis(50, Vector3.UnitZ)), Rotation3.AngleAxis(30, Vector3.UnitX)), Rotation3.AngleAxis(40, Vector3.UnitY));
        Near(stepwise, Vector3.Transform(v, euler));
    }

    /// <summary>
    /// The angles themselves may come back different, as 350 equals -10 and at a pitch of 90 yaw
    /// and roll merge, so the test compares the rotations.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 120, 5)]
    [InlineData(90, 45, 0)]
    public void ToEuler_gives_back_the_rotation(float x, float y, float z)
    {
        var q = Rotation3.Euler(x, y, z);
        Assert.True(Rotation3.Angle(q, Rotation3.Euler(Rotation3.ToEuler(q))) < 0.05f);
    }

    [Fact]
    public void Angle_axis_round_trip_keeps_angles_above_180()
    {
        // A shortest-arc answer would be 90 about -Y; the angle and axis must come back as they
        // were given.
        Rotation3.ToAngleAxis(Rotation3.AngleAxis(270, Vector3.UnitY), out var angle, out var axis);
        Assert.Equal(270f, angle, 2);
        Near(Vector3.UnitY, axis);
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction_with_up_kept_up()
    {
        var q = Rotation3.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        // The direction is not of unit length and points 45 degrees down, so up tilts forward to
        // about (0, 0.71, 0.71) and its Y must stay positive.
        var down = Rotation3.LookRotation(new Vector3(0, -1, 1), Vector3.UnitY);
        Assert.True(Vector3.Transform(Vector3.UnitY, down).Y > 0);
    }

    [Fact]
    public void Project_on_plane_and_slerp()
    {
        // Only the part along the normal is removed, so Y drops from 5 to 0 and X and Z are kept.
        Near(new Vector3(1, 0, 2), VectorMath.ProjectOnPlane(new Vector3(1, 5, 2), Vector3.UnitY));
        var half = Rotation3.Slerp(Quaternion.Identity, Rotation3.AngleAxis(90, Vector3.UnitY), 0.5f);
        Assert.Equal(45f, Rotation3.Angle(Quaternion.Identity, half), 2);
    }

    [Fact]
    public void Smooth_damp_settles_on_the_goal_without_overshoot()
    {
        var pos = Vector3.Zero;
        var vel = Vector3.Zero;
        var goal = new Vector3(0, 0, 10);
        var max = 0f;
        // 120 steps of 1/60 are two seconds, over sixteen times the smoothing time of 0.12, and
        // vel carries the speed from one call to the next.
        for (var i = 0; i < 120; i++)
        {
            pos = VectorMath.SmoothDamp(pos, goal, ref vel, 0.12f, 1 / 60f);
            max = MathF.Max(max, pos.Z);
        }
        // The highest point is tracked at every step, since the end position alone would hide an
        // overshoot that had settled.
        Assert.True(max <= 10f + 1e-4f);
        Assert.True(Vector3.Distance(pos, goal) < 0.01f);
    }

    /// <summary>
    /// The expected values follow 2 atan(tan(h / 2) / aspect): for 110 at 16:9, tan 55 is 1.428,
    /// divided by 1.778 is 0.803, and twice its arctangent is 77.55.
    /// </summary>
    [Theory]
    [InlineData(110, 16 / 9.0, 77.55)]
    [InlineData(110, 2.0, 71.06)]
    [InlineData(150, 16 / 9.0, 129.06)]
    public void Horizontal_to_vertical_field_of_view(float horizontal, double aspect, double vertical)
        => Assert.Equal(vertical, CameraMath.HorizontalToVerticalFov(horizontal, (float)aspect), 1);
}
