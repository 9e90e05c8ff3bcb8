/*
 * Switches between a first-person and a chase camera and drives both. CameraRig finds missing
 * cameras in OnCreate, applies the starting view in OnStart and sends later changes through
 * SetView, which enables one Camera and disables the other. FpvCamera only sets its local tilt and
 * field of view, while ChaseCamera moves itself toward a point behind its target in each late
 * update. SetView also switches the ChaseCamera component, whose OnEnable places it at the target
 * at once.
 */
using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.CameraSystem;

public enum CameraView
{
    Fpv = 0,
    Chase = 1,
}

/// <summary>Owns the choice of view and switches the first-person and chase cameras.</summary>
public sealed class CameraRig : Component
{
    public FpvCamera? fpvCamera;
    public ChaseCamera? chaseCamera;
    public CameraView view = CameraView.Fpv;

    public CameraView View => view;
    public FpvCamera? Fpv => fpvCamera;

    public Camera? ActiveCamera
    {
        get
        {
            // Falls back to the first-person camera when the chase camera is missing, so the
            // result can differ from view; null means neither is usable.
            if (view == CameraView.Chase && chaseCamera.IsAlive() && chaseCamera!.Cam is not null) return chaseCamera.Cam;
            if (fpvCamera.IsAlive() && fpvCamera!.Cam is not null) return fpvCamera.Cam;
            return null;
        }
    }

    protected override void OnCreate()
    {
        // References that are already set and alive are kept; the search only fills gaps and
        // includes inactive objects.
        if (!fpvCamera.IsAlive()) fpvCamera = GameObject.FindAnyObjectByType<FpvCamera>(includeInactive: true);
        if (!chaseCamera.IsAlive()) chaseCamera = GameObject.FindAnyObjectByType<ChaseCamera>(includeInactive: true);
    }

    protected override void OnStart() => SetView(view);

    public void SetView(CameraView value)
    {
        view = value;
        if (fpvCamera.IsAlive() && fpvCamera!.Cam is not null) fpvCamera.Cam.Enabled = value == CameraView.Fpv;
        if (chaseCamera.IsAlive())
        {
            var chase = value == CameraView.Chase;
            if (chaseCamera!.Cam is not null) chaseCamera.Cam.Enabled = chase;
            // Stops the follow code while the view is off. Turning it on again runs SnapToTarget,
            // so the camera does not glide in from where it was left.
            chaseCamera.Enabled = chase;
        }
    }

    public void Toggle() => SetView(view == CameraView.Fpv ? CameraView.Chase : CameraView.Fpv);
}

/// <summary>The first-person camera on the drone, tilted up and with a fixed horizontal field of view.</summary>
public sealed class FpvCamera : Component
{
    public float uptilt = 25f;
    public float horizontalFov = 110f;
    private Camera? cam;
    private float appliedAspect;
    private float appliedFov;

    public Camera? Cam => cam ??= GameObject.GetComponent<Camera>();

    public float Uptilt
    {
        get => uptilt;
        set
        {
            // NaN is replaced first because Math.Clamp would pass it through into the rotation.
            uptilt = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 60f);
            ApplyTilt();
        }
    }

    public float HorizontalFov
    {
        get => horizontalFov;
        // Only stores the angle; the next OnUpdate sees that it differs from appliedFov and
        // updates the camera.
        set => horizontalFov = Math.Clamp(float.IsNaN(value) ? 110f : value, 70f, 150f);
    }

    protected override void OnCreate()
    {
        cam = GameObject.GetComponent<Camera>();
        if (cam is not null) cam.NearClip = 0.05f;
        ApplyTilt();
    }

    /// <summary>
    /// Replaces the whole local rotation, so any other local turn on this object is lost.
    /// </summary>
    private void ApplyTilt() => Transform.LocalRotation = Rotation3.Euler(-uptilt, 0f, 0f);

    protected override void OnUpdate()
    {
        if (cam is null) return;
        var aspect = cam.Aspect;
        // Skips the conversion while neither input has changed. The applied values start at 0, so
        // the first update gets through.
        if (Near(aspect, appliedAspect) && Near(horizontalFov, appliedFov)) return;
        appliedAspect = aspect;
        appliedFov = horizontalFov;
        cam.FieldOfView = CameraMath.HorizontalToVerticalFov(horizontalFov, aspect);
    }

    /// <summary>
    /// The tolerance scales with the values, about 0.0001 at 110. The strict comparison means two
    /// zeros do not count as near, and neither does NaN.
    /// </summary>
    private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>Follows the drone from behind and above with a critically damped spring.</summary>
public sealed class ChaseCamera : Component
{
    public Transform? target;
    public float distance = 2.5f;
    public float height = 0.8f;
    public float positionSmoothTime = 0.12f;
    public float rotationSharpness = 10f;
    private Vector3 velocity;
    private Camera? cam;

    public Camera? Cam => cam ??= GameObject.GetComponent<Camera>();

    public Transform? Target
    {
        get => target;
        set => target = value;
    }

    protected override void OnEnable() => SnapToTarget();

    public Vector3 Goal()
    {
        // Needs a target; both callers return early when there is none.
        var t = target!;
        var f = t.Forward;
        var d = new Vector3(f.X, 0f, f.Z);
        // The forward axis is within about 6° of vertical here, too steep to give a steady
        // heading, so the up axis supplies it.
        if (d.LengthSquared() < 0.01f)
        {
            var u = t.Up;
            d = new Vector3(u.X, 0f, u.Z);
        }
        if (d.LengthSquared() < 0.0001f) d = Vector3.UnitZ;
        var len = d.Length();
        var n = len > 0.00001f ? d / len : Vector3.Zero;
        // With the target at the origin facing +Z, the defaults give (0, 0.8, -2.5).
        return t.Position - n * distance + new Vector3(0f, height, 0f);
    }

    public void SnapToTarget()
    {
        if (!target.IsAlive()) return;
        Transform.Position = Goal();
        var look = target!.Position - Transform.Position;
        if (look.LengthSquared() > 0) Transform.Rotation = Rotation3.LookRotation(look, Vector3.UnitY);
        // Speed left from earlier following would otherwise push the camera off the goal in the
        // next SmoothDamp.
        velocity = Vector3.Zero;
    }

    protected override void OnLateUpdate()
    {
        if (!target.IsAlive()) return;
        var dt = Time.DeltaTime;
        Transform.Position = VectorMath.SmoothDamp(Transform.Position, Goal(), ref velocity, positionSmoothTime, dt);
        var look = target!.Position - Transform.Position;
        if (look.LengthSquared() > 0.0001f)
        {
            var goal = Rotation3.LookRotation(look, Vector3.UnitY);
            // The exponential makes the turn independent of frame rate: about 15% of the remaining
            // angle at 60 frames per second, and none when dt is 0.
            Transform.Rotation = Rotation3.Slerp(Transform.Rotation, goal, 1f - MathF.Exp(-rotationSharpness * dt));
        }
    }
}
