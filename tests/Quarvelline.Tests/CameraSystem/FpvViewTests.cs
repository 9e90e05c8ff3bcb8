using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.Tests.Gameplay;

namespace Quarvelline.Tests.CameraSystem;

public sealed class FpvViewTests
{
    // The renderer's rule: a camera draws the objects on the layers of its culling mask.
    private static string[] Drawn(Camera cam, GameObject root) => root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
        .Where(r => cam.CullingMask == -1 || (cam.CullingMask & (1 << r.GameObject.Layer)) != 0)
        .Select(r => r.GameObject.Name).ToArray();

    // Seen from its own camera, a prop disc is edge-on beside the lens: it would draw as a wedge at each screen edge.
    [Fact]
    public void The_first_person_camera_leaves_out_the_drones_own_props_but_not_the_ghosts()
    {
        using var rig = new SessionRig(gateCount: 2);
        var fpv = rig.Drone.GameObject.GetComponentInChildren<Camera>()!;
        var chase = GameObject.Find("ChaseCamera")!.GetComponent<Camera>()!;

        var fromFpv = Drawn(fpv, rig.Drone.GameObject);
        Assert.Contains("Frame", fromFpv);
        Assert.DoesNotContain(fromFpv, n => n.StartsWith("Prop"));
        Assert.Equal(4, Drawn(chase, rig.Drone.GameObject).Count(n => n.StartsWith("Prop")));
        Assert.Equal(4, Drawn(fpv, rig.Session.GhostObject!).Count(n => n.StartsWith("Prop")));
    }
}
