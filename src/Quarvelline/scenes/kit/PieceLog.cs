using System.Diagnostics;
using System.Numerics;
using Quarvelline.Core;
using Quarvelline.Engine.Rendering;
using Quarvelline.Scenes.Maps;

namespace Quarvelline.Scenes.Kit;

/// <summary>
/// While the draw breakdown is on: notes, for every piece a map adds, which kit part made it and which section of
/// the map's description placed it (read from the call stack, so maps need no labels), and hands each merged mesh
/// its list of labelled triangles.
/// </summary>
internal sealed class PieceLog
{
    private readonly record struct Key(Material Material, int CellX, int CellZ, int Group);

    private readonly CellBatches batches;
    private readonly Dictionary<Key, List<(int Part, int Section, int Triangles)>> runs = new();
    private readonly List<Key> order = new();
    private readonly Dictionary<Key, int> kinds = new();
    private readonly Dictionary<(string, int), int> partIds = new();

    public PieceLog(CellBatches batches) => this.batches = batches;

    public void Record(Mesh mesh, in Matrix4x4 transform, Material material, int group, string groupName)
    {
        if (mesh.VertexCount == 0) return;
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, transform);
        var (cx, cz) = float.IsFinite(centre.X) && float.IsFinite(centre.Y) && float.IsFinite(centre.Z) ? batches.CellOf(centre) : (0, 0);
        var key = new Key(material, cx, cz, group);
        if (!runs.TryGetValue(key, out var list))
        {
            runs[key] = list = new();
            order.Add(key);
            kinds[key] = DrawBreakdown.Label(material.Name + groupName, DrawBreakdown.BatchTable);
        }
        var (part, section) = Caller();
        if (!partIds.TryGetValue((part, group), out var partId))
            partIds[(part, group)] = partId = DrawBreakdown.Label(part + groupName, DrawBreakdown.PartTable);
        var sectionId = DrawBreakdown.Label(section, DrawBreakdown.SectionTable);
        if (list.Count > 0 && list[^1].Part == partId && list[^1].Section == sectionId)
            list[^1] = (partId, sectionId, list[^1].Triangles + mesh.TriangleCount);
        else list.Add((partId, sectionId, mesh.TriangleCount));
    }

    /// <summary>Gives each merged mesh (in the order they were made) its runs of labelled triangles.</summary>
    public void Attach(List<CellBatch> made)
    {
        var next = 0;
        foreach (var key in order)
        {
            var list = runs[key];
            var index = 0;
            var left = list.Count > 0 ? list[0].Triangles : 0;
            var name = key.Material.Name;
            while (index < list.Count && next < made.Count && Matches(made[next], key, name))
            {
                var b = made[next++];
                var need = b.Renderer.Mesh?.TriangleCount ?? 0;
                var held = new List<(int, int, int)>();
                while (need > 0 && index < list.Count)
                {
                    var take = Math.Min(need, left);
                    held.Add((list[index].Part, list[index].Section, take));
                    need -= take;
                    left -= take;
                    if (left == 0 && ++index < list.Count) left = list[index].Triangles;
                }
                // A mesh that does not add up is left unlabelled rather than labelled wrong.
                if (need == 0) b.Object.AddComponent<DrawContents>().Set(held, kinds[key]);
            }
        }
        runs.Clear();
        order.Clear();
        kinds.Clear();
    }

    private static bool Matches(CellBatch b, Key key, string name) =>
        b.CellX == key.CellX && b.CellZ == key.CellZ && b.Group == key.Group
        && b.Renderer.SharedMaterial is { } m && m.Name.StartsWith(name, StringComparison.Ordinal);

    /// <summary>The outermost kit method on the stack and the map method that called it.</summary>
    private static (string Part, string Section) Caller()
    {
        var trace = new StackTrace(2, false);
        string part = "(kit)", section = "(kit)";
        for (var i = 0; i < trace.FrameCount; i++)
        {
            var method = trace.GetFrame(i)?.GetMethod();
            var type = method?.DeclaringType;
            if (type is null) continue;
            var outer = type;
            while (outer.DeclaringType is not null) outer = outer.DeclaringType;
            if (outer == typeof(MapBuilder))
            {
                part = Clean(method!.Name);
                continue;
            }
            if (type.Namespace == typeof(MapBuilder).Namespace) continue;
            // Pieces the kit places itself (a track's gates) are named by the method that placed them.
            section = type.Namespace == typeof(MapList).Namespace ? Clean(method!.Name) : "(" + Clean(method!.Name) + ")";
            break;
        }
        return (part, section);
    }

    // Local functions and lambdas: "<Describe>g__Alley|12_0" reads "Alley", "<Describe>b__3_0" reads "Describe".
    private static string Clean(string name)
    {
        if (!name.StartsWith('<')) return name;
        var local = name.IndexOf(">g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            var end = name.IndexOf('|', local);
            return end > local ? name[(local + 4)..end] : name;
        }
        var close = name.IndexOf('>');
        return close > 1 ? name[1..close] : name;
    }
}
