/*
 * Tests particle simulation and its curves without a window, on a plain GameHost. Most tests make
 * a system with Emitter, set its ranges, call Emit, and step it with Simulate, which advances that
 * one system by a given time; the pause test goes through host.RunFrame instead, so that
 * Time.TimeScale applies. Each test gets a fresh host, disposed afterwards, and the same random
 * seed, so drawn values repeat from run to run.
 */
using System.Numerics;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Physics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly GameHost host = new();

    public ParticleSystemTests() => GameRandom.Seed(1234);

    public void Dispose() => host.Dispose();

    private static ParticleSystem Emitter(Vector3 at, int max = 64)
    {
        var go = new GameObject("Emitter");
        go.Transform.Position = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.MaxParticles = max;
        return ps;
    }

    [Fact]
    public void Bursts_are_cut_off_at_the_pool_size()
    {
        var ps = Emitter(Vector3.Zero);
        ps.Emit(45);
        // 45 + 18 = 63 leaves one free slot in the pool of 64, so the next burst of 10 adds a
        // single particle. A negative count adds none.
        ps.Emit(18);
        Assert.Equal(63, ps.ParticleCount);
        ps.Emit(10);
        Assert.Equal(64, ps.ParticleCount);
        ps.Emit(-3);
        Assert.Equal(64, ps.ParticleCount);
    }

    [Fact]
    public void Particles_leave_the_sphere_outward_with_drawn_values_and_stay_in_world_space()
    {
        var origin = new Vector3(3, 4, 5);
        var ps = Emitter(origin);
        ps.ShapeRadius = 0.08f;
        ps.StartSpeed = new FloatRange(2.5f, 9f);
        ps.StartSize = new FloatRange(0.03f, 0.07f);
        ps.Lifetime = new FloatRange(0.2f, 0.6f);
        ps.StartColorA = new Color(1f, 0.85f, 0.4f);
        ps.StartColorB = new Color(1f, 0.55f, 0.15f);
        ps.Emit(40);
        foreach (var p in ps.Particles)
        {
            var offset = p.Position - origin;
            Assert.True(offset.Length() <= 0.08f + 1e-5f);
            Assert.InRange(p.Velocity.Length(), 2.5f - 1e-4f, 9f + 1e-4f);
            // A particle may start at the very centre, where the product is 0, so the check allows
            // zero and a little rounding.
            Assert.True(Vector3.Dot(offset, p.Velocity) >= -1e-6f, "particles move away from the centre");
            Assert.InRange(p.StartSize, 0.03f, 0.07f);
            Assert.InRange(p.Lifetime, 0.2f, 0.6f);
            // Green is the channel checked because the two start colours differ there, 0.55
            // against 0.85, and each particle's colour is drawn between them.
            Assert.InRange(p.StartColor.G, 0.55f - 1e-5f, 0.85f + 1e-5f);
        }

        var before = ps.Particles[0].Position;
        // The emitter jumps about 97 units away. In 0.01 s at no more than 9 units a second a
        // particle covers at most 0.09, so staying within 0.1 shows it did not follow.
        ps.Transform.Position = new Vector3(100, 0, 0);
        ps.Simulate(0.01f);
        Assert.True(Vector3.Distance(before, ps.Particles[0].Position) < 0.1f);
    }

    [Fact]
    public void Gravity_multiplier_and_lifetime_drive_the_simulation()
    {
        var ps = Emitter(Vector3.Zero);
        ps.StartSpeed = FloatRange.Constant(0f);
        ps.Lifetime = FloatRange.Constant(0.5f);
        ps.GravityModifier = -0.05f;
        ps.Emit(3);
        ps.Simulate(0.25f);
        Assert.Equal(3, ps.ParticleCount);
        // A negative modifier turns gravity upward: -9.81 * -0.05 * 0.25 is about 0.12 along y.
        Assert.Equal(9.81f * 0.05f * 0.25f, ps.Particles[0].Velocity.Y, 4);
        Assert.True(ps.IsPlaying);
        // The total age is now 0.51, past the lifetime of 0.5; with no particle left the system
        // also stops playing.
        ps.Simulate(0.26f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_time_step_changes_nothing(float dt)
    {
        var ps = Emitter(Vector3.Zero);
        ps.StartSpeed = FloatRange.Constant(1f);
        ps.Emit(5);
        var first = ps.Particles[0];
        // Zero, negative, NaN and infinite steps must all be ignored; a NaN let through would
        // spoil the positions for good.
        ps.Simulate(dt);
        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(first.Position, ps.Particles[0].Position);
    }

    [Fact]
    public void Paused_time_freezes_particles()
    {
        var ps = Emitter(Vector3.Zero);
        ps.Lifetime = FloatRange.Constant(10f);
        ps.Emit(4);
        var at = ps.Particles[0].Position;
        // TimeScale is static, so it goes back to 1 even if a frame throws; otherwise later tests
        // would run with time stopped.
        Time.TimeScale = 0f;
        try
        {
            for (var i = 0; i < 10; i++) host.RunFrame(1 / 60.0);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
        Assert.Equal(at, ps.Particles[0].Position);
        Assert.Equal(0f, ps.Particles[0].Age);
    }

    /// <summary>
    /// Between the keys the value is 0.6 + 1.6 * t, so 0.5 gives 1.4. Times past either end take
    /// that end's value, and NaN takes the first.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.6f)]
    [InlineData(0.5f, 1.4f)]
    [InlineData(1f, 2.2f)]
    [InlineData(2f, 2.2f)]
    [InlineData(-1f, 0.6f)]
    [InlineData(float.NaN, 0.6f)]
    public void Linear_curve_holds_its_end_values_outside_the_keys(float t, float expected)
        => Assert.Equal(expected, ParticleCurve.Linear(0.6f, 2.2f).Evaluate(t), 4);

    [Fact]
    public void Smooth_curve_is_flat_at_its_keys()
    {
        // The first two keys are equal, so the curve stays at 1 until 0.8; 0.9 is halfway through
        // the fall to 0 and gives 0.5.
        var curve = new ParticleCurve(true, (0f, 1f), (0.8f, 1f), (1f, 0f));
        Assert.Equal(1f, curve.Evaluate(0.4f), 5);
        Assert.Equal(1f, curve.Evaluate(0.8f), 5);
        Assert.Equal(0.5f, curve.Evaluate(0.9f), 5);
        Assert.Equal(0f, curve.Evaluate(1f), 5);
        // Flat at the last key: the value barely moves over the final 1 %.
        Assert.True(curve.Evaluate(0.998f) < 0.001f);
        // The same flatness at the start of the fall: 0.802 is 1 % of the way from 0.8 to 1.
        Assert.True(1f - curve.Evaluate(0.802f) < 0.001f);
    }

    [Fact]
    public void Colour_over_age_multiplies_the_start_colour()
    {
        var ps = Emitter(Vector3.Zero);
        ps.StartColorA = ps.StartColorB = new Color(0.35f, 0.35f, 0.37f, 0.55f);
        ps.Lifetime = FloatRange.Constant(1f);
        // Alpha rises from 0 to 1 over the first 15 % of the life and falls back to 0 at its end,
        // while the colour stays white and leaves the start colour's red unchanged.
        ps.ColorOverLifetime = new ParticleGradient(new[] { (0f, Color.White), (1f, Color.White) }, new[] { (0f, 0f), (0.15f, 1f), (1f, 0f) });
        ps.Emit(1);
        Assert.Equal(0f, ps.ColorOf(ps.Particles[0]).A, 5);
        ps.Simulate(0.15f);
        var c = ps.ColorOf(ps.Particles[0]);
        Assert.Equal(0.55f, c.A, 4);
        Assert.Equal(0.35f, c.R, 4);
        // The age is now 0.575, halfway from 0.15 to 1, so the alpha is 0.5 * 0.55 = 0.275.
        ps.Simulate(0.425f);
        Assert.Equal(0.275f, ps.ColorOf(ps.Particles[0]).A, 3);
    }

    [Fact]
    public void Colliding_particles_bounce_off_the_world_and_lose_speed()
    {
        var ground = new GameObject("Ground");
        // A box 1 unit high centred at -0.5 has its top at y = 0, the level that the last check
        // compares with.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        // Runs a frame so that the new collider is part of the world before any particle is tested
        // against it.
        host.RunFrame(1 / 60.0);

        var ps = Emitter(new Vector3(0, 1, 0), max: 1);
        ps.ShapeRadius = 0f;
        ps.StartSpeed = FloatRange.Constant(0f);
        ps.StartSize = FloatRange.Constant(0.04f);
        ps.Lifetime = FloatRange.Constant(5f);
        ps.GravityModifier = 2f;
        ps.Collision = true;
        ps.Bounce = 0.35f;
        ps.Dampen = 0.45f;
        ps.CollisionRadiusScale = 0.6f;
        ps.Emit(1);

        var lowest = float.MaxValue;
        var rebounded = false;
        // 240 steps of 1/120 s make 2 s, well within the lifetime of 5, so Particles[0] exists
        // throughout.
        for (var i = 0; i < 240; i++)
        {
            var before = ps.Particles[0].Velocity.Y;
            ps.Simulate(1 / 120f);
            var p = ps.Particles[0];
            lowest = MathF.Min(lowest, p.Position.Y);
            // A drop of 1 unit at double gravity lands at about 6.3 units a second and leaves at
            // about 1.2, so the -3 threshold picks the first impact and skips the weaker ones
            // after it.
            if (before < -3f && p.Velocity.Y > 0)
            {
                rebounded = true;
                // Speed along the normal comes back at 35 %, then the whole speed loses 45 %.
                Assert.Equal(-before * 0.35f * 0.55f, p.Velocity.Y, 1);
            }
        }
        Assert.True(rebounded);
        // Position is the particle's centre, which must stay above the surface even in the step
        // that hits it.
        Assert.True(lowest > 0f, $"the particle sank to {lowest}");
    }

    [Fact]
    public void Simulating_allocates_nothing()
    {
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        host.RunFrame(1 / 60.0);
        var ps = Emitter(new Vector3(0, 2, 0));
        ps.Lifetime = FloatRange.Constant(100f);
        ps.GravityModifier = 1f;
        ps.Collision = true;
        ps.SizeOverLifetime = ParticleCurve.Linear(1f, 2f);
        ps.Emit(64);
        // One step before counting takes any first-use allocation out of the measurement.
        ps.Simulate(1 / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // 64 particles fall from y = 2 towards a box whose top is at 0.5, so the 60 steps exercise
        // gravity and collision queries together.
        for (var i = 0; i < 60; i++) ps.Simulate(1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
