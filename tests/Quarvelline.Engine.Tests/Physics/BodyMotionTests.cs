/*
 * Checks rigid body motion against values worked out by hand: falling, forces and torques, speed
 * limits, kinematic bodies, teleports, interpolation, repeatability and bodies entering or leaving
 * the world. PhysicsFixture supplies the world, the bodies and Step, which advances whole physics
 * steps. Where a push must last, a FixedAction component holds a callback that adds it again on
 * each step. The expected numbers rest on 120 steps making one second.
 */
using System.Numerics;
using Quarvelline.Engine.Physics;

namespace Quarvelline.Engine.Tests.Physics;

public sealed class BodyMotionTests : IDisposable
{
    private const float Dt = PhysicsFixture.Dt;
    /// <summary>
    /// xUnit makes a new instance of this class for each test, so no bodies carry over from one
    /// test to another.
    /// </summary>
    private readonly PhysicsFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_free_body_falls_with_v_equal_to_g_t_and_keeps_falling()
    {
        var body = f.Body(new Vector3(0, 100, 0));
        f.Step(120);
        // 120 steps are one second, so the speed equals g.
        Assert.Equal(-9.81f, body.LinearVelocity.Y, 3);
        // Semi-implicit integration: y0 - g t (t + dt) / 2.
        Assert.Equal(100f - 9.81f * 1f * (1f + Dt) / 2f, body.Position.Y, 2);
        // Interpolation is off here, so the transform must match the physics pose exactly.
        Assert.Equal(body.Position, body.Transform.Position);
    }

    [Fact]
    public void Gravity_can_be_changed_or_switched_off_per_body()
    {
        f.World.Gravity = new Vector3(0, -2f, 0);
        var normal = f.Body(new Vector3(0, 100, 0));
        var floating = f.Body(new Vector3(5, 100, 0), gravity: false);
        f.Step(60);
        // 60 steps are half a second, and 0.5 times -2 gives -1.
        Assert.Equal(-1f, normal.LinearVelocity.Y, 3);
        Assert.Equal(Vector3.Zero, floating.LinearVelocity);
    }

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(0.6f, 3f)]
    [InlineData(25f, 400f)]
    public void A_force_gives_a_equal_to_f_over_m(float mass, float force)
    {
        var body = f.Body(new Vector3(0, 10, 0), mass: mass, gravity: false);
        // A force acts for one step only, so it is added on every step to keep the acceleration
        // constant.
        body.GameObject.AddComponent<FixedAction>().Action = () => body.AddForce(new Vector3(force, 0, 0));
        f.Step(60);
        // For 1 kg and 10 N this is 10 * 60 / 120 = 5 m/s. The lower bound allows 59 effective
        // steps out of 60.
        var expected = force / mass * 60 * Dt;
        // At most one step of latency between adding a force and its effect.
        Assert.InRange(body.LinearVelocity.X, expected * 59 / 60 * 0.999f, expected * 1.001f);
    }

    [Fact]
    public void Angular_acceleration_ignores_inertia_while_torque_does_not()
    {
        // The two boxes differ widely in mass and shape, so an acceleration wrongly divided by
        // inertia would show in either speed or axis.
        var small = f.Body(new Vector3(0, 10, 0), new Vector3(0.2f, 0.1f, 0.2f), mass: 0.5f, gravity: false);
        var large = f.Body(new Vector3(10, 10, 0), new Vector3(4, 1, 2), mass: 50f, gravity: false);
        var axis = Vector3.Normalize(new Vector3(1, 2, 0.5f));
        small.GameObject.AddComponent<FixedAction>().Action = () => small.AddAngularAcceleration(axis * 2f);
        large.GameObject.AddComponent<FixedAction>().Action = () => large.AddAngularAcceleration(axis * 2f);
        f.Step(30);
        foreach (var b in new[] { small, large })
        {
            var w = b.AngularVelocity;
            // 2 rad/s² over 30 steps, a quarter of a second, gives 0.5 rad/s for both bodies.
            Assert.Equal(1f * 30f / 60f, w.Length(), 2);
            Assert.True(Vector3.Dot(Vector3.Normalize(w), axis) > 0.999f, $"about the asked axis: {w}");
        }

        // Spin and rotation are cleared so the torque part starts from rest, with the boxes' axes
        // lined up with the world's.
        small.AngularVelocity = large.AngularVelocity = Vector3.Zero;
        small.Rotation = large.Rotation = Quaternion.Identity;
        small.GameObject.GetComponent<FixedAction>()!.Action = () => small.AddTorque(new Vector3(0, 0.01f, 0));
        large.GameObject.GetComponent<FixedAction>()!.Action = () => large.AddTorque(new Vector3(0, 0.01f, 0));
        f.Step(12);
        // Box inertia about y: m (x^2 + z^2) / 12.
        var iSmall = 0.5f * (0.04f + 0.04f) / 12f;
        // The inertia is 0.5 * 0.08 / 12 = 0.00333, so 0.01 of torque gives 3 rad/s², and 12 steps
        // of it give 0.3 rad/s.
        Assert.Equal(0.01f / iSmall * 12 * Dt, small.AngularVelocity.Y, 1);
        // The large box has an inertia of 50 * 20 / 12 = 83.3, some 25000 times greater, so it
        // must barely turn.
        Assert.True(large.AngularVelocity.Y < small.AngularVelocity.Y / 1000f);
    }

    [Theory]
    [InlineData(7f, false)]
    [InlineData(40f, true)]
    public void Angular_speed_is_clamped_after_each_step(float expectedMax, bool setForDrone)
    {
        var body = f.Body(new Vector3(0, 10, 0), gravity: false);
        // The other case leaves the property alone and so pins the default limit of 7 rad/s.
        if (setForDrone) body.MaxAngularSpeed = 40f;
        // One step adds 5000 / 120, about 41.7 rad/s, which is above both limits, so the clamp is
        // at work from the start.
        body.GameObject.AddComponent<FixedAction>().Action = () => body.AddAngularAcceleration(new Vector3(5000, 0, 0));
        f.Step(10);
        Assert.Equal(expectedMax, body.AngularVelocity.Length(), 2);
    }

    [Fact]
    public void A_kinematic_body_keeps_its_velocity_ignores_forces_and_can_turn_dynamic_again()
    {
        var body = f.Body(new Vector3(0, 10, 0));
        body.LinearVelocity = new Vector3(1, 0, 0);
        // The velocity is set before the switch and must survive it.
        body.IsKinematic = true;
        body.GameObject.AddComponent<FixedAction>().Action = () => body.AddForce(new Vector3(0, 100, 0));
        f.Step(120);
        Assert.Equal(new Vector3(1, 0, 0), body.LinearVelocity);
        // One second at 1 m/s moves the body 1 m, while neither gravity nor the upward force
        // changes its height.
        Assert.Equal(1f, body.Position.X, 2);
        Assert.Equal(10f, body.Position.Y, 4);

        // The force is removed first, or it would act as soon as the body is dynamic and spoil the
        // free-fall value below.
        body.GameObject.GetComponent<FixedAction>()!.Action = null;
        body.IsKinematic = false;
        body.LinearVelocity = Vector3.Zero;
        f.Step(60);
        Assert.Equal(-9.81f * 0.5f, body.LinearVelocity.Y, 0.01f);
    }

    [Fact]
    public void A_kinematic_mover_arrives_at_the_next_step_and_pushes_a_dynamic_body()
    {
        f.Ground("box");
        var pusher = f.Body(new Vector3(-2, 0.5f, 0));
        pusher.IsKinematic = true;
        var box = f.Body(new Vector3(0, 0.5f, 0), mass: 1f);
        var x = -2f;
        pusher.GameObject.AddComponent<FixedAction>().Action = () =>
        {
            // The target moves by 2 m/s times one step. x is captured by the callback, so the
            // assertions compare with the latest target.
            x += 2f * Dt;
            pusher.MovePosition(new Vector3(x, 0.5f, 0));
        };
        f.Step(1);
        // The pusher must reach its target within the step that was asked for, not one step later.
        Assert.Equal(x, pusher.Position.X, 4);
        f.Step(119);
        Assert.Equal(x, pusher.Position.X, 3);
        // After 120 steps the pusher has gone from -2 to 0, where the box started, so the box must
        // have been moved ahead of it.
        Assert.True(box.Position.X > 0.5f, $"the box was pushed to {box.Position.X}");
        Assert.True(box.Position.X > pusher.Position.X + 0.9f);
    }

    [Fact]
    public void Setting_the_pose_or_moving_the_transform_teleports_the_body()
    {
        var body = f.Body(new Vector3(0, 10, 0), gravity: false);
        // Interpolation is on so that a leftover previous pose would show up as a blend after the
        // teleport.
        body.Interpolate = true;
        body.LinearVelocity = new Vector3(0, 0, 3);
        f.Step(3);

        body.Position = new Vector3(5, 5, 5);
        Assert.Equal(new Vector3(5, 5, 5), body.Position);
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // W is the cosine of half the angle, so twice its arccosine gives back the 1 radian turn.
        Assert.Equal(1f, 2f * MathF.Acos(body.Rotation.W), 4);
        f.Host.RunFrame(Dt * 0.5);
        // No step ran: the transform shows the new pose, not a blend with the old one.
        Assert.Equal(new Vector3(5, 5, 5), body.Transform.Position);

        body.Transform.Position = new Vector3(-7, 1, 2);
        // The step takes the pose written to the transform as the body's new start, then moves it
        // by its velocity.
        f.Step(1);
        Assert.Equal(-7f, body.Position.X, 4);
        // One step at 3 m/s adds 0.025 to Z; the range allows up to one and a half steps.
        Assert.InRange(body.Position.Z, 2f, 2f + 3f * Dt * 1.5f);
    }

    [Fact]
    public void Interpolation_places_the_transform_between_the_last_two_physics_poses()
    {
        var smooth = f.Body(new Vector3(0, 10, 0), gravity: false);
        smooth.Interpolate = true;
        var plain = f.Body(new Vector3(0, 20, 0), gravity: false);
        smooth.LinearVelocity = plain.LinearVelocity = new Vector3(6, 0, 0);
        f.Step(4);
        // A frame of one and a half steps: one step runs, half a step stays in the accumulator.
        f.Host.RunFrame(Dt * 1.5);
        var current = plain.Position.X;
        Assert.Equal(current, plain.Transform.Position.X, 5);
        // Half a step left over puts the transform midway between the last two poses, 6 / 120 *
        // 0.5 = 0.025 behind the current one.
        Assert.Equal(current - 6f * Dt * 0.5f, smooth.Transform.Position.X, 4);
        // Interpolation affects the transform only; the body's own Position stays at the latest
        // physics pose.
        Assert.Equal(current, smooth.Position.X, 5);
    }

    [Fact]
    public void Identical_runs_give_identical_poses()
    {
        (Vector3, Quaternion) Run()
        {
            // Each run gets a world of its own, so state left by the first cannot influence the
            // second.
            using var run = new PhysicsFixture();
            run.Ground("heightfield");
            for (var i = 0; i < 8; i++) run.StaticBox(new Vector3(i * 1.5f - 6, 0.5f, 3), new Vector3(1, 1, 1));
            var body = run.Body(new Vector3(0.3f, 3, 0), new Vector3(0.26f, 0.07f, 0.26f), 0.6f);
            body.LinearVelocity = new Vector3(1.3f, -2, 4.1f);
            body.AngularVelocity = new Vector3(3, 1, -2);
            body.GameObject.AddComponent<FixedAction>().Action = () => body.AddAngularAcceleration(new Vector3(0.5f, 0, 0.1f));
            run.Step(360);
            return (body.Position, body.Rotation);
        }

        var a = Run();
        var b = Run();
        // Compared without tolerance: the same inputs must give the same floats after 360 steps of
        // contacts and spin.
        Assert.Equal(a, b);
    }

    [Fact]
    public void Bad_numbers_never_reach_the_simulation()
    {
        // Each setter and force method gets NaN or infinity in turn. A single value let through
        // would spread into the pose within the 30 steps.
        var body = f.Body(new Vector3(0, 10, 0));
        body.Mass = float.NaN;
        body.MaxAngularSpeed = float.NaN;
        body.LinearDamping = float.NaN;
        body.AngularDamping = float.PositiveInfinity;
        body.AddForce(new Vector3(float.NaN, 0, 0));
        body.AddAngularAcceleration(new Vector3(0, float.PositiveInfinity, 0));
        body.AddTorque(new Vector3(0, 0, float.NaN));
        body.LinearVelocity = new Vector3(float.NaN, 0, 0);
        body.Position = new Vector3(float.NaN, 1, 1);
        body.Rotation = new Quaternion(float.NaN, 0, 0, 1);
        body.MovePosition(new Vector3(float.NaN, 0, 0));
        body.AngularVelocity = new Vector3(100, 0, 0);
        f.Step(30);
        // NaN and infinity survive addition, so one check of the sum covers all three components.
        Assert.True(float.IsFinite(body.Position.X + body.Position.Y + body.Position.Z));
        Assert.True(float.IsFinite(body.Rotation.X + body.Rotation.W));
        // Rules out a body that stays finite merely because it stopped moving.
        Assert.True(body.Position.Y < 10f, "still falls");
    }

    [Fact]
    public void A_copy_gets_a_body_of_its_own_and_a_disabled_body_leaves_the_world()
    {
        var body = f.Body(new Vector3(0, 10, 0), gravity: false);
        f.Step(1);
        // Taken after a step so that the first body is already counted.
        var count = f.World.BodyCount;
        var copy = GameObject.Instantiate(body.GameObject).GetComponent<RigidBody>()!;
        // The copy starts in the same place as its source, so it is moved 5 m aside before a step
        // can make them collide.
        copy.Transform.Position = new Vector3(5, 10, 0);
        f.Step(1);
        Assert.Equal(count + 1, f.World.BodyCount);
        copy.LinearVelocity = new Vector3(0, 5, 0);
        // 12 steps at 5 m/s lift the copy by about 0.5 m, and the source must not move with it.
        f.Step(12);
        Assert.Equal(10f, body.Position.Y, 4);
        Assert.True(copy.Position.Y > 10.4f);

        copy.GameObject.SetActive(false);
        // Deactivating takes the body out of the world at once, with no step in between.
        Assert.Equal(count, f.World.BodyCount);
        GameObject.Destroy(body.GameObject);
        // Destroying the source also counts at once; with the copy still inactive, both are gone.
        Assert.Equal(count - 1, f.World.BodyCount);
        copy.GameObject.SetActive(true);
        f.Step(1);
        Assert.Equal(count, f.World.BodyCount);
        // The body returns at its last pose near 10.5, not at the height of 10 where it was first
        // placed.
        Assert.True(copy.Position.Y > 10.4f, "re-enabled where it was left");
    }
}
