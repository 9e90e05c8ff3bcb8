/*
 * Tests the physics world through a GameHost directly, covering motion, forces, teleports,
 * interpolation, contacts, ray casts and repeatability. The constructor sets the static time
 * settings, Box and Static place objects, and Steps runs frames exactly one fixed step long. Tests
 * set velocities, forces or poses between those runs and compare the outcome with values worked
 * out by hand.
 */
using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Physics;

namespace Quarvelline.Engine.Tests.Physics;

public sealed class PhysicsTests : IDisposable
{
    private const float Dt = 1f / 120f;
    private readonly GameHost host = new();

    public PhysicsTests()
    {
        Time.FixedDeltaTime = Dt;
        // A frame may hold up to 1/15 s, or 8 fixed steps, which leaves room for the frame of 2.5
        // steps in the interpolation test.
        Time.MaximumDeltaTime = 1f / 15f;
    }

    public void Dispose() => host.Dispose();

    private static RigidBody Box(Vector3 position, Vector3 size, float mass = 1f)
    {
        var go = new GameObject("box");
        go.Transform.Position = position;
        var rb = go.AddComponent<RigidBody>();
        rb.Mass = mass;
        go.AddComponent<BoxCollider>().Size = size;
        return rb;
    }

    private static void Static(Vector3 position, Vector3 size)
    {
        var go = new GameObject("wall");
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
    }

    private void Steps(int n)
    {
        for (var i = 0; i < n; i++) host.RunFrame(Dt);
    }

    [Fact]
    public void Free_fall_has_no_hidden_damping()
    {
        var rb = Box(new Vector3(0, 100, 0), Vector3.One);
        Steps(60);
        // Only the gain over the second half second is compared, 9.81 * 0.5 = 4.905 m/s. Damping
        // grows with speed, so it would show here as a smaller gain.
        var v = rb.LinearVelocity.Y;
        Steps(60);
        Assert.Equal(-9.81f * 0.5f, rb.LinearVelocity.Y - v, 3);
        Assert.Equal(rb.Position, rb.Transform.Position);
    }

    [Fact]
    public void Forces_and_angular_accelerations_act_within_the_step()
    {
        var rb = Box(Vector3.Zero, new Vector3(1, 0.2f, 3), mass: 2f);
        rb.UseGravity = false;
        rb.AddForce(new Vector3(4, 0, 0));
        rb.AddAngularAcceleration(new Vector3(0, 120, 0));
        Steps(1);
        // 4 N on 2 kg is 2 m/s², which over 1/120 s adds about 0.0167 m/s.
        Assert.Equal(4f / 2f * Dt, rb.LinearVelocity.X, 5);
        // Inertia plays no part: a long box and a cube get the same angular velocity change.
        Assert.Equal(1f, rb.AngularVelocity.Y, 3);
        // This asks for 14400 / 120 = 120 rad/s more in one step, but the result must be 7, the
        // limit on angular speed.
        rb.AddAngularAcceleration(new Vector3(0, 120 * 120, 0));
        Steps(1);
        Assert.Equal(7f, rb.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void Kinematic_bodies_hold_still_and_return_to_dynamic()
    {
        var rb = Box(new Vector3(0, 10, 0), Vector3.One);
        rb.IsKinematic = true;
        Steps(60);
        Assert.Equal(10f, rb.Position.Y, 4);
        rb.IsKinematic = false;
        Steps(60);
        // Half a second of free fall drops the body about 1.2 m, from 10 to roughly 8.8; had it
        // stayed kinematic, it would still be at 10.
        Assert.True(rb.Position.Y < 9f);
    }

    [Fact]
    public void Moving_the_transform_or_the_body_teleports()
    {
        var rb = Box(new Vector3(0, 10, 0), Vector3.One);
        rb.UseGravity = false;
        // The body is stepped once at its first pose, so both moves below act on a body already in
        // the simulation.
        Steps(1);
        rb.Transform.Position = new Vector3(5, 5, 5);
        Steps(1);
        Assert.Equal(new Vector3(5, 5, 5), rb.Position);
        rb.Position = new Vector3(-3, 2, 1);
        Steps(1);
        Assert.Equal(new Vector3(-3, 2, 1), rb.Transform.Position);
    }

    [Fact]
    public void Interpolation_draws_between_the_last_two_poses()
    {
        var rb = Box(Vector3.Zero, Vector3.One);
        rb.UseGravity = false;
        rb.Interpolate = true;
        rb.LinearVelocity = new Vector3(120, 0, 0); // one metre per step
        // A frame of 2.5 steps runs two fixed steps and leaves half a step over. The body is then
        // at x = 2 with its last pose at x = 1, and the transform is drawn halfway, at 1.5.
        host.RunFrame(Dt * 2.5);
        Assert.Equal(2f, rb.Position.X, 3);
        Assert.Equal(1.5f, rb.Transform.Position.X, 2);
    }

    [Fact]
    public void Continuous_collision_stops_a_fast_small_box_at_a_thin_wall()
    {
        Static(new Vector3(0, 0, 10), new Vector3(4, 4, 0.05f));
        var rb = Box(Vector3.Zero, new Vector3(0.26f, 0.07f, 0.26f), 0.6f);
        rb.UseGravity = false;
        rb.ContinuousCollision = true;
        rb.LinearVelocity = new Vector3(0, 0, 100);
        Steps(30);
        // Unhindered, 30 steps at 100 m/s would carry the box to z = 25.
        Assert.True(rb.Position.Z < 10f, $"the box passed the wall: z = {rb.Position.Z}");
    }

    /// <summary>
    /// Reduces each report to the speed along its first contact normal; Abs drops the sign, so the
    /// normal's direction does not matter.
    /// </summary>
    private sealed class Listener : Component
    {
        public readonly List<float> NormalSpeeds = new();
        protected override void OnCollisionBegin(Collision collision)
            => NormalSpeeds.Add(MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.GetContact(0).Normal)));
    }

    [Fact]
    public void Contact_reports_carry_the_speed_before_the_solve_along_the_normal()
    {
        Static(new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
        // The underside starts 0.02 m above the floor and one step covers about 0.05 m, so gravity
        // has hardly changed the 5.8 m/s by the time they touch.
        var rb = Box(new Vector3(0, 0.52f, 0), Vector3.One);
        var listener = rb.GameObject.AddComponent<Listener>();
        rb.LinearVelocity = new Vector3(0, -5.8f, 0);
        Steps(30);
        // Resting on the floor for the remaining steps must not raise a second begin report.
        Assert.Single(listener.NormalSpeeds);
        Assert.Equal(5.8f, listener.NormalSpeeds[0], 0.3f);
    }

    [Fact]
    public void Heightfield_ground_holds_a_body_and_boxes_answer_ray_casts()
    {
        var ground = new GameObject("terrain");
        ground.Transform.Position = new Vector3(-10, 0, -10);
        var heights = new float[11, 11];
        for (var x = 0; x < 11; x++) for (var z = 0; z < 11; z++) heights[x, z] = 1f;
        ground.AddComponent<HeightfieldCollider>().SetHeights(heights, 2f);
        var rb = Box(new Vector3(0, 3, 0), Vector3.One);
        Steps(240);
        // The terrain is level at 1 m and the box's half height is 0.5, so it comes to rest with
        // its centre at 1.5.
        Assert.Equal(1.5f, rb.Position.Y, 1);

        Static(new Vector3(8, 0, 8), new Vector3(1, 4, 1));
        // The wall was just added, and this frame lets the world take it in before the rays are
        // cast. Its centre is at y = 0 and it is 4 m high, so its top is at 2, 18 m below the
        // ray's start.
        host.RunFrame(Dt);
        Assert.True(host.Physics.Raycast(new Vector3(8, 20, 8), -Vector3.UnitY, 50f, out var hit));
        Assert.Equal(2f, hit.Point.Y, 3);
        Assert.Equal(18f, hit.Distance, 3);
        Assert.Equal("wall", hit.Collider!.GameObject.Name);
        Assert.True(host.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 50f, out hit));
        Assert.Same(rb, hit.Body);
        host.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 50f, out hit, ignore: rb);
        // With rb ignored the ray goes on to what lies beneath it, so the hit must name another
        // body or none.
        Assert.NotSame(rb, hit.Body);
    }

    [Fact]
    public void Identical_runs_give_identical_poses()
    {
        // Each run builds its own host and scene, so nothing can carry over from the first to the
        // second. The tilted box lands on a corner or edge and tumbles, which lets small
        // differences grow until they show.
        static Vector3 Run()
        {
            using var h = new GameHost();
            Time.FixedDeltaTime = Dt;
            var g = new GameObject("ground");
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            var go = new GameObject("b");
            go.Transform.Position = new Vector3(0.1f, 3, 0);
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.5f, 0.2f);
            var rb = go.AddComponent<RigidBody>();
            go.AddComponent<BoxCollider>();
            for (var i = 0; i < 300; i++) h.RunFrame(Dt);
            return rb.Position;
        }
        // The comparison is exact, with no tolerance, so a difference in the last bit fails the
        // test.
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(CombineMode.Average, CombineMode.Average, 0.5f)]
    [InlineData(CombineMode.Maximum, CombineMode.Average, 0.8f)]
    [InlineData(CombineMode.Minimum, CombineMode.Average, 0.2f)]
    [InlineData(CombineMode.Multiply, CombineMode.Minimum, 0.16f)]
    public void Material_combine_rules(CombineMode a, CombineMode b, float expected)
        => Assert.Equal(expected, PhysicsMaterial.Combine(0.8f, a, 0.2f, b), 5);
}
