using System.Numerics;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Scenes.Kit;

public sealed partial class MapBuilder
{
    public static readonly Color RoofGrey = new(0.34f, 0.3f, 0.3f);
    public static readonly Color WindowBlue = new(0.2f, 0.3f, 0.42f);

    /// <summary>
    /// A building from a box: walls of <paramref name="size"/> (width, height, depth) standing on the ground at
    /// <paramref name="center"/>, a roof, and a dark window band per storey on every wall (drawn near the camera only).
    /// </summary>
    public void Building(Vector2 center, Vector3 size, Color wall, float yaw = 0f, RoofKind roof = RoofKind.Flat, Color? roofColor = null, float storey = 3.2f, bool windows = true)
    {
        // Sunk a little, so a slope never shows a gap under the walls.
        var foot = OnGround(center.X, center.Y, -0.5f);
        var h = size.Y + 0.5f;
        var r = Rotation3.Euler(0f, yaw, 0f);
        Box(foot + new Vector3(0, h / 2f, 0), new Vector3(size.X, h, size.Z), wall, r);
        Roof(foot + new Vector3(0, h, 0), size.X, size.Z, yaw, roof, roofColor ?? RoofGrey);
        if (windows && storey > 1f) WindowBands(foot, size.X, size.Z, h, yaw, storey);
    }

    /// <summary>A roof on walls of the given width and depth whose tops are at <paramref name="top"/>.</summary>
    public void Roof(Vector3 top, float width, float depth, float yaw, RoofKind roof, Color color)
    {
        var r = Rotation3.Euler(0f, yaw, 0f);
        switch (roof)
        {
            case RoofKind.Flat:
                Box(top + new Vector3(0, 0.25f, 0), new Vector3(width + 0.4f, 0.5f, depth + 0.4f), color, r);
                break;
            case RoofKind.Gable:
                var rise = width * 0.35f;
                var half = width / 2f + 0.3f;
                var slope = MathF.Sqrt(half * half + rise * rise);
                var angle = MathF.Atan2(rise, half) * 180f / MathF.PI;
                foreach (var side in new[] { -1f, 1f })
                {
                    var tilt = r * Rotation3.Euler(0f, 0f, -side * angle);
                    var mid = top + Vector3.Transform(new Vector3(side * half / 2f, rise / 2f, 0f), r);
                    Box(mid, new Vector3(slope, 0.25f, depth + 0.5f), color, tilt);
                }
                // The gable ends: a triangle of wall colour under the slopes is left open; a beam closes the ridge.
                Box(top + new Vector3(0, rise, 0), new Vector3(0.3f, 0.3f, depth + 0.5f), color * 0.85f, r);
                break;
        }
    }

    private void WindowBands(Vector3 foot, float width, float depth, float height, float yaw, float storey)
    {
        var r = Rotation3.Euler(0f, yaw, 0f);
        using (Near())
        {
            for (var y = 0.5f + storey * 0.45f; y + storey * 0.3f < height - 0.3f; y += storey)
            {
                var bandH = storey * 0.38f;
                var mid = y + bandH / 2f;
                // One dark pane just in front of each wall: only its face is ever seen.
                WindowPane(foot, r, new Vector3(0f, mid, depth / 2f + 0.03f), width * 0.86f, bandH, 0f);
                WindowPane(foot, r, new Vector3(0f, mid, -depth / 2f - 0.03f), width * 0.86f, bandH, 180f);
                WindowPane(foot, r, new Vector3(width / 2f + 0.03f, mid, 0f), depth * 0.86f, bandH, 90f);
                WindowPane(foot, r, new Vector3(-width / 2f - 0.03f, mid, 0f), depth * 0.86f, bandH, -90f);
            }
        }
    }

    // A unit square facing +z (its outward side), centred on the origin.
    private static readonly Mesh PaneMesh = MakePane();

    private static Mesh MakePane()
    {
        var b = new MeshBuilder();
        b.Quad(new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(-0.5f, -0.5f, 0f));
        return b.ToMesh("Pane");
    }

    private void WindowPane(Vector3 foot, Quaternion building, Vector3 local, float width, float height, float facing)
    {
        var rotation = Rotation3.Euler(0f, facing, 0f) * building;
        Add(PaneMesh, Matrix4x4.CreateScale(width, height, 1f) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(foot + Vector3.Transform(local, building)), WindowBlue, scenery);
    }
}
