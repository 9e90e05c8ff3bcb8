/*
 * Tests gates on three levels: the geometry of a crossing in the gate's own space, the same check
 * through a placed and scaled gate, and the highlight that shows the gate's state. A last test
 * covers how a track collects its gates from child objects. Flight direction is part of the rule
 * throughout: a pass goes from behind the gate's plane to its front.
 */
using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Rendering;
using Quarvelline.Gameplay;

namespace Quarvelline.Tests.Gameplay;

/// <summary>
/// The test framework makes a new instance for each test case, so every case has its own host and
/// leaves no objects to the next.
/// </summary>
public sealed class GateTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The opening is 2.6 wide and 2 high from the ground, so x runs from -1.3 to 1.3 with the
    /// edges included. Ending on the plane counts but starting on it does not, so two consecutive
    /// segments that meet on the plane give one pass, not two or none.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, -1f, 0f, 1f, 1f, true)]        // straight through the middle
    [InlineData(0f, 1f, 1f, 0f, 1f, -1f, false)]       // backwards
    [InlineData(1.3f, 0f, -0.5f, 1.3f, 0f, 0.5f, true)] // on the corner
    [InlineData(1.31f, 1f, -0.5f, 1.31f, 1f, 0.5f, false)]
    [InlineData(0f, 1f, -1f, 0f, 1f, 0f, true)]        // ends on the plane
    [InlineData(0f, 1f, 0f, 0f, 1f, 1f, false)]        // starts on the plane
    [InlineData(0f, 3f, -1f, 0f, -1f, 1f, true)]       // both ends outside the height, crossing inside
    [InlineData(0f, 2.5f, -1f, 0f, 2.5f, 1f, false)]   // above the opening
    [InlineData(0f, 1f, -2f, 0f, 1f, -1f, false)]      // stays behind
    public void A_segment_counts_only_through_the_opening_from_back_to_front(float ax, float ay, float az, float bx, float by, float bz, bool passes)
    {
        // Only the point where the segment meets the plane is compared with the opening. From y 3
        // to y -1 that point is halfway, at y 1, so it passes although both ends lie outside.
        Assert.Equal(passes, Gate.Crossing(new Vector3(ax, ay, az), new Vector3(bx, by, bz), 2.6f, 0f, 2f));
    }

    /// <summary>
    /// Shows that world points are brought into the gate's space before the check. The gate is not
    /// configured here, so its default size applies, doubled by the scale.
    /// </summary>
    [Fact]
    public void The_opening_follows_the_gate_pose_and_scale()
    {
        var go = new GameObject("Gate");
        go.Transform.SetPositionAndRotation(new Vector3(10f, 0f, 0f), Rotation3.Euler(0f, 90f, 0f));
        go.Transform.LocalScale = new Vector3(2f);
        var gate = go.AddComponent<Gate>();
        host.RunFrame(1 / 60.0);

        // Forward is world +x; the scaled opening is 5.2 m wide and 4 m high.
        Assert.Equal(new Vector3(10f, 2f, 0f), gate.Center, new Vec3Comparer());
        // Along z the half width is 2.6, so 2.5 is inside and the 2.7 below is outside; 3.9 is
        // just under the top at 4.
        Assert.True(gate.CheckPass(new Vector3(9f, 3.9f, 2.5f), new Vector3(11f, 3.9f, 2.5f)));
        Assert.False(gate.CheckPass(new Vector3(11f, 1f, 0f), new Vector3(9f, 1f, 0f)));
        Assert.False(gate.CheckPass(new Vector3(9f, 1f, 2.7f), new Vector3(11f, 1f, 2.7f)));
    }

    [Fact]
    public void The_state_shows_on_the_highlight_alone()
    {
        var shared = new Material("Gate", Color.White);
        var go = new GameObject("Gate");
        var highlight = new GameObject("Highlight", go.Transform).AddComponent<MeshRenderer>();
        // Both renderers share one material on purpose: a gate that coloured the material instead
        // of the single renderer would also change the frame and every other user of it.
        highlight.SharedMaterial = shared;
        var other = new GameObject("Frame", go.Transform).AddComponent<MeshRenderer>();
        other.SharedMaterial = shared;
        var gate = go.AddComponent<Gate>();
        gate.Configure(2.6f, 0f, 2f, highlight);
        host.RunFrame(1 / 60.0);

        Assert.Equal(GateState.Idle, gate.State);
        Assert.False(highlight.Enabled);

        gate.SetState(GateState.Next);
        Assert.True(highlight.Enabled);
        Assert.Equal(Gate.NextColor, highlight.ColorOverride);

        gate.SetState(GateState.Upcoming);
        Assert.Equal(Gate.UpcomingColor, highlight.ColorOverride);
        Assert.Null(other.ColorOverride);
        Assert.Equal(Color.White, shared.BaseColor);

        // A passed gate looks the same as an idle one, with the highlight off; only State tells
        // them apart.
        gate.SetState(GateState.Passed);
        Assert.False(highlight.Enabled);
        Assert.Equal(GateState.Passed, gate.State);

        // Without a highlight the state is still kept.
        var bare = new GameObject("Bare").AddComponent<Gate>();
        bare.SetState(GateState.Next);
        Assert.Equal(GateState.Next, bare.State);
    }

    /// <summary>
    /// The inactive gate is left out and takes no number, and a gate nested under another is found
    /// too. The names follow the collected order, so c becomes Gate_03 although it is a child of b.
    /// </summary>
    [Fact]
    public void Collecting_gates_takes_active_children_in_order_and_names_them()
    {
        var trackObject = new GameObject("Track");
        var track = trackObject.AddComponent<Track>();
        var a = new GameObject("a", trackObject.Transform).AddComponent<Gate>();
        var hidden = new GameObject("hidden", trackObject.Transform);
        hidden.AddComponent<Gate>();
        hidden.SetActive(false);
        var b = new GameObject("b", trackObject.Transform).AddComponent<Gate>();
        var c = new GameObject("c", b.Transform).AddComponent<Gate>();

        track.CollectGatesFromChildren();

        Assert.Equal(new Gate?[] { a, b, c }, track.Gates);
        Assert.Equal(new[] { "Gate_01", "Gate_02", "Gate_03" }, track.Gates.Select(g => g!.GameObject.Name));
    }

    /// <summary>
    /// Allows for rounding from the rotation. The hash is constant because vectors that count as
    /// equal must have equal hashes, and nearly equal ones would otherwise differ.
    /// </summary>
    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;
        public int GetHashCode(Vector3 obj) => 0;
    }
}
