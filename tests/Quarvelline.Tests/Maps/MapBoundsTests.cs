/*
 * Checks that MapBounds sends a drone back to its spawn once it leaves the box, and when it must
 * keep out of the way. The drone tests place the body by hand, advance one fixed step and count
 * Respawned events; the last one tests WorldBox alone, with no scene.
 */
using System.Numerics;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Maths;
using Quarvelline.Maps;
using Quarvelline.Tests.Drone;

namespace Quarvelline.Tests.Maps;

public sealed class MapBoundsTests
{
    /// <summary>
    /// The rows straddle the faces of the default box: x passes at 199 and fails at 201, y fails at
    /// 76 and passes at -74. The corner row also catches a box that turns with its object: at 45
    /// degrees, (199, -199) would lie about 281 along one local axis, well outside.
    /// </summary>
    [Theory]
    [InlineData(199f, 70f, -199f, false)]
    [InlineData(201f, 0f, 0f, true)]
    [InlineData(0f, 76f, 0f, true)]
    [InlineData(0f, -74f, 0f, false)]
    public void A_drone_outside_the_box_returns_to_its_spawn(float x, float y, float z, bool respawned)
    {
        var spawn = new Vector3(0f, 1f, 0f);
        using var fx = new DroneFixture(spawn);
        var bounds = new GameObject("Bounds").AddComponent<MapBounds>();
        // Turning the bounds object does not turn the box.
        bounds.Transform.Rotation = Rotation3.Euler(0f, 45f, 0f);
        var respawns = 0;
        fx.Drone.Respawned += () => respawns++;
        fx.Frame();

        var p = new Vector3(x, y, z);
        fx.Drone.Body.Position = p;
        // Without leftover speed, one step moves the drone by less than the 0.01 allowed below.
        fx.Drone.Body.LinearVelocity = Vector3.Zero;
        fx.Host.StepFixedOnce();
        Assert.Equal(respawned ? 1 : 0, respawns);
        Assert.True(Vector3.Distance(respawned ? spawn : p, fx.Drone.Body.Position) < 0.01f);
    }

    [Fact]
    public void A_crashed_drone_is_left_to_its_own_respawn_and_no_drone_means_nothing()
    {
        using var fx = new DroneFixture(new Vector3(0f, 1f, 0f));
        var bounds = new GameObject("Bounds").AddComponent<MapBounds>();
        bounds.size = new Vector3(10f);
        fx.Frame();
        var respawns = 0;
        fx.Drone.Respawned += () => respawns++;
        fx.Drone.Crash();
        // The box is 10 wide, so it reaches 5 from its centre and x = 50 is far outside.
        fx.Drone.Body.Position = new Vector3(50f, 1f, 0f);
        fx.Host.StepFixedOnce();
        Assert.Equal(0, respawns);

        bounds.drone = null;
        fx.Drone.Respawn();
        // Counting starts over here, so the explicit Respawn above cannot be taken for one by the
        // bounds.
        respawns = 0;
        fx.Drone.Body.Position = new Vector3(50f, 1f, 0f);
        fx.Host.StepFixedOnce();
        Assert.Equal(0, respawns);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-400f)]
    public void A_broken_size_never_makes_the_whole_map_outside(float sizeX)
    {
        // Taken literally, a negative width puts the minimum above the maximum and NaN fails every
        // comparison, so no point would be inside. The second check shows the sound axes still
        // limit: y = 80 is beyond half of 150.
        var box = new WorldBox(Vector3.Zero, new Vector3(sizeX, 150f, 400f));
        Assert.True(box.Contains(new Vector3(150f, 0f, 0f)));
        Assert.False(box.Contains(new Vector3(0f, 80f, 0f)));
    }
}
