using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Physics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Scenes;

/// <summary>Helpers that place solid, static pieces of a map under one root, to be merged for drawing.</summary>
internal sealed class StaticGeometry
{
    private static readonly Mesh UnitBox = MeshBuilder.Box(Vector3.One);
    private static readonly Mesh UnitCylinder = MeshBuilder.Cylinder(0.5f, 1f, 10);
    private static readonly Mesh UnitCone = MeshBuilder.Cone(0.5f, 1f, 10);

    public StaticGeometry(string rootName)
    {
        Root = new GameObject(rootName);
    }

    public GameObject Root { get; }

    /// <summary>A solid box of the given size, centred at <paramref name="center"/>.</summary>
    public GameObject Box(string name, Vector3 center, Vector3 size, Material material, float yawDegrees = 0f, Transform? parent = null, bool solid = true)
    {
        var go = new GameObject(name, parent ?? Root.Transform);
        go.Transform.SetLocalPositionAndRotation(center, Rotation3.Euler(0, yawDegrees, 0));
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = UnitBox;
        r.SharedMaterial = material;
        if (solid) go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>An upright solid cylinder standing on <paramref name="basePoint"/>.</summary>
    public GameObject Cylinder(string name, Vector3 basePoint, float radius, float height, Material material, Color? color = null, bool solid = true)
    {
        var go = new GameObject(name, Root.Transform);
        go.Transform.LocalPosition = basePoint + new Vector3(0, height / 2f, 0);
        go.Transform.LocalScale = new Vector3(radius * 2f, height, radius * 2f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = UnitCylinder;
        r.SharedMaterial = material;
        r.ColorOverride = color;
        // A box a little inside the round outline is close enough for a pole or trunk.
        if (solid) go.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1f, 0.8f);
        return go;
    }

    /// <summary>A cone (tree crown, roof tip) standing on <paramref name="basePoint"/>; decorative unless solid.</summary>
    public GameObject Cone(string name, Vector3 basePoint, float radius, float height, Material material, Color? color = null, bool solid = false)
    {
        var go = new GameObject(name, Root.Transform);
        go.Transform.LocalPosition = basePoint + new Vector3(0, height / 2f, 0);
        go.Transform.LocalScale = new Vector3(radius * 2f, height, radius * 2f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = UnitCone;
        r.SharedMaterial = material;
        r.ColorOverride = color;
        if (solid)
        {
            var c = go.AddComponent<BoxCollider>();
            c.Size = new Vector3(0.6f, 0.7f, 0.6f);
            c.Center = new Vector3(0, -0.15f, 0);
        }
        return go;
    }

    /// <summary>Merges every renderer under the root into a few meshes.</summary>
    public void Merge() => StaticBatcher.Combine(Root);
}
