using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.Maps;

namespace Quarvelline.Gameplay;

/// <summary>
/// A gate: a rectangular opening in the plane z = 0 of the object's own frame (x across, y up, z the direction
/// of flight). It tells whether a segment of the drone's path went through the opening from back to front, and
/// shows its race role by switching and colouring a highlight renderer.
/// </summary>
public sealed class Gate : Component
{
    public static readonly Color NextColor = new(0.2f, 1f, 0.55f, 1f);
    public static readonly Color UpcomingColor = new(0.55f, 0.6f, 0.65f, 1f);

    public float width = 2.6f;
    public float bottom;
    public float height = 2f;
    /// <summary>The renderer that shows the gate's role; without it the gate shows nothing.</summary>
    public MeshRenderer? highlight;

    public float Width => width;
    public float Bottom => bottom;
    public float Height => height;

    public GateState State { get; private set; }

    /// <summary>World position of the opening's centre.</summary>
    public Vector3 Center => Transform.TransformPoint(new Vector3(0f, bottom + height * 0.5f, 0f));

    /// <summary>The direction of flight through the gate, in world space.</summary>
    public Vector3 Forward => Transform.Forward;

    protected override void OnCreate() => SetState(GateState.Idle);

    public void Configure(float openingWidth, float openingBottom, float openingHeight, MeshRenderer? highlightRenderer)
    {
        width = openingWidth;
        bottom = openingBottom;
        height = openingHeight;
        highlight = highlightRenderer;
        // A highlight given after creation shows the state at once.
        SetState(State);
    }

    /// <summary>Whether the world-space segment passes through the opening from back to front.</summary>
    public bool CheckPass(Vector3 from, Vector3 to)
    {
        var t = Transform;
        return Crossing(t.InverseTransformPoint(from), t.InverseTransformPoint(to), width, bottom, bottom + height);
    }

    /// <summary>The pass test for a segment already in gate space; the edges of the opening count as inside.</summary>
    public static bool Crossing(Vector3 a, Vector3 b, float width, float bottom, float top)
    {
        if (!(a.Z < 0f && b.Z >= 0f)) return false;
        var t = Math.Clamp(-a.Z / (b.Z - a.Z), 0f, 1f);
        var x = a.X + (b.X - a.X) * t;
        var y = a.Y + (b.Y - a.Y) * t;
        return MathF.Abs(x) <= width * 0.5f && bottom <= y && y <= top;
    }

    /// <summary>Stores the state and shows it: green for the next gate, grey for the one after, hidden otherwise.</summary>
    public void SetState(GateState state)
    {
        State = state;
        if (!highlight.IsAlive()) return;
        var shown = state is GateState.Next or GateState.Upcoming;
        highlight!.Enabled = shown;
        if (!shown) return;
        // Only this renderer's colour changes; the gate material stays shared.
        highlight.ColorOverride = state == GateState.Next ? NextColor : UpcomingColor;
    }
}
