/*
 * Checks how the drone reports impacts, crashes and respawns. DroneFixture supplies a simulated
 * drone, with ground where contact matters; tests subscribe to the events, then advance whole
 * frames with Run or Frame. Crash and Respawn are also called directly to test the countdown and
 * the hold without a collision.
 */
using System.Numerics;
using Quarvelline.Drone;

namespace Quarvelline.Tests.Drone;

public sealed class CrashTests
{
    // Just above the ground (the box's half height is 0.035 m), already moving down at the test speed.
    private static readonly Vector3 JustAbove = new(0, 0.055f, 0);

    /// <summary>
    /// The three speeds fall on either side of two thresholds: a touch that goes unreported, an
    /// impact without a crash, and an impact that also crashes.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 0, 0)]
    [InlineData(3f, 1, 0)]
    [InlineData(12f, 1, 1)]
    public void Impacts_and_crashes_by_speed_along_the_normal(float speed, int impacts, int crashes)
    {
        using var f = new DroneFixture(JustAbove, ground: true);
        f.Drone.Body.LinearVelocity = new Vector3(0, -speed, 0);
        var reported = new List<float>();
        var crashCount = 0;
        f.Drone.Impact += reported.Add;
        // The assert inside the handler fixes the order: Impact must already have been raised when
        // Crashed is.
        f.Drone.Crashed += () => { crashCount++; Assert.Single(reported); };
        // Two seconds outlast the 1.5 s respawn delay, so the counts also show that the respawn
        // adds no further event.
        f.Run(2f);
        Assert.Equal(impacts, reported.Count);
        // Gravity and drag change the speed a little before contact, hence the 8% tolerance.
        if (impacts > 0) Assert.Equal(speed, reported[0], speed * 0.08f);
        Assert.Equal(crashes, crashCount);
    }

    [Fact]
    public void A_fast_graze_reports_only_its_normal_part()
    {
        using var f = new DroneFixture(JustAbove, ground: true);
        // The total speed is about 20 m/s, well above the 12 m/s that crashes in the test above.
        // Only the 3 m/s into the ground may count, so the drone stays whole.
        f.Drone.Body.LinearVelocity = new Vector3(0, -3f, 20);
        var reported = new List<float>();
        f.Drone.Impact += reported.Add;
        f.Run(0.5f);
        Assert.NotEmpty(reported);
        Assert.InRange(reported[0], 2f, 4f);
        Assert.False(f.Drone.IsCrashed);
    }

    [Fact]
    public void Crash_is_idempotent_counts_down_and_respawns_at_the_spawn_pose()
    {
        using var f = new DroneFixture(new Vector3(0, 10, 0));
        var spawn = new Vector3(3, 20, 3);
        f.Drone.SetSpawn(spawn, Quaternion.Identity);
        Assert.Equal(new Vector3(0, 10, 0), f.Drone.Body.Position);
        var crashes = 0;
        var respawns = 0;
        f.Drone.Crashed += () => crashes++;
        f.Drone.Respawned += () =>
        {
            // Handlers must find the drone already at rest at the spawn point, so the pose is
            // checked inside the event.
            respawns++;
            Assert.Equal(Vector3.Zero, f.Drone.Body.LinearVelocity);
            Assert.Equal(spawn, f.Drone.Body.Position);
        };
        f.Drone.Crash();
        Assert.Equal(1.5f, f.Drone.RespawnCountdown, 3);
        f.Run(0.5f);
        // A second crash half a second in must neither raise the event again nor restart the
        // countdown: 1.5 - 0.5 leaves 1.0.
        f.Drone.Crash();
        Assert.Equal(1, crashes);
        Assert.Equal(1.0f, f.Drone.RespawnCountdown, 2);
        // Slightly more than the remaining second, so rounding in the countdown can't leave the
        // respawn a frame short.
        f.Run(1.05f);
        Assert.Equal(1, respawns);
        Assert.False(f.Drone.IsCrashed);
        Assert.Equal(0f, f.Drone.RespawnCountdown);
    }

    [Fact]
    public void Without_auto_respawn_the_drone_stays_crashed()
    {
        // With automatic respawn off there is no countdown, and only an explicit Respawn ends the
        // crash.
        using var f = new DroneFixture(new Vector3(0, 10, 0), tune: d => d.autoRespawn = false);
        f.Drone.Crash();
        Assert.Equal(0f, f.Drone.RespawnCountdown);
        f.Run(3f);
        Assert.True(f.Drone.IsCrashed);
        f.Drone.Respawn();
        Assert.False(f.Drone.IsCrashed);
    }

    [Fact]
    public void Hold_after_respawn_freezes_until_the_throttle_rises()
    {
        using var f = new DroneFixture(new Vector3(0, 10, 0));
        f.Drone.HoldAfterRespawn = true;
        var holdingAtEvent = false;
        f.Drone.Respawned += () => holdingAtEvent = f.Drone.IsHolding;
        f.Drone.Respawn();
        Assert.True(holdingAtEvent);
        Assert.Equal(default, f.Drone.Command);

        // A throttle of 0.13 is still too low to release the hold, while 0.14 below is enough. An
        // unheld drone would sink in this second, so the unchanged altitude shows it is frozen.
        f.Run(1f, new DroneCommand(0.13f, 0, 0, 0));
        Assert.True(f.Drone.IsHolding);
        Assert.Equal(10f, f.Drone.Altitude, 3);

        f.Drone.SetCommand(new DroneCommand(0.14f, 0, 0, 0));
        f.Frame();
        Assert.False(f.Drone.IsHolding);
        Assert.False(f.Drone.Body.IsKinematic);
    }

    [Fact]
    public void Set_spawn_alone_never_moves_the_drone()
    {
        using var f = new DroneFixture(new Vector3(0, 10, 0));
        f.Drone.SetSpawn(new Vector3(50, 50, 50), Quaternion.Identity);
        f.Frame();
        // A jump to the spawn point would put the altitude near 50; one frame of falling leaves it
        // just under 10.
        Assert.True(f.Drone.Altitude < 10.1f);
    }
}
