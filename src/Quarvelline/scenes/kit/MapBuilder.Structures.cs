using System.Numerics;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Scenes.Kit;

public sealed partial class MapBuilder
{
    /// <summary>
    /// A straight wall whose foot centre is <paramref name="foot"/>, running across its heading, with an optional
    /// hole through it. The wall is built from the solid pieces around the hole, so the hole is open to fly through.
    /// </summary>
    public void Wall(Vector3 foot, float width, float height, float thickness, float yaw, Color color, Opening? opening = null)
    {
        var r = Rotation3.Euler(0f, yaw, 0f);
        void Piece(float x0, float x1, float y0, float y1)
        {
            if (x1 - x0 < 0.01f || y1 - y0 < 0.01f) return;
            Box(foot + Vector3.Transform(new Vector3((x0 + x1) / 2f, (y0 + y1) / 2f, 0f), r), new Vector3(x1 - x0, y1 - y0, thickness), color, r);
        }
        if (opening is not { } o || o.Width <= 0f || o.Height <= 0f)
        {
            Piece(-width / 2f, width / 2f, 0f, height);
            return;
        }
        var left = Math.Clamp(o.Offset - o.Width / 2f, -width / 2f, width / 2f);
        var right = Math.Clamp(o.Offset + o.Width / 2f, -width / 2f, width / 2f);
        var bottom = Math.Clamp(o.Bottom, 0f, height);
        var top = Math.Clamp(o.Bottom + o.Height, 0f, height);
        Piece(-width / 2f, left, 0f, height);
        Piece(right, width / 2f, 0f, height);
        Piece(left, right, 0f, bottom);
        Piece(left, right, top, height);
    }

    /// <summary>
    /// A hangar on the ground at <paramref name="center"/>: walls of width x height x depth, a door opening in the
    /// front wall (the heading's side) and, when <paramref name="through"/>, the same in the back, and a flat roof.
    /// </summary>
    public void Hangar(Vector2 center, Vector3 size, float yaw, Opening door, Color wall, Color? roof = null, bool through = true)
        => Shed(center, size, yaw, door, wall, roof ?? RoofGrey, RoofKind.Flat, through);

    /// <summary>A barn: like a hangar with a gable roof and a gate opening at each end.</summary>
    public void Barn(Vector2 center, Vector3 size, float yaw, Opening gate, Color wall, Color? roof = null, bool through = true)
        => Shed(center, size, yaw, gate, wall, roof ?? new Color(0.45f, 0.18f, 0.14f), RoofKind.Gable, through);

    private void Shed(Vector2 center, Vector3 size, float yaw, Opening door, Color wall, Color roof, RoofKind kind, bool through)
    {
        const float t = 0.3f;
        var foot = OnGround(center.X, center.Y, -0.3f);
        var h = size.Y + 0.3f;
        var lifted = door with { Bottom = door.Bottom + 0.3f };
        var r = Rotation3.Euler(0f, yaw, 0f);
        Vector3 At(float x, float z) => foot + Vector3.Transform(new Vector3(x, 0f, z), r);
        Wall(At(0f, size.Z / 2f - t / 2f), size.X, h, t, yaw, wall, lifted);
        Wall(At(0f, -size.Z / 2f + t / 2f), size.X, h, t, yaw, wall, through ? lifted : null);
        Wall(At(size.X / 2f - t / 2f, 0f), size.Z - 2f * t, h, t, yaw + 90f, wall);
        Wall(At(-size.X / 2f + t / 2f, 0f), size.Z - 2f * t, h, t, yaw + 90f, wall);
        Roof(foot + new Vector3(0, h, 0), size.X, size.Z, yaw, kind, roof);
    }

    /// <summary>An arch standing on <paramref name="foot"/>: two pillars and a lintel round an opening of the given size.</summary>
    public void Arch(Vector3 foot, float openingWidth, float openingHeight, float yaw, Color color, float pillar = 1.2f, float depth = 1.2f)
    {
        var width = openingWidth + 2f * pillar;
        var height = openingHeight + pillar;
        Wall(foot, width, height, depth, yaw, color, new Opening(openingWidth, openingHeight));
    }

    /// <summary>
    /// A pier from <paramref name="start"/> (a deck-top point at the shore) out along its heading: a solid deck on
    /// rows of piles down to <paramref name="bedLevel"/>, with open water between the piles to fly under.
    /// </summary>
    public void Pier(Vector3 start, float yaw, float length, float width, float bedLevel, Color deck, Color? piles = null, float pileSpacing = 6f)
    {
        const float deckThickness = 0.35f;
        var r = Rotation3.Euler(0f, yaw, 0f);
        Vector3 At(float x, float z) => start + Vector3.Transform(new Vector3(x, 0f, z), r);
        Box(At(0f, length / 2f) - new Vector3(0, deckThickness / 2f, 0), new Vector3(width, deckThickness, length), deck, r);
        var pileColor = piles ?? Wood * 0.8f;
        var pileHeight = start.Y - deckThickness - bedLevel;
        if (pileHeight <= 0.05f) return;
        var rows = Math.Max(1, (int)MathF.Floor(length / pileSpacing));
        for (var i = 0; i <= rows; i++)
        {
            var z = MathF.Min(length - 0.3f, 0.3f + i * pileSpacing);
            foreach (var side in new[] { -1f, 1f })
            {
                var p = At(side * (width / 2f - 0.25f), z);
                Cylinder(p with { Y = bedLevel }, 0.18f, pileHeight, pileColor with { A = 1f });
            }
        }
    }
}
