/*
 * Checks that 200 fixed steps of a running time trial allocate no managed memory on the current
 * thread. The run is started and warmed up first, and the state is checked again afterwards, so
 * that an idle session cannot pass.
 */
using Quarvelline.Gameplay;

namespace Quarvelline.Tests.Gameplay;

public sealed class GameSessionAllocationTests
{
    [Fact]
    public void A_fixed_step_of_a_running_trial_allocates_nothing()
    {
        using var rig = new SessionRig(gateCount: 4, tune: s => s.countdownSeconds = 0f);
        rig.Session.StartTimeTrial(rig.Track);
        rig.FlyZ(0f, 6f);
        Assert.Equal(RaceState.Running, rig.Session.State);
        // Warm up: the step records ghost samples and tests the next gate from here on.
        for (var i = 0; i < 50; i++) rig.Host.StepFixedOnce();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            // Moves from z 6 to 7.99, short of the second gate, so no gate event falls into the
            // measurement.
            rig.Drone.Body.Position = new System.Numerics.Vector3(0f, 1f, 6f + i * 0.01f);
            rig.Host.StepFixedOnce();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(RaceState.Running, rig.Session.State);
        Assert.True(rig.Session.Timer!.Started);
        Assert.Equal(0, allocated);
    }
}
