/*
 * Checks the camera's projection maths against points whose screen position and depth can be
 * worked out by hand. MakeCamera gives a camera a fixed 1920 x 1080 view, and WorldToScreenPoint
 * then returns pixels from the bottom left in X and Y and the distance along the view axis in Z.
 * The tests using it open a GameHost before making the camera; the clip range test needs neither,
 * since Camera.Perspective is static.
 */
using System.Numerics;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Engine.Tests.Rendering;

public sealed class ProjectionTests
{
    private static Camera MakeCamera(Vector3 position, Quaternion rotation)
    {
        var go = new GameObject("Camera");
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        var cam = go.AddComponent<Camera>();
        // No window sets the view size here, so it is given by hand; the centre the tests compare
        // with, (960, 540), is half of it.
        cam.PixelSize = new Vector2(1920, 1080);
        cam.Aspect = 1920f / 1080f;
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0, 0)]   // straight ahead: the centre
    [InlineData(2f, 0f, 10f, 1, 0)]   // right is right
    [InlineData(-2f, 0f, 10f, -1, 0)]
    [InlineData(0f, 2f, 10f, 0, 1)]   // up is up (screen points have y up)
    [InlineData(0f, -2f, 10f, 0, -1)]
    public void Points_ahead_project_where_expected(float x, float y, float z, int signX, int signY)
    {
        using var host = new GameHost();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(10f, p.Z, 3);
        // Rounding to two decimals first turns float noise around the centre into 0, so Math.Sign
        // gives 0 instead of a stray 1 or -1.
        Assert.Equal(signX, Math.Sign(MathF.Round(p.X - 960f, 2)));
        Assert.Equal(signY, Math.Sign(MathF.Round(p.Y - 540f, 2)));
        if (signX == 0) Assert.Equal(960f, p.X, 2);
        if (signY == 0) Assert.Equal(540f, p.Y, 2);
    }

    [Fact]
    public void A_turned_camera_sees_along_its_forward_axis()
    {
        using var host = new GameHost();
        // Turned 90 degrees to the right about y: forward is +x, right is -z.
        var cam = MakeCamera(new Vector3(5f, 1f, 0f), Rotation3.Euler(0f, 90f, 0f));
        var ahead = cam.WorldToScreenPoint(new Vector3(15f, 1f, 0f));
        Assert.Equal(960f, ahead.X, 2);
        Assert.Equal(540f, ahead.Y, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(15f, 1f, -2f)).X > 960f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(-5f, 1f, 0f)).Z < 0f, "a point behind has negative depth");
    }

    [Fact]
    public void Depth_maps_near_and_far_to_the_ends_of_the_clip_range()
    {
        var proj = Camera.Perspective(60f, 1.5f, 0.3f, 1000f);
        float Ndc(float z)
        {
            // The vector is multiplied from the left, and the divide by W turns clip space into
            // the -1 to 1 range.
            var c = Vector4.Transform(new Vector4(0f, 0f, z, 1f), proj);
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Ndc(0.3f), 4);
        Assert.Equal(1f, Ndc(1000f), 3);
        Assert.True(Ndc(10f) < Ndc(100f));
    }

    /// <summary>
    /// The renderer culls with clockwise front faces: a mesh's faces turned toward the camera must come out
    /// clockwise on screen, those turned away anticlockwise, or solid objects would vanish.
    /// </summary>
    [Fact]
    public void Faces_turned_to_the_camera_wind_clockwise_on_screen()
    {
        using var host = new GameHost();
        var cam = MakeCamera(new Vector3(1f, 2f, -6f), Rotation3.Euler(10f, 5f, 0f));
        var mesh = MeshBuilder.Box(new Vector3(2f, 2f, 2f));
        int front = 0, back = 0;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = v[idx[i]], b = v[idx[i + 1]], c = v[idx[i + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            var facing = Vector3.Dot(normal, cam.Transform.Position - a) > 0;
            var sa = cam.WorldToScreenPoint(a);
            var sb = cam.WorldToScreenPoint(b);
            var sc = cam.WorldToScreenPoint(c);
            // Twice the triangle's area, negative when clockwise because screen y points up:
            // (0,0), (0,1), (1,0) gives 0 * 0 - 1 * 1 = -1.
            var signedArea = (sb.X - sa.X) * (sc.Y - sa.Y) - (sb.Y - sa.Y) * (sc.X - sa.X);
            Assert.Equal(facing, signedArea < 0);
            if (facing) front++; else back++;
        }
        // Without this, a mesh with no triangles, or with all of them facing one way, would pass
        // the loop unnoticed.
        Assert.True(front > 0 && back > 0);
    }
}
