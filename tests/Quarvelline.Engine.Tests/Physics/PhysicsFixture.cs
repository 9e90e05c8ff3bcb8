/*
 * Sets up a TestHost for physics tests and builds the objects they need. The constructor gives
 * host frames and fixed steps the same length, which is what lets Step count physics steps by
 * counting frames. Body, StaticBox and Ground create GameObjects that the next steps simulate.
 * Disposing the fixture disposes the host, so nothing taken from it should be used afterwards.
 */
using System.Numerics;
using Quarvelline.Engine.Physics;
using Quarvelline.TestSupport;

namespace Quarvelline.Engine.Tests.Physics;

/// <summary>A headless host stepping physics at 120 Hz, with helpers to place bodies and ground.</summary>
public sealed class PhysicsFixture : IDisposable
{
    public const float Dt = 1f / 120f;

    public PhysicsFixture()
    {
        Host = new TestHost(Dt);
        // The fixed step is static state shared with other hosts, so it is set for each fixture
        // and not assumed.
        Time.FixedDeltaTime = Dt;
    }

    public TestHost Host { get; }
    public PhysicsWorld World => Host.Physics;

    /// <summary>One frame holding exactly one fixed step.</summary>
    public void Step(int steps = 1)
    {
        Host.Frames(steps);
    }

    /// <summary>
    /// A null size means a unit cube; position is its centre.
    /// </summary>
    public RigidBody Body(Vector3 position, Vector3? size = null, float mass = 1f, bool gravity = true)
    {
        var go = new GameObject("Body");
        go.Transform.Position = position;
        var body = go.AddComponent<RigidBody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        go.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        return body;
    }

    public BoxCollider StaticBox(Vector3 center, Vector3 size)
    {
        var go = new GameObject("Static");
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A flat floor whose top is at y = 0, of the given kind.</summary>
    public Collider Ground(string kind)
    {
        switch (kind)
        {
            case "box":
                return StaticBox(new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
            case "heightfield":
            {
                var go = new GameObject("Terrain");
                // Heights run from the corner at the object's position: 11 samples make 10 cells
                // of 4 m, so the field covers -20 to 20 on both axes. The new array is all zeros,
                // which makes it flat at y = 0.
                go.Transform.Position = new Vector3(-20, 0, -20);
                var heights = new float[11, 11];
                var field = go.AddComponent<HeightfieldCollider>();
                field.SetHeights(heights, 4f);
                return field;
            }
            // Any other name, even a misspelt one, ends up here and gives the mesh.
            default:
            {
                var go = new GameObject("Mesh");
                var mesh = go.AddComponent<MeshCollider>();
                // Both triangles are wound so that their right-hand normal is +Y; reversing the
                // index order would turn them to face down.
                mesh.SetTriangles(
                    new[] { new Vector3(-20, 0, -20), new Vector3(-20, 0, 20), new Vector3(20, 0, 20), new Vector3(20, 0, -20) },
                    new[] { 0, 1, 2, 0, 2, 3 });
                return mesh;
            }
        }
    }

    public void Dispose() => Host.Dispose();
}
