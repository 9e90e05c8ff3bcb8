/*
 * Places the camera behind the target's horizontal heading and turns it to look at the target.
 * OnEnable jumps straight to that pose and clears the spring velocity; OnLateUpdate then eases
 * towards it each frame. Both take the position from Goal and do nothing without a live target.
 */
using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.CameraSystem;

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

    /// <summary>
    /// Needs a non-null target; the callers check that first.
    /// </summary>
    public Vector3 Goal()
    {
        var t = target!;
        var f = t.Forward;
        var d = new Vector3(f.X, 0f, f.Z);
        // A nose within about 6 degrees of vertical leaves too short a horizontal part for a
        // heading, so the up vector supplies it.
        if (d.LengthSquared() < 0.01f)
        {
            var u = t.Up;
            d = new Vector3(u.X, 0f, u.Z);
        }
        if (d.LengthSquared() < 0.0001f) d = Vector3.UnitZ;
        var len = d.Length();
        var n = len > 0.00001f ? d / len : Vector3.Zero;
        return t.Position - n * distance + new Vector3(0f, height, 0f);
    }

    public void SnapToTarget()
    {
        if (!target.IsAlive()) return;
        Transform.Position = Goal();
        var look = target!.Position - Transform.Position;
        if (look.LengthSquared() > 0) Transform.Rotation = Rotation3.LookRotation(look, Vector3.UnitY);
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
            // The exponential keeps the turning speed independent of frame rate: sharpness 10 and
            // 0.02 s give a step of about 0.18.
            Transform.Rotation = Rotation3.Slerp(Transform.Rotation, goal, 1f - MathF.Exp(-rotationSharpness * dt));
        }
    }
}
