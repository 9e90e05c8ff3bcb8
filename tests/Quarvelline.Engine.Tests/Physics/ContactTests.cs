/*
 * Drives the physics world through xUnit tests of contacts, materials, ray casts, triggers and
 * collider placement. Each test places colliders and bodies through the PhysicsFixture, advances
 * it by whole fixed steps of 1/120 s, then reads body state, ray hits or the reports a
 * CollisionLog gathered. Velocities, materials and sizes are set before the steps that are to use
 * them. Most expected numbers follow from the geometry and from free fall at 9.81 m/s², so
 * changing a size, a start height or a step count means working them out again.
 */
using System.Numerics;
using Quarvelline.Engine.Physics;

namespace Quarvelline.Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    /// <summary>
    /// Half of the 0.07 m height is the 0.035 that start heights add, so that a drone's underside
    /// sits at a known distance above y = 0.
    /// </summary>
    private static readonly Vector3 DroneSize = new(0.26f, 0.07f, 0.26f);
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each one gets its own host
    /// and world, and Dispose ends it afterwards.
    /// </summary>
    private readonly PhysicsFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The log goes on the body's own GameObject and before any step runs, so the first touch is
    /// recorded from the body's side.
    /// </summary>
    private (RigidBody Body, CollisionLog Log) Drone(Vector3 position, Vector3 velocity, bool ccd = true)
    {
        var body = f.Body(position, DroneSize, 0.6f);
        body.ContinuousCollision = ccd;
        body.LinearVelocity = velocity;
        return (body, body.GameObject.AddComponent<CollisionLog>());
    }

    [Theory]
    [InlineData("box", 2f)]
    [InlineData("box", 5.8f)]
    [InlineData("box", 12f)]
    [InlineData("heightfield", 5.8f)]
    [InlineData("heightfield", 12f)]
    [InlineData("mesh", 9f)]
    public void Landing_reports_the_impact_speed_along_the_normal(string ground, float speed)
    {
        var floor = f.Ground(ground);
        // Static geometry sleeps once it has settled; it must still stop what arrives later.
        f.Step(60);
        // Dropped from a height that gives the speed at the ground after a few steps of fall.
        var height = 0.1f;
        // Free fall gives v² = v0² + 2gh, solved here for the start speed: for 5.8 m/s over 0.1 m
        // it is sqrt(33.64 - 1.962), about 5.63 m/s. The speed must exceed about 1.4 m/s, or the
        // root is of a negative number and yields NaN.
        var v0 = MathF.Sqrt(speed * speed - 2 * 9.81f * height);
        var (body, log) = Drone(new Vector3(0.7f, 0.035f + height, 1.3f), new Vector3(0, -v0, 0));
        f.Step(120);

        // Checked first because indexing or First() on an empty list would throw and hide the real
        // cause, a missing report.
        Assert.NotEmpty(log.Reports);
        var report = log.Reports[0];
        // The margin is 4 percent because motion comes in steps: gravity adds about 0.08 m/s per
        // step, so the speed at the touching step can miss the exact value a little.
        Assert.Equal(speed, log.NormalSpeeds.First(), speed * 0.04f);
        // Settling may touch again, slowly.
        Assert.All(log.NormalSpeeds.Skip(1), s => Assert.True(s < 1f, $"later touch at {s} m/s"));
        // The floor lies below, so a normal pointing at the body that receives the report is +Y.
        Assert.True(Vector3.Dot(report.Normal, Vector3.UnitY) > 0.99f, $"normal points at the receiver: {report.Normal}");
        Assert.InRange(report.Contacts, 1, 4);
        Assert.Same(body.GameObject.GetComponent<BoxCollider>(), report.Own);
        Assert.Same(floor, report.Other);
        // At rest the centre is near 0.035, half the drone's height; a value below 0 would mean it
        // sank into the ground or fell through.
        Assert.InRange(body.Position.Y, 0.0f, 0.1f);
    }

    [Fact]
    public void A_fast_graze_along_a_wall_reports_a_small_normal_speed()
    {
        // The wall is 0.2 m thick around z = 1, so its near face is at z = 0.9. It runs 100 m to
        // each side of x = 0, and a drone starting at x = -20 covers at most about 25 m in the 120
        // steps, so it stays beside the wall.
        f.StaticBox(new Vector3(0, 5, 1), new Vector3(200, 10, 0.2f));
        // 25 m/s along the wall, drifting into it at 0.5 m/s.
        var (_, log) = Drone(new Vector3(-20, 5, 0.8f), new Vector3(25, 0, 0.5f));
        // Without gravity the only motion towards the wall is the 0.5 m/s drift.
        log.GetComponent<RigidBody>()!.UseGravity = false;
        f.Step(120);
        Assert.NotEmpty(log.Reports);
        Assert.InRange(log.NormalSpeeds.First(), 0.3f, 0.7f);
        // The full relative velocity still holds the 25 m/s along the wall; only its product with
        // the normal is small.
        Assert.True(log.Reports[0].RelativeVelocity.Length() > 20f);
    }

    [Fact]
    public void Two_bodies_each_get_the_report_from_their_own_side()
    {
        // Unit boxes centred at x = -1 and x = 1 leave a gap of 1 m, which closes at 3 + 1 = 4 m/s
        // in 0.25 s, about 30 of the 60 steps.
        var a = f.Body(new Vector3(-1, 10, 0), gravity: false);
        var b = f.Body(new Vector3(1, 10, 0), gravity: false);
        a.LinearVelocity = new Vector3(3, 0, 0);
        b.LinearVelocity = new Vector3(-1, 0, 0);
        var logA = a.GameObject.AddComponent<CollisionLog>();
        var logB = b.GameObject.AddComponent<CollisionLog>();
        f.Step(60);
        var ra = Assert.Single(logA.Reports);
        var rb = Assert.Single(logB.Reports);
        // Relative velocity is the receiver's own minus the other's: 3 - (-1) = 4 for a and -1 - 3
        // = -4 for b. The last argument is an int, so it counts decimal places rather than giving
        // a tolerance.
        Assert.Equal(4f, ra.RelativeVelocity.X, 1);
        Assert.Equal(-4f, rb.RelativeVelocity.X, 1);
        // Each normal points back at its receiver, which is -X for a on the left and +X for b on
        // the right.
        Assert.True(ra.Normal.X < -0.99f && rb.Normal.X > 0.99f, $"{ra.Normal} {rb.Normal}");
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Continuous_collision_stops_a_drone_at_100_m_s_before_a_thin_wall(bool ccd, bool tunnels)
    {
        // One step at 100 m/s covers 0.83 m, more than the drone's 0.26 m depth and the 0.05 m
        // wall together, so overlap tests at step ends alone can miss the wall.
        f.StaticBox(new Vector3(0, 5, 10), new Vector3(20, 20, 0.05f));
        var (body, log) = Drone(new Vector3(0, 5, 0), new Vector3(0, 0, 100), ccd);
        body.UseGravity = false;
        f.Step(60);
        Assert.Equal(tunnels, body.Position.Z > 10f);
        // Only the stopped drone is sure to have a report; First() would throw on an empty log.
        if (!tunnels) Assert.InRange(log.NormalSpeeds.First(), 90f, 101f);
    }

    [Theory]
    [InlineData(0f, CombineMode.Average, 1f, CombineMode.Average, 0.5f)]
    [InlineData(0.2f, CombineMode.Minimum, 0.8f, CombineMode.Average, 0.2f)]
    [InlineData(0.5f, CombineMode.Average, 0.4f, CombineMode.Multiply, 0.2f)]
    [InlineData(0.25f, CombineMode.Maximum, 0.6f, CombineMode.Multiply, 0.6f)]
    [InlineData(0.25f, CombineMode.Minimum, 0.6f, CombineMode.Maximum, 0.6f)]
    public void Materials_combine_by_the_larger_numbered_mode(float a, CombineMode ma, float b, CombineMode mb, float expected)
    {
        // The rows fix the order Average, Minimum, Multiply, Maximum, where the later mode of the
        // two wins. For example, 0.5 with Average and 0.4 with Multiply gives 0.5 * 0.4 = 0.2, not
        // the average 0.45. The second call swaps the sides, since the result must not depend on
        // which collider comes first.
        Assert.Equal(expected, PhysicsMaterial.Combine(a, ma, b, mb), 5);
        Assert.Equal(expected, PhysicsMaterial.Combine(b, mb, a, ma), 5);
    }

    [Theory]
    [InlineData(0f, false, 0f, 0.2f)]
    [InlineData(0.8f, false, 2.5f, 6f)]
    [InlineData(0f, true, 0f, 0.2f)]
    [InlineData(0.8f, true, 2.5f, 6f)]
    public void Bounciness_reaches_the_contact(float bounciness, bool ccd, float minRebound, float maxRebound)
    {
        var floor = f.Ground("box");
        // Maximum wins over the other modes, so the floor's bounciness applies whatever mode the
        // box carries, unless the box has a larger value.
        floor.SharedMaterial = new PhysicsMaterial("Floor") { Bounciness = bounciness, BounceCombine = CombineMode.Maximum };
        // The unit box starts with its underside 0.2 m up and lands at sqrt(36 + 2 * 9.81 * 0.2),
        // about 6.3 m/s. A bounciness of 0.8 would return about 5 m/s, inside the range of 2.5 to
        // 6.
        var body = f.Body(new Vector3(0, 0.5f + 0.2f, 0), new Vector3(1, 1, 1));
        body.ContinuousCollision = ccd;
        body.LinearVelocity = new Vector3(0, -6, 0);
        var top = 0f;
        // Gravity eats into the rebound at once, so the highest upward speed is sampled in every
        // fixed update instead of being read at the end. It starts at 0, which is what a box that
        // never rises leaves.
        body.GameObject.AddComponent<FixedAction>().Action = () => top = MathF.Max(top, body.LinearVelocity.Y);
        f.Step(60);
        Assert.InRange(top, minRebound, maxRebound);
    }

    [Fact]
    public void Friction_stops_a_sliding_box_and_a_slippery_one_slides_on()
    {
        f.Ground("box");
        var grippy = f.Body(new Vector3(0, 0.5f, 0));
        var slippery = f.Body(new Vector3(0, 0.5f, 5));
        // A friction of 0 under Minimum makes the pair's value 0 unless the floor's material asks
        // for Maximum.
        slippery.GameObject.GetComponent<BoxCollider>()!.SharedMaterial =
            new PhysicsMaterial("Ice") { DynamicFriction = 0f, StaticFriction = 0f, FrictionCombine = CombineMode.Minimum };
        // Both boxes settle on the floor first, so the push that follows tests sliding and not
        // landing.
        f.Step(10);
        grippy.LinearVelocity = slippery.LinearVelocity = new Vector3(4, 0, 0);
        f.Step(120);
        Assert.True(grippy.LinearVelocity.X < 0.5f, $"grippy {grippy.LinearVelocity}");
        Assert.True(slippery.LinearVelocity.X > 3.5f, $"slippery {slippery.LinearVelocity}");
    }

    [Fact]
    public void Collider_sizes_set_after_adding_take_effect()
    {
        // Outside a scene build the collider is live at once; its size is set a line later.
        var wall = f.StaticBox(new Vector3(0, 0, 10), Vector3.One);
        // The near face moves from z = 9.5 to 10 - 4 = 6, the value the first ray must find. That
        // ray starts at z = 3, beyond the body at the origin.
        wall.Size = new Vector3(1, 1, 8);
        var body = f.Body(new Vector3(0, 0, 0), gravity: false);
        // The body was added with unit size, whose near face would be at z = -0.5; the new size
        // puts it at -0.1.
        body.GameObject.GetComponent<BoxCollider>()!.Size = new Vector3(0.2f, 0.2f, 0.2f);
        f.Step(1);
        Assert.True(f.World.Raycast(new Vector3(0, 0, 3), Vector3.UnitZ, 20, out var hit));
        Assert.Equal(6f, hit.Point.Z, 3);
        Assert.True(f.World.Raycast(new Vector3(0, 0, -3), Vector3.UnitZ, 20, out hit));
        Assert.Equal(-0.1f, hit.Point.Z, 3);
    }

    [Fact]
    public void A_collider_added_before_its_body_belongs_to_the_body_only()
    {
        var go = new GameObject("Late body");
        go.Transform.Position = new Vector3(0, 10, 0);
        go.AddComponent<BoxCollider>();
        var body = go.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.LinearVelocity = new Vector3(0, 0, 5);
        f.Step(60);
        Assert.False(f.World.Raycast(new Vector3(0, 10, -5), Vector3.UnitZ, 4.4f, out _), "no static copy left behind");
        // After 60 steps at 5 m/s the body is centred at z = 2.5. A collider still standing at the
        // start point would be met first, and the hit would not name this body.
        Assert.True(f.World.Raycast(new Vector3(0, 10, -5), Vector3.UnitZ, 20, out var hit));
        Assert.Same(body, hit.Body);
    }

    [Fact]
    public void Raycasts_find_the_nearest_surface_and_can_skip_a_body()
    {
        f.Ground("heightfield");
        var box = f.StaticBox(new Vector3(0, 0.5f, 0), Vector3.One);
        var body = f.Body(new Vector3(0, 5, 0), gravity: false);
        f.Step(1);

        // Straight down from y = 10 lie the body's top at 5.5, the box's top at 1 and the terrain
        // at 0, so the nearest hit is 4.5 m away.
        Assert.True(f.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 100, out var hit));
        Assert.Same(body, hit.Body);
        Assert.Equal(4.5f, hit.Distance, 3);

        // The direction has length 7, yet the distance must come out as 9 m, so distances are in
        // metres and not in multiples of the direction given.
        Assert.True(f.World.Raycast(new Vector3(0, 10, 0), new Vector3(0, -7, 0), 100, out hit, ignore: body));
        Assert.Same(box, hit.Collider);
        Assert.Equal(9f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        Assert.True(f.World.Raycast(new Vector3(3, 10, 3), -Vector3.UnitY, 100, out hit));
        Assert.IsType<HeightfieldCollider>(hit.Collider);
        Assert.Equal(10f, hit.Distance, 3);

        // The terrain is 10 m below, so a ray of 9.5 m ends short of it. A zero direction or a NaN
        // origin likewise counts as a miss and does not throw.
        Assert.False(f.World.Raycast(new Vector3(3, 10, 3), -Vector3.UnitY, 9.5f, out _));
        Assert.False(f.World.Raycast(new Vector3(3, 10, 3), Vector3.Zero, 100, out _));
        Assert.False(f.World.Raycast(new Vector3(float.NaN, 10, 3), -Vector3.UnitY, 100, out _));
    }

    [Fact]
    public void A_moved_static_collider_moves_its_geometry()
    {
        var box = f.StaticBox(new Vector3(0, 0, 10), Vector3.One);
        // This step puts the geometry in the world at z = 10, so the later move has to shift
        // something that already exists; a stale copy would be hit at 9.5.
        f.Step(1);
        box.Transform.Position = new Vector3(0, 0, 20);
        f.Step(1);
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out var hit));
        Assert.Equal(19.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_body_moved_away_reports_its_next_landing_again()
    {
        f.Ground("box");
        var (body, log) = Drone(new Vector3(0, 0.035f + 0.1f, 0), new Vector3(0, -4, 0));
        f.Step(60);
        Assert.Equal(MathF.Sqrt(16f + 2 * 9.81f * 0.1f), log.NormalSpeeds.First(), 0.15f);
        // Emptied so that First() below can only be the second landing.
        log.Reports.Clear();

        // As a respawn does: put the body up in the air at rest and let it fall onto the same ground.
        body.Position = new Vector3(0, 0.035f + 9f / (2 * 9.81f), 0);
        body.LinearVelocity = Vector3.Zero;
        // Transform and body are given the same pose, so neither carries the old place into the
        // next step.
        body.Transform.Position = body.Position;
        f.Step(120);
        // A fall from rest over 9 / (2 * 9.81), about 0.46 m, ends at sqrt(9) = 3 m/s.
        Assert.Equal(3f, log.NormalSpeeds.First(), 3f * 0.04f);
    }

    [Theory]
    [InlineData("box", 1f, 1.5f)]        // size 1 scaled by 3: half extent 1.5
    [InlineData("sphere", 1f, 1.5f)]     // radius 0.5 scaled by 3
    [InlineData("capsule", 2f, 3f)]      // height 2 scaled by 3 along y: half height 3
    [InlineData("box-center", 1f, 0f)]   // centre 0.5 up, scaled: the top is at 3
    public void Collider_sizes_follow_the_scale(string kind, float scaleY, float halfHeight)
    {
        var go = new GameObject(kind);
        go.Transform.LocalScale = new Vector3(3, 3, 3);
        switch (kind)
        {
            case "sphere": go.AddComponent<SphereCollider>(); break;
            case "capsule": go.AddComponent<CapsuleCollider>(); break;
            case "box-center": go.AddComponent<BoxCollider>().Center = new Vector3(0, 0.5f, 0); break;
            default: go.AddComponent<BoxCollider>(); break;
        }
        f.Step(1);
        Assert.True(f.World.Raycast(new Vector3(0.01f, 20, 0.02f), -Vector3.UnitY, 40, out var hit));
        // The centre offset scales too: 0.5 * 3 = 1.5 up, plus the half extent of 1.5, puts the
        // top at 3. That case takes its height from here and not from its row.
        var top = kind == "box-center" ? 3f : halfHeight * scaleY / scaleY;
        Assert.Equal(top, hit.Point.Y, 2);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_stops_nothing(bool ccd)
    {
        f.StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)).IsTrigger = true;
        var (body, log) = Drone(new Vector3(0, 0.5f, 0), Vector3.Zero, ccd);
        f.Step(120);
        // The trigger box reaches from y = 0 down to -1, so a centre below -1 has passed right
        // through it.
        Assert.True(body.Position.Y < -1f);
        Assert.Empty(log.Reports);
    }
}
