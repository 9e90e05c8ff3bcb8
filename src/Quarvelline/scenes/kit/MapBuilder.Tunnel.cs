using System.Numerics;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Scenes.Kit;

public sealed partial class MapBuilder
{
    private Material? glass;

    /// <summary>
    /// A half-round tunnel (a polytunnel greenhouse, a culvert) over the ground from its floor's middle
    /// <paramref name="foot"/>, running along its heading for <paramref name="length"/> m and open at both ends to
    /// fly through: a shell of flat panels, solid, drawn see-through when <paramref name="cover"/> is, on ribs every
    /// <paramref name="ribSpacing"/> m.
    /// </summary>
    public void Tunnel(Vector3 foot, float yaw, float length, float radius, Color cover, Color ribs, int panels = 8, float ribSpacing = 4f)
    {
        const float shell = 0.08f, rib = 0.12f;
        var heading = Rotation3.Euler(0f, yaw, 0f);
        var n = Math.Max(3, panels);
        var material = cover.A < 1f ? glass ??= new Material("Glass", Color.White) { Blend = BlendMode.Transparent, DoubleSided = true } : scenery;
        var ringCount = Math.Max(1, (int)MathF.Round(length / MathF.Max(0.5f, ribSpacing)));
        for (var i = 0; i < n; i++)
        {
            var a0 = MathF.PI * i / n;
            var a1 = MathF.PI * (i + 1) / n;
            var p0 = new Vector2(radius * MathF.Cos(a0), radius * MathF.Sin(a0));
            var p1 = new Vector2(radius * MathF.Cos(a1), radius * MathF.Sin(a1));
            var mid = (p0 + p1) / 2f;
            var chord = (p1 - p0).Length();
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(p1.Y - p0.Y, p1.X - p0.X));
            var rotation = heading * tilt;
            var center = foot + Vector3.Transform(new Vector3(mid.X, mid.Y, 0f), heading);
            var size = new Vector3(chord + shell, shell, length);
            Add(UnitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), cover, material);
            SolidBox(center, size, rotation);
            // The ribs just inside the cover, at each end and between.
            var inside = Vector3.Transform(new Vector3(mid.X, mid.Y, 0f) * (1f - (shell + rib) / radius), heading);
            for (var r = 0; r <= ringCount; r++)
            {
                var along = -length / 2f + length * r / ringCount;
                // The ribs between the ends show only near: farther off the end ribs frame the tunnel.
                using (r == 0 || r == ringCount ? null : Near())
                    Box(foot + inside + Vector3.Transform(new Vector3(0f, 0f, along), heading), new Vector3(chord + rib, rib, rib), ribs, rotation, solid: false);
            }
        }
    }
}
