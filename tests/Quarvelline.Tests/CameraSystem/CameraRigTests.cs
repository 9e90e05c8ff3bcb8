/*
 * Checks the first-person camera, the chase camera and the CameraRig that switches between them.
 * Build puts a drone with a child camera, an optional chase camera and the rig into a scene, loads
 * it and runs one frame, so the tests start from components that have already been updated. They
 * then move the drone or set properties, and run further frames only where the result depends on
 * an update.
 */
using System.Numerics;
using Quarvelline.CameraSystem;
using Quarvelline.Engine;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Tests.CameraSystem;

public sealed class CameraRigTests : IDisposable
{
    private readonly GameHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The objects are created inside the scene callback, so the locals are filled only once
    /// LoadScene has run it. Chase stays null when withChase is false.
    /// </summary>
    private (GameObject Drone, FpvCamera Fpv, ChaseCamera? Chase, CameraRig Rig) Build(bool withChase = true)
    {
        FpvCamera fpv = null!;
        ChaseCamera? chase = null;
        CameraRig rig = null!;
        GameObject drone = null!;
        host.Scenes.Register("cams", _ =>
        {
            drone = new GameObject("Drone");
            var cam = new GameObject("Fpv", drone.Transform);
            cam.AddComponent<Camera>();
            fpv = cam.AddComponent<FpvCamera>();
            if (withChase)
            {
                var c = new GameObject("Chase");
                c.AddComponent<Camera>();
                chase = c.AddComponent<ChaseCamera>();
                chase.target = drone.Transform;
            }
            rig = new GameObject("Rig").AddComponent<CameraRig>();
        });
        host.Scenes.LoadScene("cams");
        host.RunFrame(1 / 60.0);
        return (drone, fpv, chase, rig);
    }

    /// <summary>
    /// The vertical angle is 2·atan(tan(h / 2) / aspect). For 110° at 16:9, tan 55° = 1.428,
    /// divided by 1.778 gives 0.803, whose arctangent is 38.8°, so 77.55° in all.
    /// </summary>
    [Theory]
    [InlineData(110f, 16 / 9f, 77.55f)]
    [InlineData(110f, 2f, 71.06f)]
    [InlineData(150f, 16 / 9f, 129.06f)]
    public void First_person_camera_keeps_its_horizontal_field_of_view(float fov, float aspect, float vertical)
    {
        var (_, fpv, _, _) = Build();
        fpv.Cam!.Aspect = aspect;
        fpv.HorizontalFov = fov;
        host.RunFrame(1 / 60.0);
        Assert.Equal(vertical, fpv.Cam.FieldOfView, 1);
        Assert.Equal(0.05f, fpv.Cam.NearClip);
    }

    [Theory]
    [InlineData(75f, 60f)]
    [InlineData(-5f, 0f)]
    [InlineData(30f, 30f)]
    public void Uptilt_is_clamped_and_tilts_the_camera_up(float written, float applied)
    {
        var (_, fpv, _, _) = Build();
        fpv.Uptilt = written;
        Assert.Equal(applied, fpv.Uptilt);
        // The height of a unit forward vector is the sine of its tilt, so a written 75 held to 60
        // gives 0.866. A wrong sign in the rotation would make it negative.
        var forward = fpv.Transform.Forward;
        Assert.Equal(MathF.Sin(applied * Rotation3.Deg2Rad), forward.Y, 3);
    }

    [Fact]
    public void Field_of_view_is_clamped()
    {
        var (_, fpv, _, _) = Build();
        fpv.HorizontalFov = 200f;
        Assert.Equal(150f, fpv.HorizontalFov);
    }

    [Fact]
    public void Toggle_switches_cameras_and_the_chase_camera_snaps_behind()
    {
        var (drone, fpv, chase, rig) = Build();
        Assert.True(fpv.Cam!.Enabled);
        Assert.False(chase!.Enabled);
        drone.Transform.Position = new Vector3(5, 2, 5);
        // No frame runs between moving the drone and the position check, so Toggle itself has to
        // place the chase camera: 2.5 behind and 0.8 above (5, 2, 5).
        rig.Toggle();
        Assert.Equal(CameraView.Chase, rig.View);
        Assert.False(fpv.Cam.Enabled);
        Assert.Same(chase.Cam, rig.ActiveCamera);
        Assert.True(Vector3.Distance(new Vector3(5, 2.8f, 2.5f), chase.Transform.Position) < 1e-3f);
        rig.Toggle();
        Assert.Equal(CameraView.Fpv, rig.View);
        Assert.Same(fpv.Cam, rig.ActiveCamera);
    }

    /// <summary>
    /// A vertical nose has no horizontal direction to stay behind, so the up axis stands in for it.
    /// At pitch -90 that axis is -Z, and 2.5 behind it is Z = +2.5.
    /// </summary>
    [Theory]
    [InlineData(-90f, 1f)]  // nose straight up: the up axis points backward, the goal lies ahead
    [InlineData(90f, -1f)]  // nose straight down: the goal lies behind
    public void Chase_goal_uses_the_up_axis_when_the_nose_is_vertical(float pitch, float side)
    {
        var (drone, _, chase, _) = Build();
        drone.Transform.Rotation = Rotation3.Euler(pitch, 0, 0);
        Assert.Equal(side * 2.5f, chase!.Goal().Z, 3);
    }

    [Fact]
    public void Chase_view_without_a_chase_camera_renders_nothing_but_reports_the_first_person_camera()
    {
        var (_, fpv, _, rig) = Build(withChase: false);
        // With no chase camera the view still changes and the first-person camera goes off, yet
        // ActiveCamera stays non-null for its callers.
        rig.SetView(CameraView.Chase);
        Assert.False(fpv.Cam!.Enabled);
        Assert.Same(fpv.Cam, rig.ActiveCamera);
    }

    [Fact]
    public void Chase_camera_follows_smoothly_and_stands_still_when_paused()
    {
        var (drone, _, chase, rig) = Build();
        rig.SetView(CameraView.Chase);
        drone.Transform.Position = new Vector3(0, 0, 10);
        host.RunFrame(1 / 60.0);
        var afterOne = chase!.Transform.Position;
        // The goal is Z = 10 - 2.5 = 7.5. The upper bound just below it rules out a jump to the
        // goal within one frame.
        Assert.InRange(afterOne.Z, -2.5f, 7.5f - 0.01f);
        for (var i = 0; i < 120; i++) host.RunFrame(1 / 60.0);
        Assert.True(Vector3.Distance(new Vector3(0, 0.8f, 7.5f), chase.Transform.Position) < 0.01f);
        // At time scale 0 a frame still runs, but the camera must not move towards the new goal at
        // Z = 47.5.
        Time.TimeScale = 0f;
        drone.Transform.Position = new Vector3(0, 0, 50);
        host.RunFrame(1 / 60.0);
        Assert.True(Vector3.Distance(new Vector3(0, 0.8f, 7.5f), chase.Transform.Position) < 0.01f);
    }
}
