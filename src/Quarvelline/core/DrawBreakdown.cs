using System.Globalization;
using System.Numerics;
using System.Text;
using Quarvelline.Engine;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Core;

/// <summary>
/// A measuring switch for map content (`--draw-breakdown`): every frame it goes over what the main camera's view
/// draws, with the renderer's own tests (enabled, on the camera's layers, bounds in the view), and adds up the
/// triangles and batches by the kit part that made them (tree, building, lamp..., with its level of detail or
/// detail importance), by the section of the map's description that placed them and by the kind of merged mesh
/// (material and level of detail or detail layer). Every few seconds and at the
/// end it logs the averages per frame ("[Draws] ..."). Off, the maps record nothing and no component runs; on, the
/// frame's work allocates nothing once every label has been seen.
/// </summary>
public sealed class DrawBreakdown : Component
{
    /// <summary>Rows shown per table in a report.</summary>
    public const int Rows = 14;

    /// <summary>The tables a label belongs to: the kit part, the map's section, the kind of merged mesh.</summary>
    public const int PartTable = 0, SectionTable = 1, BatchTable = 2;

    /// <summary>Set before a map is built: maps record what their merged meshes hold only while it is on.</summary>
    public static bool IsOn { get; set; }

    /// <summary>Report period, unscaled seconds.</summary>
    public float interval = 5f;

    private static readonly List<string> names = new();
    private static readonly List<int> tableOf = new();
    private static readonly Dictionary<(string, int), int> ids = new();
    private static readonly Tally window = new(), run = new();

    private readonly Dictionary<Material, (int Part, int Batch)> others = new(ReferenceEqualityComparer.Instance);
    private int[] stamp = new int[64];
    private int batchStamp;
    private float windowTime;

    /// <summary>The id of a label in one of the tables, made on first use (while a map is built).</summary>
    public static int Label(string name, int table)
    {
        if (ids.TryGetValue((name, table), out var id)) return id;
        id = names.Count;
        names.Add(name);
        tableOf.Add(table);
        ids[(name, table)] = id;
        return id;
    }

    internal static string NameOf(int label) => names[label];

    /// <summary>Starts the run's averages afresh (the benchmark's warm-up ends).</summary>
    public static void ResetRun() => run.Clear();

    /// <summary>The whole run's averages, or null when nothing was counted.</summary>
    public static string? Summary() => run.Frames == 0 ? null : run.Format("run");

    protected override void OnEnable()
    {
        if (!IsOn) Enabled = false;
        windowTime = 0f;
        window.Clear();
    }

    protected override void OnUpdate()
    {
        if (!IsOn) return;
        var cam = Camera.Main;
        if (cam is null) return;
        Count(cam);
        windowTime += Time.UnscaledDeltaTime;
        if (windowTime >= interval)
        {
            Log.Info(window.Format("last " + windowTime.ToString("0", CultureInfo.InvariantCulture) + " s"));
            window.Clear();
            windowTime = 0f;
        }
    }

    private void Count(Camera cam)
    {
        var viewProjection = cam.ViewMatrix * cam.DrawnProjection;
        var renderers = MeshRenderer.AllEnabled;
        long tris = 0, drawn = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.DrawnOnLayers(cam.CullingMask)) continue;
            var mesh = r.Mesh!;
            if (!ClipBox.Intersects(mesh.BoundsMin, mesh.BoundsMax, r.Transform.LocalToWorldMatrix * viewProjection)) continue;

            drawn++;
            tris += mesh.TriangleCount;
            batchStamp++;
            var contents = r.GameObject.GetComponent<DrawContents>();
            if (contents is null)
            {
                var (part, kind) = Other(r.SharedMaterial!);
                Add(part, mesh.TriangleCount);
                Add(kind, mesh.TriangleCount);
                continue;
            }
            if (contents.Kind >= 0) Add(contents.Kind, mesh.TriangleCount);
            var parts = contents.Parts;
            for (var k = 0; k < parts.Length; k++)
            {
                Add(parts[k], contents.Triangles[k]);
                Add(contents.Sections[k], contents.Triangles[k]);
            }
        }
        window.EndFrame(drawn, tris, RenderStats.Batches, RenderStats.Triangles);
        run.EndFrame(drawn, tris, RenderStats.Batches, RenderStats.Triangles);
    }

    private void Add(int label, int triangles)
    {
        if (label >= stamp.Length) Array.Resize(ref stamp, Math.Max(label + 1, stamp.Length * 2));
        var batch = stamp[label] != batchStamp;
        stamp[label] = batchStamp;
        window.Add(label, triangles, batch);
        run.Add(label, triangles, batch);
    }

    // Meshes the kit did not merge (water, gates, the drone, moving props) count under their material's name.
    private (int Part, int Batch) Other(Material material)
    {
        if (!others.TryGetValue(material, out var ids))
            others[material] = ids = (Label("other " + material.Name, PartTable), Label("other " + material.Name, BatchTable));
        return ids;
    }

    /// <summary>Sums per label over a stretch of frames.</summary>
    private sealed class Tally
    {
        private long[] triangles = new long[64], batches = new long[64];
        private int[] order = new int[64];
        private long[] keys = new long[64];
        public int Frames;
        private long drawn, tris, rendererBatches, rendererTris;

        public void Clear()
        {
            Array.Clear(triangles);
            Array.Clear(batches);
            Frames = 0;
            drawn = tris = rendererBatches = rendererTris = 0;
        }

        public void Add(int label, int count, bool newBatch)
        {
            if (label >= triangles.Length)
            {
                var n = Math.Max(label + 1, triangles.Length * 2);
                Array.Resize(ref triangles, n);
                Array.Resize(ref batches, n);
                Array.Resize(ref order, n);
                Array.Resize(ref keys, n);
            }
            triangles[label] += count;
            if (newBatch) batches[label]++;
        }

        public void EndFrame(long batchCount, long triangleCount, long rendererBatchCount, long rendererTriangleCount)
        {
            Frames++;
            drawn += batchCount;
            tris += triangleCount;
            rendererBatches += rendererBatchCount;
            rendererTris += rendererTriangleCount;
        }

        public string Format(string span)
        {
            var f = Math.Max(1, Frames);
            var s = new StringBuilder();
            s.Append(CultureInfo.InvariantCulture,
                $"[Draws] {span}, {Frames} frames: {tris / 1000.0 / f:0.0}k tris in {drawn / (double)f:0} batches a frame (the renderer's count, sky, particles and interface included: {rendererTris / 1000.0 / f:0.0}k in {rendererBatches / (double)f:0})");
            Table(s, "parts", PartTable, f);
            Table(s, "sections", SectionTable, f);
            Table(s, "batches", BatchTable, f);
            return s.ToString();
        }

        private void Table(StringBuilder s, string title, int table, int frames)
        {
            var n = 0;
            for (var i = 0; i < names.Count && i < triangles.Length; i++)
            {
                if (tableOf[i] != table || triangles[i] == 0) continue;
                order[n] = i;
                keys[n] = -triangles[i];
                n++;
            }
            Array.Sort(keys, order, 0, n);
            s.Append("\n[Draws]   ").Append(title).Append(':');
            long rest = 0;
            for (var j = 0; j < n; j++)
            {
                var i = order[j];
                if (j >= Rows)
                {
                    rest += triangles[i];
                    continue;
                }
                s.Append(CultureInfo.InvariantCulture, $" {names[i]} {triangles[i] / 1000.0 / frames:0.00}k/{batches[i] / (double)frames:0.#}");
                s.Append(j + 1 < n ? ',' : ' ');
            }
            if (rest > 0) s.Append(CultureInfo.InvariantCulture, $" the rest {rest / 1000.0 / frames:0.00}k");
        }
    }
}
