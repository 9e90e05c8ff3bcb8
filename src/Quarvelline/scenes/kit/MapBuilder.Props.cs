using System.Numerics;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Scenes.Kit;

public sealed partial class MapBuilder
{
    private static readonly Mesh UnitSphere = MeshBuilder.Sphere(0.5f, 8, 5);
    private static readonly Mesh LowSphere = MeshBuilder.Sphere(0.5f, 5, 3);

    public static readonly Color Bark = new(0.42f, 0.3f, 0.2f);
    public static readonly Color Metal = new(0.55f, 0.57f, 0.6f);
    public static readonly Color DarkMetal = new(0.28f, 0.29f, 0.31f);
    public static readonly Color Wood = new(0.55f, 0.4f, 0.26f);
    public static readonly Color LampLight = new(1f, 0.9f, 0.6f);

    /// <summary>A sphere-ish blob (a crown, a bush, a rock) of the given size centred at <paramref name="center"/>.</summary>
    public void Blob(Vector3 center, Vector3 size, Color color, float yaw = 0f, bool solid = false)
    {
        var mesh = group == FarGroup ? LowSphere : UnitSphere;
        var rotation = Rotation3.Euler(0f, yaw, 0f);
        Add(mesh, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), color, scenery);
        if (solid && !InDetail) SolidBox(center, size * 0.72f, rotation);
    }

    /// <summary>
    /// A tree of the species standing at (x, z), about <paramref name="height"/> m tall (0: the species' usual
    /// height), solid at trunk and crown; a coarser version shows it far away.
    /// </summary>
    public void Tree(TreeSpecies species, float x, float z, float height = 0f)
    {
        var h = height > 0f ? height : species switch
        {
            TreeSpecies.Spruce => 9f,
            TreeSpecies.Fir => 11f,
            TreeSpecies.Oak => 8f,
            TreeSpecies.Birch => 9f,
            TreeSpecies.Pine => 13f,
            _ => 8f,
        };
        // A stable small variation by position, so the same map always grows the same trees.
        var v = Hash(x, z);
        var foot = OnGround(x, z, -0.2f);
        using (Near()) TreeShape(species, foot, h, v, solid: true);
        using (Far()) TreeShape(species, foot, h, v, solid: false);
    }

    private void TreeShape(TreeSpecies species, Vector3 foot, float h, float v, bool solid)
    {
        var up = Vector3.UnitY;
        // Far away a conifer's lowest crown reaches down over its short trunk, which is left out.
        var far = group == FarGroup;
        switch (species)
        {
            case TreeSpecies.Spruce:
                TreeTrunk(foot, 0.22f, h * 0.3f, Bark, solid, farToo: false);
                if (far) TreeCone(foot, h * 0.2f, h * 1.02f, Shade(new Color(0.16f, 0.34f, 0.2f), v), solid);
                else TreeCone(foot + up * (h * 0.2f), h * 0.2f, h * 0.82f, Shade(new Color(0.16f, 0.34f, 0.2f), v), solid);
                break;
            case TreeSpecies.Fir:
                TreeTrunk(foot, 0.2f, h * 0.3f, Bark, solid, farToo: false);
                if (far) TreeCone(foot, h * 0.17f, h * 0.68f, Shade(new Color(0.14f, 0.3f, 0.22f), v), solid);
                else TreeCone(foot + up * (h * 0.18f), h * 0.17f, h * 0.5f, Shade(new Color(0.14f, 0.3f, 0.22f), v), solid);
                TreeCone(foot + up * (h * 0.5f), h * 0.12f, h * 0.52f, Shade(new Color(0.16f, 0.33f, 0.23f), v), solid);
                break;
            case TreeSpecies.Oak:
                TreeTrunk(foot, 0.32f, h * 0.45f, Bark, solid);
                TreeBlob(foot + up * (h * 0.62f), new Vector3(h * 0.75f, h * 0.55f, h * 0.7f), Shade(new Color(0.27f, 0.46f, 0.2f), v), v * 90f, solid);
                if (group != FarGroup) TreeBlob(foot + up * (h * 0.8f) + new Vector3(h * 0.12f, 0f, -h * 0.08f), new Vector3(h * 0.45f, h * 0.35f, h * 0.45f), Shade(new Color(0.3f, 0.5f, 0.22f), v), 0f, false);
                break;
            case TreeSpecies.Birch:
                TreeTrunk(foot, 0.16f, h * 0.55f, new Color(0.9f, 0.88f, 0.84f), solid);
                TreeBlob(foot + up * (h * 0.66f), new Vector3(h * 0.36f, h * 0.62f, h * 0.36f), Shade(new Color(0.42f, 0.62f, 0.26f), v), 0f, solid);
                break;
            case TreeSpecies.Pine:
                TreeTrunk(foot, 0.24f, h * 0.75f, new Color(0.5f, 0.33f, 0.22f), solid);
                TreeBlob(foot + up * (h * 0.82f), new Vector3(h * 0.38f, h * 0.26f, h * 0.38f), Shade(new Color(0.2f, 0.38f, 0.2f), v), v * 90f, solid);
                break;
            default:
                // Palm: a trunk and a flat star of fronds.
                TreeTrunk(foot, 0.2f, h * 0.92f, new Color(0.6f, 0.47f, 0.32f), solid);
                var top = foot + up * (h * 0.92f);
                var green = Shade(new Color(0.25f, 0.55f, 0.2f), v);
                for (var i = 0; i < 6; i++)
                {
                    var r = Rotation3.Euler(-18f, v * 60f + i * 60f, 0f);
                    var center = top + Vector3.Transform(new Vector3(0f, 0f, h * 0.22f), r);
                    Box(center, new Vector3(h * 0.12f, 0.08f, h * 0.44f), green, r, solid: false);
                }
                if (solid) SolidBox(top, new Vector3(h * 0.4f, 0.6f, h * 0.4f), Quaternion.Identity);
                break;
        }
    }

    // A rock is a chunky blob of few faces, its bottom cap in the ground; a bush a blob of few faces.
    private static readonly Mesh RockMesh = OpenBlob(6, 3), BushMesh = MeshBuilder.Sphere(0.5f, 6, 3);

    /// <summary>A rock: solid, unless added inside a <see cref="Detail"/> scope as pebble-sized dressing.</summary>
    public void Rock(float x, float z, float size, Color? color = null)
    {
        var v = Hash(x, z);
        var c = Shade(color ?? new Color(0.52f, 0.52f, 0.5f), v);
        // Sunk until the edge of its missing bottom lies in the ground.
        var center = OnGround(x, z, size * 0.15f);
        var rotation = Rotation3.Euler(0f, v * 180f, 0f);
        var scale = new Vector3(size, size * 0.7f, size * 0.85f);
        Add(RockMesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), c, scenery);
        if (!InDetail) SolidBox(center, scale * 0.72f, rotation);
    }

    /// <summary>A bush: small scenery the detail density may hide (importance 0: always shown .. 1: only at full density).</summary>
    public void Bush(float x, float z, float size = 1.4f, float importance = 0.6f, Color? color = null)
    {
        var v = Hash(x, z);
        using (Detail(importance))
            Add(BushMesh, Matrix4x4.CreateScale(size, size * 0.75f, size) * Matrix4x4.CreateFromQuaternion(Rotation3.Euler(0f, v * 90f, 0f))
                * Matrix4x4.CreateTranslation(OnGround(x, z, size * 0.3f)), Shade(color ?? new Color(0.25f, 0.45f, 0.2f), v), scenery);
    }

    /// <summary>A street lamp with a glowing head.</summary>
    public void Lamp(float x, float z, float height = 4.5f, float yaw = 0f)
    {
        var foot = OnGround(x, z, -0.1f);
        // A six-sided open pole: its top is under the arm, its foot in the ground.
        var pole = foot + new Vector3(0, height / 2f, 0);
        Add(TrunkMesh, Matrix4x4.CreateScale(0.16f, height, 0.16f) * Matrix4x4.CreateTranslation(pole), DarkMetal, scenery);
        SolidBox(pole, new Vector3(0.13f, height, 0.13f), Quaternion.Identity);
        var r = Rotation3.Euler(0f, yaw, 0f);
        Box(foot + new Vector3(0, height, 0) + Vector3.Transform(new Vector3(0, 0, 0.35f), r), new Vector3(0.1f, 0.1f, 0.8f), DarkMetal, r);
        GlowBox(foot + new Vector3(0, height - 0.12f, 0) + Vector3.Transform(new Vector3(0, 0, 0.65f), r), new Vector3(0.32f, 0.14f, 0.32f), LampLight, 0.9f, r, solid: false);
    }

    /// <summary>A park bench facing along <paramref name="yaw"/>; drawn near the camera only, solid everywhere.</summary>
    public void Bench(float x, float z, float yaw = 0f)
    {
        using var near = Near();
        var r = Rotation3.Euler(0f, yaw, 0f);
        var foot = OnGround(x, z);
        Vector3 P(float px, float py, float pz) => foot + Vector3.Transform(new Vector3(px, py, pz), r);
        Box(P(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), Wood, r);
        Box(P(0, 0.8f, -0.25f), new Vector3(1.8f, 0.4f, 0.06f), Wood, r);
        Box(P(-0.8f, 0.22f, 0), new Vector3(0.06f, 0.45f, 0.45f), DarkMetal, r, solid: false);
        Box(P(0.8f, 0.22f, 0), new Vector3(0.06f, 0.45f, 0.45f), DarkMetal, r, solid: false);
    }

    /// <summary>A fence of posts and two rails from one ground point to another.</summary>
    public void Fence(Vector2 from, Vector2 to, float height = 1.1f, Color? color = null)
    {
        var c = color ?? Wood;
        var d = to - from;
        var length = d.Length();
        if (length < 0.1f) return;
        var yaw = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
        var r = Rotation3.Euler(0f, yaw, 0f);
        var posts = Math.Max(1, (int)MathF.Ceiling(length / 3f));
        for (var i = 0; i <= posts; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)posts);
            Box(OnGround(p.X, p.Y, height / 2f - 0.1f), new Vector3(0.12f, height + 0.2f, 0.12f), c, r, solid: false);
        }
        var mid = (from + to) / 2f;
        var g = (GroundAt(from.X, from.Y) + GroundAt(to.X, to.Y)) / 2f;
        var pitch = MathF.Atan2(GroundAt(to.X, to.Y) - GroundAt(from.X, from.Y), length) * -180f / MathF.PI;
        var rail = Rotation3.Euler(pitch, yaw, 0f);
        Box(new Vector3(mid.X, g + height * 0.85f, mid.Y), new Vector3(0.06f, 0.1f, length), c, rail, solid: false);
        Box(new Vector3(mid.X, g + height * 0.45f, mid.Y), new Vector3(0.06f, 0.1f, length), c, rail, solid: false);
        // One solid slab for the whole run.
        SolidBox(new Vector3(mid.X, g + height / 2f, mid.Y), new Vector3(0.12f, height, length), rail);
    }

    /// <summary>A beach or café umbrella: a pole and a shallow cone canopy.</summary>
    public void Umbrella(float x, float z, Color canopy, float height = 2.4f)
    {
        var foot = OnGround(x, z, -0.1f);
        // A pole this thin reads the same square: a box is a third of a round pole's faces.
        Box(foot + new Vector3(0, height / 2f, 0), new Vector3(0.07f, height, 0.07f), new Color(0.9f, 0.9f, 0.88f), 0f);
        Cone(foot + new Vector3(0, height - 0.35f, 0), 1.3f, 0.55f, canopy, solid: true);
    }

    /// <summary>A shipping container (2.44 x 2.6 x 6.06 m) standing on <paramref name="basePoint"/>, its long side along the heading.</summary>
    public void Container(Vector3 basePoint, float yaw, Color color)
    {
        var r = Rotation3.Euler(0f, yaw, 0f);
        var center = basePoint + new Vector3(0, 1.3f, 0);
        Mesh(ContainerMesh, Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(center), color with { A = 1f });
        SolidBox(center, new Vector3(2.44f, 2.6f, 6.06f), r);
    }

    // A container's box without its bottom (it stands on the ground or on another), and a darker door frame just
    // proud of each end, which reads as a container at a glance.
    private static readonly Mesh ContainerMesh = MakeContainer();

    private static Mesh MakeContainer()
    {
        var b = new MeshBuilder();
        var body = WithoutUnderside(MeshBuilder.Box(new Vector3(2.44f, 2.6f, 6.06f)));
        b.Append(body, Matrix4x4.Identity, Color.White);
        b.CurrentColor = new Color(0.6f, 0.6f, 0.6f);
        const float x = 1.25f, y = 1.33f, z = 3.04f;
        b.Quad(new Vector3(-x, -y, z), new Vector3(x, -y, z), new Vector3(x, y, z), new Vector3(-x, y, z));
        b.Quad(new Vector3(x, -y, -z), new Vector3(-x, -y, -z), new Vector3(-x, y, -z), new Vector3(x, y, -z));
        return b.ToMesh("Container");
    }

    /// <summary>A plain pole (a mast, a post) of the given height and radius.</summary>
    public void Pole(float x, float z, float height, float radius = 0.15f, Color? color = null)
        => Cylinder(OnGround(x, z, -0.2f), radius, height + 0.2f, color ?? Metal);

    /// <summary>A power or telegraph pole with a cross-arm across <paramref name="yaw"/>.</summary>
    public void PowerPole(float x, float z, float yaw = 0f, float height = 9f)
    {
        Pole(x, z, height, 0.14f, Wood);
        var r = Rotation3.Euler(0f, yaw, 0f);
        Box(OnGround(x, z, height - 0.6f), new Vector3(2.2f, 0.14f, 0.14f), Wood, r);
    }

    /// <summary>A pole in red and white bands, easy to read at speed (slalom, markers).</summary>
    public void BandedPole(Vector3 basePoint, float height = 4.8f, float radius = 0.16f, int bands = 4)
    {
        var band = height / bands;
        for (var i = 0; i < bands; i++)
            Cylinder(basePoint + new Vector3(0, i * band, 0), radius, band, i % 2 == 0 ? Palette.PoleRed : Palette.PoleWhite, solid: false);
        SolidBox(basePoint + new Vector3(0, height / 2f, 0), new Vector3(radius * 1.6f, height, radius * 1.6f), Quaternion.Identity);
    }

    private static Color Shade(Color c, float v) => (c * (0.9f + v * 0.2f)) with { A = 1f };

    /// <summary>A value in 0..1 that depends only on the position.</summary>
    internal static float Hash(float x, float z)
    {
        var h = MathF.Sin(x * 12.9898f + z * 78.233f) * 43758.547f;
        return h - MathF.Floor(h);
    }
}
