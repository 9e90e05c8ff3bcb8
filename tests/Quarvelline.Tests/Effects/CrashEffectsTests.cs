/*
 * Checks the sparks, smoke and debris shown when the drone hits something or crashes. EffectsRig
 * supplies the drone and Build adds the component, which finds the drone and makes its own three
 * emitters. Bursts start either through the drone's events or by direct calls to OnImpact and
 * Emit, and the tests count the live particles. Each emitter holds at most 64, which caps bursts
 * that overlap.
 */
using System.Numerics;
using Quarvelline.Effects;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Tests.Effects;

public sealed class CrashEffectsTests : IDisposable
{
    private readonly EffectsRig rig = new();

    public void Dispose() => rig.Dispose();

    private CrashEffects Build(Mesh? debrisMesh = null)
    {
        var go = new GameObject("CrashEffects");
        // The object stays inactive until its materials and mesh are set, so the component's
        // start-up code already finds them when SetActive(true) runs.
        go.SetActive(false);
        var fx = go.AddComponent<CrashEffects>();
        fx.sparkMaterial = new Material("Spark", Color.White) { Blend = BlendMode.Additive };
        fx.smokeMaterial = new Material("Smoke", Color.White) { Blend = BlendMode.Transparent };
        fx.debrisMaterial = new Material("Debris", Color.White);
        fx.debrisMesh = debrisMesh;
        go.SetActive(true);
        return fx;
    }

    /// <summary>
    /// The count rises evenly from 6 at 4 m/s to 18 at 9 m/s and then stays there. Halves round to
    /// the even number: 4.625 gives 7.5 and so 8, while 5.875 gives 10.5 and so 10. Slower or NaN
    /// speeds give none.
    /// </summary>
    [Theory]
    [InlineData(3.9f, 0)]
    [InlineData(4f, 6)]
    [InlineData(4.625f, 8)]
    [InlineData(5.25f, 9)]
    [InlineData(5.875f, 10)]
    [InlineData(6.25f, 11)]
    [InlineData(6.5f, 12)]
    [InlineData(9f, 18)]
    [InlineData(40f, 18)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.NegativeInfinity, 0)]
    public void Impact_sparks_by_speed(float speed, int sparks) => Assert.Equal(sparks, CrashEffects.ImpactSparks(speed));

    [Fact]
    public void Builds_three_idle_emitters_on_named_children_and_finds_the_drone()
    {
        var fx = Build(MeshBuilder.Box(Vector3.One));
        // Build never assigns the drone, so the component must have found it by itself.
        Assert.Same(rig.Drone, fx.drone);
        string[] names = ["Sparks", "Smoke", "Debris"];
        ParticleSystem[] emitters = [fx.Sparks!, fx.Smoke!, fx.Debris!];
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(names[i], emitters[i].GameObject.Name);
            Assert.Same(fx.Transform, emitters[i].Transform.Parent);
            Assert.Equal(64, emitters[i].MaxParticles);
            Assert.Equal(0, emitters[i].ParticleCount);
            Assert.False(emitters[i].IsPlaying);
            Assert.False(emitters[i].CastShadows);
        }
        Assert.Equal(ParticleRenderMode.StretchedBillboard, fx.Sparks!.RenderMode);
        Assert.Equal(ParticleRenderMode.Mesh, fx.Debris!.RenderMode);
        Assert.True(fx.Debris.Collision);
        Assert.Same(fx.debrisMaterial, fx.Debris.Material);
    }

    [Fact]
    public void Without_a_fragment_mesh_debris_are_billboards()
    {
        var fx = Build();
        Assert.Equal(ParticleRenderMode.Billboard, fx.Debris!.RenderMode);
        Assert.Null(fx.Debris.Mesh);
    }

    [Fact]
    public void A_crash_bursts_sparks_smoke_and_debris_at_the_drone()
    {
        var fx = Build();
        rig.Drone.Body.Position = new Vector3(2, 3, 4);
        rig.Drone.Crash();
        Assert.Equal(45, fx.Sparks!.ParticleCount);
        Assert.Equal(8, fx.Smoke!.ParticleCount);
        Assert.Equal(7, fx.Debris!.ParticleCount);
        // Smoke starts scattered up to 0.08 m around the drone; the extra 1e-4 allows for
        // rounding.
        foreach (var p in fx.Smoke.Particles) Assert.True(Vector3.Distance(p.Position, new Vector3(2, 3, 4)) <= 0.08f + 1e-4f);
    }

    [Fact]
    public void A_hard_hit_sparks_for_the_impact_and_then_the_crash_within_the_limit()
    {
        var fx = Build();
        rig.Drone.Body.Position = new Vector3(0, 0.3f, 0);
        rig.Drone.Body.LinearVelocity = new Vector3(0, -12f, 0);
        // Stops at the frame of the crash, so the sparks are counted before any of them die out.
        for (var i = 0; i < 30 && !rig.Drone.IsCrashed; i++) rig.Frame();
        Assert.True(rig.Drone.IsCrashed);
        // 18 for the impact, then 45 for the crash in the same step; sparks live at least 0.2 s.
        Assert.Equal(63, fx.Sparks!.ParticleCount);
        // A second burst while those live is cut off at 64.
        CrashEffects.Emit(fx.Sparks, Vector3.Zero, 45);
        // 63 live sparks plus 45 more would make 108.
        Assert.Equal(64, fx.Sparks.ParticleCount);
    }

    [Fact]
    public void Bumps_while_crashed_and_soft_bumps_burst_nothing()
    {
        var fx = Build();
        fx.OnImpact(3.9f);
        Assert.Equal(0, fx.Sparks!.ParticleCount);
        // Unlike 3.9, this speed is above the threshold, so the test also shows that OnImpact does
        // emit before the crash.
        fx.OnImpact(6.5f);
        Assert.Equal(12, fx.Sparks.ParticleCount);
        rig.Drone.Crash();
        var afterCrash = fx.Sparks.ParticleCount;
        // At 20 m/s this would add sparks if the drone were not crashed.
        fx.OnImpact(20f);
        Assert.Equal(afterCrash, fx.Sparks.ParticleCount);
    }

    [Fact]
    public void A_disabled_component_ignores_the_drone()
    {
        var fx = Build();
        fx.Enabled = false;
        rig.Drone.Crash();
        Assert.Equal(0, fx.Sparks!.ParticleCount);
        fx.Enabled = true;
        // Crash does nothing on a drone that is already crashed, so it must respawn before it can
        // raise the event again.
        rig.Drone.Respawn();
        rig.Drone.Crash();
        Assert.Equal(45, fx.Sparks.ParticleCount);
    }

    [Fact]
    public void A_copy_has_its_own_emitters_and_its_own_subscription()
    {
        var fx = Build();
        // Sharing emitters with the source would put both bursts of 45 into one system and hit the
        // limit of 64; separate ones show 45 each.
        var copy = GameObject.Instantiate(fx.GameObject).GetComponent<CrashEffects>()!;
        rig.Frame();
        Assert.NotSame(fx.Sparks, copy.Sparks);
        Assert.Same(copy.Transform, copy.Sparks!.Transform.Parent);
        rig.Drone.Crash();
        Assert.Equal(45, fx.Sparks!.ParticleCount);
        Assert.Equal(45, copy.Sparks.ParticleCount);
        copy.Enabled = false;
        // Both are emptied so that the next counts come from the second crash alone; only the copy
        // is disabled, and the source must still react.
        fx.Sparks.Clear();
        copy.Sparks.Clear();
        rig.Drone.Respawn();
        rig.Drone.Crash();
        Assert.Equal(45, fx.Sparks.ParticleCount);
        Assert.Equal(0, copy.Sparks.ParticleCount);
    }

    [Fact]
    public void Emit_without_an_emitter_does_nothing() => CrashEffects.Emit(null, Vector3.Zero, 10);
}
