using System.Numerics;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Scenes.Kit;

public sealed partial class MapBuilder
{
    /// <summary>
    /// An arched footbridge from one deck-top point to another, rising <paramref name="rise"/> m at mid-span: a
    /// solid deck of short straight pieces along the arch, railings on both sides, and open air under it to fly
    /// through.
    /// </summary>
    public void Footbridge(Vector3 from, Vector3 to, float rise, float width, Color deck, Color railing)
    {
        const float deckThickness = 0.35f, fascia = 0.25f, railHeight = 1.05f;
        var flat = new Vector2(to.X - from.X, to.Z - from.Z);
        var span = flat.Length();
        if (span < 0.5f) return;
        var pieces = Math.Max(6, (int)MathF.Ceiling(span / 2.5f));
        Vector3 At(float t) => Vector3.Lerp(from, to, t) + new Vector3(0f, rise * 4f * t * (1f - t), 0f);
        var yaw = MathF.Atan2(flat.X, flat.Y) * 180f / MathF.PI;
        var side = Vector3.Transform(Vector3.UnitX, Rotation3.Euler(0f, yaw, 0f));
        for (var i = 0; i < pieces; i++)
        {
            var a = At(i / (float)pieces);
            var b = At((i + 1) / (float)pieces);
            var along = b - a;
            var length = along.Length() + 0.04f;
            var r = Rotation3.LookRotation(along);
            var up = Vector3.Transform(Vector3.UnitY, r);
            var mid = (a + b) / 2f;
            Box(mid - up * (deckThickness / 2f), new Vector3(width, deckThickness, length), deck, r);
            // Darker edge beams under the deck give the arch its line.
            foreach (var k in new[] { -1f, 1f })
                Box(mid + side * (k * (width / 2f - 0.1f)) - up * (deckThickness + fascia / 2f), new Vector3(0.2f, fascia, length), (deck * 0.7f) with { A = 1f }, r, solid: false);
            foreach (var k in new[] { -1f, 1f })
            {
                var edge = mid + side * (k * (width / 2f - 0.06f));
                Box(edge + up * railHeight, new Vector3(0.09f, 0.09f, length), railing, r, solid: false);
                using (Detail(0.6f)) Box(edge + up * (railHeight * 0.5f), new Vector3(0.05f, 0.05f, length), railing, r, solid: false);
                Box(a + side * (k * (width / 2f - 0.06f)) + up * (railHeight / 2f), new Vector3(0.08f, railHeight, 0.08f), railing, r, solid: false);
                SolidBox(edge + up * (railHeight / 2f), new Vector3(0.1f, railHeight, length), r);
            }
        }
        foreach (var k in new[] { -1f, 1f })
            Box(to + side * (k * (width / 2f - 0.06f)) + new Vector3(0f, railHeight / 2f, 0f), new Vector3(0.08f, railHeight, 0.08f), railing, yaw, solid: false);
    }
}
