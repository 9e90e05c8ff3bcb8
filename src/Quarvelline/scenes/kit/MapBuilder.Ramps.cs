using System.Numerics;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Scenes.Kit;

public sealed partial class MapBuilder
{
    private static readonly Mesh WedgeMesh = Wedge();

    /// <summary>
    /// A ramp (a kicker, a loading ramp) standing on <paramref name="foot"/>, the middle of its low edge: it rises
    /// along its heading over <paramref name="length"/> m to <paramref name="height"/> m, with a plain back. Solid.
    /// </summary>
    public void Ramp(Vector3 foot, float width, float length, float height, float yaw, Color color)
    {
        var r = Rotation3.Euler(0f, yaw, 0f);
        var center = foot + Vector3.Transform(new Vector3(0f, height / 2f, length / 2f), r);
        Mesh(WedgeMesh, Matrix4x4.CreateScale(width, height, length) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(center), color);
        // The slope as a tilted slab, and the back.
        var slope = MathF.Sqrt(length * length + height * height);
        var tilt = r * Rotation3.Euler(-MathF.Atan2(height, length) * 180f / MathF.PI, 0f, 0f);
        SolidBox(center - Vector3.Transform(new Vector3(0f, 0.15f, 0f), tilt), new Vector3(width, 0.3f, slope), tilt);
        SolidBox(foot + Vector3.Transform(new Vector3(0f, height / 2f, length - 0.15f), r), new Vector3(width, height, 0.3f), r);
    }

    /// <summary>
    /// A quarter pipe standing on <paramref name="foot"/>, the middle of its low edge: a curved wall of radius
    /// <paramref name="height"/> rising along its heading from level to upright, with a flat deck of
    /// <paramref name="deck"/> m behind its lip and a back wall down to the ground. Solid.
    /// </summary>
    public void QuarterPipe(Vector3 foot, float width, float height, float yaw, Color color, float deck = 1.2f)
    {
        const int pieces = 6;
        const float skin = 0.25f;
        var r = Rotation3.Euler(0f, yaw, 0f);
        // The arc's centre is straight above the foot at the lip's height.
        Vector3 Arc(float t)
        {
            var a = t * MathF.PI / 2f;
            return new Vector3(0f, height - MathF.Cos(a) * height, MathF.Sin(a) * height);
        }
        for (var i = 0; i < pieces; i++)
        {
            var a = Arc(i / (float)pieces);
            var b = Arc((i + 1) / (float)pieces);
            var along = b - a;
            var local = Rotation3.LookRotation(Vector3.Normalize(along));
            var up = Vector3.Transform(Vector3.UnitY, local);
            var mid = (a + b) / 2f - up * (skin / 2f);
            Box(foot + Vector3.Transform(mid, r), new Vector3(width, skin, along.Length() + 0.05f), color, r * local);
        }
        var dark = (color * 0.85f) with { A = 1f };
        Box(foot + Vector3.Transform(new Vector3(0f, height - 0.15f, height + deck / 2f), r), new Vector3(width, 0.3f, deck), dark, r);
        Box(foot + Vector3.Transform(new Vector3(0f, height / 2f, height + deck - 0.15f), r), new Vector3(width, height, 0.3f), dark, r);
        // The steel edge at the lip.
        Box(foot + Vector3.Transform(new Vector3(0f, height + 0.05f, height + 0.05f), r), new Vector3(width, 0.1f, 0.1f), new Color(0.6f, 0.62f, 0.65f), r, solid: false);
    }

    /// <summary>A unit wedge centred on the origin: level at -z, full height at +z.</summary>
    private static Mesh Wedge()
    {
        var b = new MeshBuilder();
        Vector3 P(float x, float y, float z) => new(x * 0.5f, y - 0.5f, z - 0.5f);
        b.Quad(P(-1, 0, 0), P(-1, 1, 1), P(1, 1, 1), P(1, 0, 0));     // the slope
        b.Quad(P(-1, 0, 1), P(1, 0, 1), P(1, 1, 1), P(-1, 1, 1));     // the back
        b.Quad(P(-1, 0, 0), P(1, 0, 0), P(1, 0, 1), P(-1, 0, 1));     // the bottom
        b.Triangle(P(1, 0, 0), P(1, 1, 1), P(1, 0, 1));
        b.Triangle(P(-1, 0, 0), P(-1, 0, 1), P(-1, 1, 1));
        return b.ToMesh("Wedge");
    }
}
