/*
 * Turns one stored view into camera state: SetView records the view and enables the matching
 * camera, and Toggle goes through it. OnCreate finds cameras not yet assigned, and OnStart applies
 * the initial view. ActiveCamera falls back to the first-person camera when the chase camera is
 * missing.
 */
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.CameraSystem;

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
            if (view == CameraView.Chase && chaseCamera.IsAlive() && chaseCamera!.Cam is not null) return chaseCamera.Cam;
            if (fpvCamera.IsAlive() && fpvCamera!.Cam is not null) return fpvCamera.Cam;
            return null;
        }
    }

    protected override void OnCreate()
    {
        // The search includes inactive objects, so a camera that starts switched off is still
        // found.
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
            // Enabling the component also runs its OnEnable, which snaps it to the target instead
            // of springing in from an old position.
            chaseCamera.Enabled = chase;
        }
    }

    public void Toggle() => SetView(view == CameraView.Fpv ? CameraView.Chase : CameraView.Fpv);
}
