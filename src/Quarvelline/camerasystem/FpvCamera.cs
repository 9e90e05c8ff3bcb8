/*
 * Tilts its camera by the uptilt and keeps the horizontal field of view fixed as the window shape
 * changes. The tilt is applied on creation and by the Uptilt setter, while OnUpdate notices
 * changes of aspect or view angle and converts them to the vertical angle the camera takes.
 */
using Quarvelline.Engine;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.CameraSystem;

/// <summary>The first-person camera on the drone, tilted up and with a fixed horizontal field of view.</summary>
public sealed class FpvCamera : Component
{
    public float uptilt = 25f;
    public float horizontalFov = 110f;
    private Camera? cam;
    /// <summary>
    /// Starts at zero, which Near never matches, so the first update with a camera sets the field
    /// of view.
    /// </summary>
    private float appliedAspect;
    private float appliedFov;

    public Camera? Cam => cam ??= GameObject.GetComponent<Camera>();

    public float Uptilt
    {
        get => uptilt;
        set
        {
            // NaN is replaced first because Math.Clamp would pass it through.
            uptilt = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 60f);
            ApplyTilt();
        }
    }

    public float HorizontalFov
    {
        get => horizontalFov;
        set => horizontalFov = Math.Clamp(float.IsNaN(value) ? 110f : value, 70f, 150f);
    }

    protected override void OnCreate()
    {
        cam = GameObject.GetComponent<Camera>();
        if (cam is not null) cam.NearClip = 0.05f;
        ApplyTilt();
    }

    private void ApplyTilt() => Transform.LocalRotation = Rotation3.Euler(-uptilt, 0f, 0f);

    protected override void OnUpdate()
    {
        if (cam is null) return;
        var aspect = cam.Aspect;
        if (Near(aspect, appliedAspect) && Near(horizontalFov, appliedFov)) return;
        appliedAspect = aspect;
        appliedFov = horizontalFov;
        cam.FieldOfView = CameraMath.HorizontalToVerticalFov(horizontalFov, aspect);
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
