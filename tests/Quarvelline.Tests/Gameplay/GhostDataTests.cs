/*
 * Exercises GhostData.Evaluate, which turns timed poses into one position and rotation for any
 * requested time. The Ghost helper adds identity-rotated samples in the order given, so the
 * position cases depend on times and points alone. Rotation gets its own test, with both samples
 * at the same point.
 */
using System.Numerics;
using Quarvelline.Gameplay;

namespace Quarvelline.Tests.Gameplay;

public sealed class GhostDataTests
{
    private static readonly Vector3 P0 = new(0, 0, 0), P1 = new(1, 2, 3), P2 = new(3, 2, 1);

    private static GhostData Ghost(params (float T, Vector3 P)[] samples)
    {
        var g = new GhostData { TrackId = "ring" };
        foreach (var (t, p) in samples) g.Samples.Add(new GhostSample(t, p, Quaternion.Identity));
        return g;
    }

    /// <summary>
    /// At 0.075 the time is halfway between the samples at 0.05 and 0.1, so (1,2,3) and (3,2,1)
    /// blend to (2,2,2). Times of -1 and 5 lie outside the recording and take the first and the
    /// last pose.
    /// </summary>
    [Theory]
    [InlineData(0.075f, 2f, 2f, 2f)]
    [InlineData(0.05f, 1f, 2f, 3f)]
    [InlineData(-1f, 0f, 0f, 0f)]
    [InlineData(5f, 3f, 2f, 1f)]
    public void Evaluate_interpolates_between_the_neighbouring_samples(float t, float x, float y, float z)
    {
        var g = Ghost((0f, P0), (0.05f, P1), (0.1f, P2));
        g.Evaluate(t, out var p, out var r);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), p) < 1e-4f, $"{p}");
        Assert.Equal(Quaternion.Identity, r);
        Assert.Equal(0.1f, g.Duration);
    }

    [Fact]
    public void Evaluate_with_few_or_repeated_samples()
    {
        var empty = Ghost();
        empty.Evaluate(1f, out var p, out var r);
        Assert.Equal(Vector3.Zero, p);
        Assert.Equal(Quaternion.Identity, r);
        Assert.Equal(0f, empty.Duration);

        // One sample leaves no pair to blend, so its pose still holds 3 s later.
        var single = Ghost((0f, P1));
        single.Evaluate(3f, out p, out _);
        Assert.Equal(P1, p);

        // The last two samples share a time: beyond it the earlier one's pose holds.
        var same = Ghost((0f, P0), (0.5f, P1), (0.5f, P2));
        same.Evaluate(0.7f, out p, out _);
        Assert.Equal(P1, p);
    }

    [Fact]
    public void Rotations_are_interpolated_spherically()
    {
        var g = new GhostData();
        g.Samples.Add(new GhostSample(0f, Vector3.Zero, Quaternion.Identity));
        g.Samples.Add(new GhostSample(1f, Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f)));
        g.Evaluate(0.5f, out _, out var r);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // Half of a 90° turn is 45°. A quaternion and its negation describe the same rotation,
        // hence the absolute dot product.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, r)) > 0.9999f);
    }
}
