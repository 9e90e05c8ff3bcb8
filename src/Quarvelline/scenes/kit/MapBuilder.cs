using System.Numerics;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Physics;
using Quarvelline.Engine.Rendering;
using Quarvelline.Gameplay;
using Quarvelline.Graphics;
using Quarvelline.Maps;

namespace Quarvelline.Scenes.Kit;

/// <summary>
/// What a map's description is written against: the ground, solid and decorative pieces, props, buildings,
/// openings, water, gates, spawn points, moving props and the flyover path. Pieces are merged for drawing by
/// material and area cell as they are added; solid pieces get their collider at once.
/// </summary>
public sealed partial class MapBuilder
{
    /// <summary>Edge of the square area cells static geometry is merged by, m.</summary>
    public const float CellSize = 64f;
    /// <summary>Distance (before the LOD bias) out to which the finer version of trees and buildings shows, m.</summary>
    public const float NearDistance = 110f;

    private const int AlwaysGroup = 0, NearGroup = 1, FarGroup = 2, DetailGroupBase = 10;

    private static readonly Mesh UnitBox = MeshBuilder.Box(Vector3.One);
    // A box standing on the ground or sunk into it never shows its bottom.
    private static readonly Mesh GroundedBox = WithoutUnderside(UnitBox);
    private static readonly Mesh UnitCylinder = MeshBuilder.Cylinder(0.5f, 1f, 10);
    private static readonly Mesh UnitCone = MeshBuilder.Cone(0.5f, 1f, 10);
    private static readonly Mesh LowCylinder = MeshBuilder.Cylinder(0.5f, 1f, 5);
    private static readonly Mesh LowCone = MeshBuilder.Cone(0.5f, 1f, 5);

    private readonly Func<float, float, float> ground;
    private readonly CellBatches batches = new(CellSize);
    private readonly Material scenery = Palette.VertexLit("Scenery");
    private readonly Dictionary<(Color, float), Material> glowing = new();
    private readonly List<SpawnPoint> spawns = new();
    private readonly List<Track> tracks = new();
    private readonly List<Gate> gates = new();
    private readonly List<Vector3> flyover = new();
    private readonly List<Vector3> boundsPoints = new();
    private int group = AlwaysGroup;
    private readonly Dictionary<(int X, int Z), BoxSetCollider> solids = new();
    // Only while the draw breakdown is on: what each merged mesh holds.
    private readonly PieceLog? pieces;

    public MapBuilder(Func<float, float, float> groundHeight)
    {
        ground = groundHeight ?? ((_, _) => 0f);
        Root = new GameObject("Environment");
        Colliders = new GameObject("Colliders", Root.Transform);
        GatesRoot = new GameObject("Gates");
        SpawnsRoot = new GameObject("Spawns");
        if (DrawBreakdown.IsOn) pieces = new PieceLog(batches);
    }

    /// <summary>Parent of the merged geometry, the terrain and every prop.</summary>
    public GameObject Root { get; }
    internal GameObject Colliders { get; }
    internal GameObject GatesRoot { get; }
    internal GameObject SpawnsRoot { get; }

    public IReadOnlyList<SpawnPoint> Spawns => spawns;
    public IReadOnlyList<Track> Tracks => tracks;
    public IReadOnlyList<Gate> AllGates => gates;
    public IReadOnlyList<Vector3> FlyoverPath => flyover;
    /// <summary>A box the map wants inside its bounds whatever its points (the hills a pilot may fly over).</summary>
    public WorldBox? PlayArea { get; set; }
    internal IReadOnlyList<Vector3> BoundsPoints => boundsPoints;

    /// <summary>Ground height at a world point.</summary>
    public float GroundAt(float x, float z) => ground(x, z);

    /// <summary>A point on the ground (plus <paramref name="lift"/> m).</summary>
    public Vector3 OnGround(float x, float z, float lift = 0f) => new(x, ground(x, z) + lift, z);

    // ---- plain pieces ----

    /// <summary>A box of the given size centred at <paramref name="center"/>, turned by <paramref name="yaw"/> degrees.</summary>
    public void Box(Vector3 center, Vector3 size, Color color, float yaw = 0f, bool solid = true)
        => Box(center, size, color, Rotation3.Euler(0f, yaw, 0f), solid);

    public void Box(Vector3 center, Vector3 size, Color color, Quaternion rotation, bool solid = true)
    {
        Add(Grounded(center, size, rotation) ? GroundedBox : UnitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), color, scenery);
        if (solid) SolidBox(center, size, rotation);
    }

    /// <summary>Whether an upright box's bottom lies at or below the ground under all its corners.</summary>
    private bool Grounded(Vector3 center, Vector3 size, Quaternion rotation)
    {
        if (MathF.Abs(rotation.X) > 1e-4f || MathF.Abs(rotation.Z) > 1e-4f) return false;
        var bottom = center.Y - size.Y / 2f;
        for (var k = 0; k < 4; k++)
        {
            var corner = center + Vector3.Transform(new Vector3((k & 1) == 0 ? -size.X / 2f : size.X / 2f, 0f, (k & 2) == 0 ? -size.Z / 2f : size.Z / 2f), rotation);
            if (bottom > ground(corner.X, corner.Z) + 0.02f) return false;
        }
        return true;
    }

    /// <summary>A mesh without its faces that look straight down (a bottom in the ground, a crown's underside).</summary>
    internal static Mesh WithoutUnderside(Mesh mesh)
    {
        var b = new MeshBuilder();
        var v = mesh.Vertices;
        var c = mesh.Colors;
        var idx = mesh.Indices;
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            var (p0, p1, p2) = (v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]);
            var n = Vector3.Cross(p1 - p0, p2 - p0);
            if (n.LengthSquared() > 0f && Vector3.Normalize(n).Y < -0.999f) continue;
            b.CurrentColor = idx[i] < c.Length ? c[idx[i]] : Color.White;
            b.Triangle(p0, p1, p2);
        }
        return b.ToMesh(mesh.Name);
    }

    /// <summary>A box that glows in its colour (gates, signs, lamps).</summary>
    public void GlowBox(Vector3 center, Vector3 size, Color color, float glow, Quaternion rotation, bool solid = true)
    {
        Add(UnitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), color, Glowing(color, glow));
        if (solid) SolidBox(center, size, rotation);
    }

    /// <summary>An upright cylinder standing on <paramref name="basePoint"/>; solid as a box a little inside its outline.</summary>
    public void Cylinder(Vector3 basePoint, float radius, float height, Color color, bool solid = true)
    {
        var center = basePoint + new Vector3(0, height / 2f, 0);
        Add(group == FarGroup ? LowCylinder : UnitCylinder, Matrix4x4.CreateScale(radius * 2f, height, radius * 2f) * Matrix4x4.CreateTranslation(center), color, scenery);
        if (solid) SolidBox(center, new Vector3(radius * 1.6f, height, radius * 1.6f), Quaternion.Identity);
    }

    /// <summary>A cone (a crown, a roof tip) standing on <paramref name="basePoint"/>; decorative unless solid.</summary>
    public void Cone(Vector3 basePoint, float radius, float height, Color color, bool solid = false)
    {
        var center = basePoint + new Vector3(0, height / 2f, 0);
        Add(group == FarGroup ? LowCone : UnitCone, Matrix4x4.CreateScale(radius * 2f, height, radius * 2f) * Matrix4x4.CreateTranslation(center), color, scenery);
        if (solid) SolidBox(center + new Vector3(0, -0.15f * height, 0), new Vector3(radius * 1.2f, height * 0.7f, radius * 1.2f), Quaternion.Identity);
    }

    /// <summary>Any mesh under a transform, merged like the rest (its own vertex colours tinted).</summary>
    public void Mesh(Mesh mesh, Matrix4x4 transform, Color tint) => Add(mesh, transform, tint, scenery);

    /// <summary>An invisible solid box (the walls of a shape drawn another way).</summary>
    public void SolidBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        // One collider per area cell holds all the solid boxes standing in it.
        var cell = batches.CellOf(center);
        if (!solids.TryGetValue(cell, out var set))
        {
            var go = new GameObject($"Solids {cell.X},{cell.Z}", Colliders.Transform);
            solids[cell] = set = go.AddComponent<BoxSetCollider>();
        }
        set.Add(center, size, rotation);
    }

    /// <summary>
    /// Pieces added inside the scope are small scenery that the detail-density setting may hide: they are merged
    /// apart by importance (0: always shown, 1: only at full density) and never solid, so hiding them opens no
    /// invisible obstacle.
    /// </summary>
    public IDisposable Detail(float importance)
    {
        var v = Math.Clamp(float.IsNaN(importance) ? 0.5f : importance, 0f, 1f);
        return new GroupScope(this, DetailGroupBase + (int)MathF.Round(v * 10f));
    }

    /// <summary>Pieces added inside the scope show only near the camera (the finer version of a thing).</summary>
    public IDisposable Near() => new GroupScope(this, NearGroup);

    /// <summary>Pieces added inside the scope show only beyond <see cref="NearDistance"/> (the coarse version).</summary>
    public IDisposable Far() => new GroupScope(this, FarGroup);

    internal bool InDetail => group >= DetailGroupBase;

    private void Add(Mesh mesh, in Matrix4x4 transform, Color color, Material material)
    {
        batches.Add(mesh, transform, color, material, group);
        pieces?.Record(mesh, transform, material, group, GroupName(group));
    }

    private static string GroupName(int group) => group switch
    {
        AlwaysGroup => "",
        NearGroup => " near",
        FarGroup => " far",
        _ => $" detail {(group - DetailGroupBase) / 10f:0.0}",
    };

    internal Material Glowing(Color color, float glow)
    {
        if (!glowing.TryGetValue((color, glow), out var m))
            glowing[(color, glow)] = m = Palette.Glowing("Glow", color, glow);
        return m;
    }

    private sealed class GroupScope : IDisposable
    {
        private readonly MapBuilder owner;
        private readonly int previous;

        public GroupScope(MapBuilder owner, int group)
        {
            this.owner = owner;
            previous = owner.group;
            owner.group = group;
        }

        public void Dispose() => owner.group = previous;
    }

    // ---- points ----

    /// <summary>A free-flight start point; its name is what the race menu shows: a number or a letter.</summary>
    public SpawnPoint Spawn(string name, SpawnPlan pose)
    {
        if (!IsShortName(name)) throw new ArgumentException($"A start point is named by a number or a letter, not '{name}'.", nameof(name));
        return AddSpawn(name, pose);
    }

    /// <summary>Start point names read the same in every language: one or two digits or Latin capitals.</summary>
    public static bool IsShortName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 2) return false;
        foreach (var c in name)
            if (!(c is >= '0' and <= '9' or >= 'A' and <= 'Z')) return false;
        return true;
    }

    private SpawnPoint AddSpawn(string name, SpawnPlan pose)
    {
        var go = new GameObject(name, SpawnsRoot.Transform);
        go.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        var spawn = go.AddComponent<SpawnPoint>();
        spawns.Add(spawn);
        return spawn;
    }

    /// <summary>The benchmark flyover's closed path through the map's landmarks, in order (at least 3 points).</summary>
    public void Flyover(params Vector3[] waypoints) => flyover.AddRange(waypoints);

    /// <summary>
    /// Where the map's packed picture is taken from (<paramref name="picture"/> empty: the map's own preview; the
    /// loader's splash names its own), looking from <paramref name="position"/> at <paramref name="target"/>.
    /// </summary>
    public PreviewViewpoint PreviewView(Vector3 position, Vector3 target, float fieldOfView = 55f, string picture = "", bool showDrone = false)
    {
        var view = PreviewViewpoint.Create(position, target, fieldOfView, picture);
        view.showDrone = showDrone;
        return view;
    }

    /// <summary>A point the map bounds must hold besides the spawn points, gates and flyover.</summary>
    public void KeepInBounds(Vector3 point) => boundsPoints.Add(point);

    // ---- finishing ----

    /// <summary>Emits the merged geometry: one object per material and cell (and per level of detail or
    /// importance), with the switches for the levels of detail and the detail density.</summary>
    internal void Finish()
    {
        var geometry = new GameObject("Geometry", Root.Transform);
        var made = batches.Emit(geometry);
        pieces?.Attach(made);
        var lods = new Dictionary<(int, int), (List<MeshRenderer> Near, List<MeshRenderer> Far)>();
        foreach (var b in made)
        {
            if (b.Group >= DetailGroupBase)
            {
                b.Object.AddComponent<DetailObject>().Configure((b.Group - DetailGroupBase) / 10f);
                b.Renderer.CastShadows = false;
                continue;
            }
            if (b.Group == AlwaysGroup) continue;
            if (!lods.TryGetValue((b.CellX, b.CellZ), out var lists)) lods[(b.CellX, b.CellZ)] = lists = (new(), new());
            (b.Group == NearGroup ? lists.Near : lists.Far).Add(b.Renderer);
        }
        foreach (var ((cx, cz), lists) in lods)
        {
            var lodObject = new GameObject($"LOD {cx},{cz}", geometry.Transform);
            var lod = lodObject.AddComponent<LodGroup>();
            var c = batches.CenterOf(cx, cz);
            lod.Center = new Vector3(c.X, ground(c.X, c.Y), c.Y);
            lod.AddLevel(NearDistance, lists.Near.ToArray());
            lod.AddLevel(float.PositiveInfinity, lists.Far.ToArray());
        }
    }
}
