/*
 * Checks that the engine's primitive meshes face outward, in both the winding of their triangles
 * and their normals, by comparing each triangle with the direction from the origin to its middle.
 */
using System.Numerics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    public static TheoryData<string> Shapes() => new() { "box", "cylinder", "cone", "sphere" };

    /// <summary>
    /// A name without a case of its own falls through to the sphere, so a new shape needs an arm
    /// here as well as an entry in Shapes.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(1f, 2f, 3f)),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 1f, 10),
        "cone" => MeshBuilder.Cone(0.5f, 1f, 10),
        _ => MeshBuilder.Sphere(0.5f, 8, 5),
    };

    // Back faces are culled, so a primitive wound inside out shows its far inner side and hides its top cap.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_of_a_primitive_faces_away_from_its_centre(string shape)
    {
        var mesh = Make(shape);
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = v[idx[i]], b = v[idx[i + 1]], c = v[idx[i + 2]];
            var winding = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no direction to test, and its near-zero cross
            // product would fail the check below.
            if (winding.LengthSquared() < 1e-12f) continue;
            // The primitives are convex and surround the origin, so the centroid itself points
            // outward.
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(winding, centroid) > 0f, $"{shape}: triangle {i / 3} at {centroid} is wound inward");
            Assert.True(Vector3.Dot(mesh.Normals[idx[i]], centroid) > 0f, $"{shape}: triangle {i / 3} has an inward normal");
        }
    }
}
