using System.Numerics;

namespace Quarvelline.Engine.Rendering;

/// <summary>
/// The 2D content of one canvas, drawn over the 3D view at full window resolution. Builders clear and refill it
/// when the content changes; every change bumps <see cref="Version"/>, so the renderer uploads only then.
/// Consecutive shapes with the same texture and clip share one command.
/// </summary>
public sealed class OverlayDrawList
{
    private readonly List<RectI> clipStack = new();
    private int sortOrder;

    public string Name { get; set; } = "Overlay";

    /// <summary>Lower orders are drawn first (further back).</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            Overlay.MarkUnsorted();
        }
    }

    public bool Visible { get; set; } = true;

    public List<OverlayVertex> Vertices { get; } = new();
    public List<int> Indices { get; } = new();
    public List<OverlayDrawCommand> Commands { get; } = new();

    /// <summary>Changes with the content; bump it (or call <see cref="MarkChanged"/>) after editing the lists directly.</summary>
    public int Version { get; set; }

    /// <summary>The scissor now in force, or null for none.</summary>
    public RectI? CurrentClip => clipStack.Count > 0 ? clipStack[^1] : null;

    public void MarkChanged() => Version++;

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
        Commands.Clear();
        clipStack.Clear();
        Version++;
    }

    /// <summary>Clips what follows to <paramref name="rect"/>, inside any clip already in force.</summary>
    public void PushClip(RectI rect)
    {
        var r = clipStack.Count > 0 ? RectI.Intersect(clipStack[^1], rect) : rect;
        if (r.Width < 0 || r.Height < 0) r = new RectI(r.X, r.Y, 0, 0);
        clipStack.Add(r);
    }

    /// <summary>Ends the innermost clip; an unmatched pop does nothing.</summary>
    public void PopClip()
    {
        if (clipStack.Count > 0) clipStack.RemoveAt(clipStack.Count - 1);
    }

    /// <summary>An axis-aligned quad from <paramref name="min"/> to <paramref name="max"/> (window pixels).</summary>
    public void AddQuad(Texture2D? texture, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, uint color)
    {
        AddQuad(texture,
            new OverlayVertex(min, uvMin, color),
            new OverlayVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color),
            new OverlayVertex(max, uvMax, color),
            new OverlayVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color));
    }

    /// <summary>An untextured axis-aligned quad.</summary>
    public void AddQuad(Vector2 min, Vector2 max, uint color) => AddQuad(null, min, max, Vector2.Zero, Vector2.One, color);

    /// <summary>A quad a-b-c-d in order around its edge (either direction; overlays are not culled).</summary>
    public void AddQuad(Texture2D? texture, in OverlayVertex a, in OverlayVertex b, in OverlayVertex c, in OverlayVertex d)
    {
        var start = Indices.Count;
        var i = Vertices.Count;
        Vertices.Add(a); Vertices.Add(b); Vertices.Add(c); Vertices.Add(d);
        Indices.Add(i); Indices.Add(i + 1); Indices.Add(i + 2);
        Indices.Add(i); Indices.Add(i + 2); Indices.Add(i + 3);
        Append(texture, start, 6);
    }

    /// <summary>Triangles whose <paramref name="indices"/> count from the first of <paramref name="vertices"/>.</summary>
    public void AddTriangles(Texture2D? texture, ReadOnlySpan<OverlayVertex> vertices, ReadOnlySpan<int> indices)
    {
        var count = indices.Length - indices.Length % 3;
        if (count == 0 || vertices.Length == 0) return;
        var start = Indices.Count;
        var baseIndex = Vertices.Count;
        foreach (var v in vertices) Vertices.Add(v);
        var added = 0;
        for (var k = 0; k + 2 < count; k += 3)
        {
            int a = indices[k], b = indices[k + 1], c = indices[k + 2];
            // A triangle naming a vertex it was not given is dropped rather than drawing garbage.
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
            Indices.Add(baseIndex + a); Indices.Add(baseIndex + b); Indices.Add(baseIndex + c);
            added += 3;
        }
        if (added > 0) Append(texture, start, added);
        else Version++;
    }

    private void Append(Texture2D? texture, int indexStart, int indexCount)
    {
        var tex = texture ?? Texture2D.White;
        var clip = CurrentClip;
        var n = Commands.Count;
        if (n > 0)
        {
            var last = Commands[n - 1];
            if (ReferenceEquals(last.Texture, tex) && last.Clip == clip && last.IndexStart + last.IndexCount == indexStart)
            {
                Commands[n - 1] = last with { IndexCount = last.IndexCount + indexCount };
                Version++;
                return;
            }
        }
        Commands.Add(new OverlayDrawCommand(tex, indexStart, indexCount, clip));
        Version++;
    }
}
