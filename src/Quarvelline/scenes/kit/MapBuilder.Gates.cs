using System.Globalization;
using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.Gameplay;

namespace Quarvelline.Scenes.Kit;

public sealed partial class MapBuilder
{
    private static readonly Dictionary<(float, float, float, float), Mesh> highlightMeshes = new();
    private readonly Material highlightMaterial = Palette.GateHighlight();

    /// <summary>
    /// A gate: a solid frame of bars round the opening on two legs down to its foot (merged with the map), and the
    /// opening itself with its highlight as its own object, so it can show its race role.
    /// </summary>
    public Gate Gate(GatePlan plan, GateStyle? style = null, bool first = false, string? name = null, Transform? parent = null)
    {
        var s = style ?? GateStyle.Default;
        var rotation = plan.Rotation;
        var color = first ? s.First : s.Frame;
        float w = plan.Width, h = plan.Height, b = plan.Bottom, bar = s.Bar;
        Vector3 P(float x, float y) => plan.Foot + Vector3.Transform(new Vector3(x, y, 0f), rotation);
        var legHeight = b - bar / 2f;
        if (legHeight > 0.01f)
        {
            var leg = new Vector3(s.LegThickness, legHeight, s.LegThickness);
            Box(P(-(w + bar) / 2f, legHeight / 2f), leg, s.Legs, rotation);
            Box(P((w + bar) / 2f, legHeight / 2f), leg, s.Legs, rotation);
        }
        var across = new Vector3(w + 2f * bar, bar, bar);
        var upright = new Vector3(bar, h + bar, bar);
        GlowBox(P(0f, b - bar / 2f), across, color, s.Glow, rotation);
        GlowBox(P(0f, b + h + bar / 2f), across, color, s.Glow, rotation);
        GlowBox(P(-(w + bar) / 2f, b + h / 2f), upright, color, s.Glow, rotation);
        GlowBox(P((w + bar) / 2f, b + h / 2f), upright, color, s.Glow, rotation);

        var gateObject = new GameObject(name ?? "Gate " + gates.Count.ToString(CultureInfo.InvariantCulture), parent ?? GatesRoot.Transform);
        gateObject.Transform.SetPositionAndRotation(plan.Foot, rotation);
        var highlightObject = new GameObject("Highlight", gateObject.Transform);
        var highlight = highlightObject.AddComponent<MeshRenderer>();
        highlight.Mesh = HighlightMesh(w, h, b, bar);
        highlight.SharedMaterial = highlightMaterial;
        highlight.CastShadows = false;
        highlight.Enabled = false;
        var gate = gateObject.AddComponent<Gate>();
        gate.Configure(w, b, h, highlight);
        gates.Add(gate);
        return gate;
    }

    /// <summary>Places a track: its start point, its gates in flying order and the <c>Track</c> that holds them.</summary>
    public Track Track(TrackPlan plan)
    {
        // The session sorts tracks by object name: the number keeps the map's order.
        var trackObject = new GameObject("Track " + (tracks.Count + 1).ToString("00", CultureInfo.InvariantCulture), GatesRoot.Transform);
        var start = AddSpawn("Start " + plan.Id, plan.Start);
        var list = new List<Gate?>(plan.Gates.Count);
        for (var i = 0; i < plan.Gates.Count; i++)
            list.Add(Gate(plan.Gates[i], plan.Style, i == 0, "Gate_" + (i + 1).ToString("00", CultureInfo.InvariantCulture), trackObject.Transform));
        var track = trackObject.AddComponent<Track>();
        track.Configure(plan.Id, plan.Title, start, list);
        tracks.Add(track);
        return track;
    }

    /// <summary>A thin glowing border just inside a gate's bars.</summary>
    private static Mesh HighlightMesh(float w, float h, float y0, float bar)
    {
        lock (highlightMeshes)
        {
            if (highlightMeshes.TryGetValue((w, h, y0, bar), out var mesh)) return mesh;
            const float s = 0.12f;
            var d = bar + 0.04f;
            var b = new MeshBuilder();
            b.AddBox(new Vector3(0, y0 + s / 2f, 0), new Vector3(w, s, d));
            b.AddBox(new Vector3(0, y0 + h - s / 2f, 0), new Vector3(w, s, d));
            b.AddBox(new Vector3(-w / 2f + s / 2f, y0 + h / 2f, 0), new Vector3(s, h, d));
            b.AddBox(new Vector3(w / 2f - s / 2f, y0 + h / 2f, 0), new Vector3(s, h, d));
            return highlightMeshes[(w, h, y0, bar)] = b.ToMesh("Gate Highlight");
        }
    }
}
