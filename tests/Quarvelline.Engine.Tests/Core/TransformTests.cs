/*
 * Checks how a child's world pose follows from its parent's, and that reparenting leaves the world
 * pose alone. Both tests build objects inside the GameHost that xUnit creates afresh with each
 * test instance and disposes afterwards.
 */
using System.Numerics;
using Quarvelline.Engine.Maths;

namespace Quarvelline.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly GameHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void World_pose_composes_through_the_hierarchy_and_inverts()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotation3.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        var world = child.Transform.Position;
        // Local (0,0,1) is scaled by 2 to (0,0,2), turned by the 90 degree yaw to (2,0,0), then
        // moved by 10 to (12,0,0).
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), world) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(world)) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, child.Transform.Forward) < 1e-4f);
        var m = child.Transform.LocalToWorldMatrix;
        Assert.True(Vector3.Distance(world, Vector3.Transform(Vector3.Zero, m)) < 1e-4f);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose()
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(-5, 0, 0);
        b.Transform.Rotation = Rotation3.Euler(0, 45, 0);
        a.Transform.SetParent(b.Transform);
        // Position is the world position, so the local one must have been recomputed against b's
        // offset and 45 degree turn.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), a.Transform.Position) < 1e-4f);
        Assert.Same(b.Scene, a.Scene);
        // Once parented, a is reached through b and must leave the scene's root list.
        Assert.DoesNotContain(a, b.Scene.RootObjects);
    }
}
