using System.Numerics;
using Quarvelline.Engine.Maths;

namespace Quarvelline.Engine.Rendering;

/// <summary>A perspective view. Enabled cameras render in order of <see cref="Depth"/>, later ones on top.</summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> all = new();

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public float Depth { get; set; }

    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Whether this camera may draw multisampled when the pipeline asks for it.</summary>
    public bool AllowMsaa { get; set; } = true;

    /// <summary>Whether this camera may draw into a floating-point target when the pipeline allows HDR.</summary>
    public bool AllowHdr { get; set; } = true;

    /// <summary>Whether the post-processing volume applies to this camera.</summary>
    public bool PostProcessing { get; set; }

    /// <summary>This camera's own screen-space anti-aliasing (FXAA runs only while post-processing is on).</summary>
    public CameraAntiAliasing AntiAliasing { get; set; }

    /// <summary>Whether this camera draws the sun's shadows.</summary>
    public bool RenderShadows { get; set; } = true;

    /// <summary>Width over height of what the camera renders into; the renderer keeps it current.</summary>
    public float Aspect { get; set; } = 16f / 9f;

    /// <summary>Size in pixels of the target the camera renders into (the window); used for screen points.</summary>
    public Vector2 PixelSize { get; set; } = new(1920, 1080);

    public static IReadOnlyList<Camera> AllEnabled => all;

    /// <summary>The enabled camera drawn last (the highest depth), which is what the player sees; null when none.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in all)
                if (best is null || c.Depth > best.Depth) best = c;
            return best;
        }
    }

    protected override void OnEnable() => all.Add(this);
    protected override void OnDisable() => all.Remove(this);

    /// <summary>World to view (row vectors): view space is left-handed, z forward.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>View to clip space for a left-handed view (z forward), depth mapped to -1..1 as OpenGL wants.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClip, FarClip);

    /// <summary>
    /// The lens as the renderer draws it: a near plane, far plane, field of view or aspect that could not make a
    /// projection is replaced by a usable one (0.01 m, near + 1000 m, 60 degrees, 16:9).
    /// </summary>
    public void DrawnLens(out float fov, out float aspect, out float near, out float far)
    {
        near = NearClip;
        far = FarClip;
        if (!(near > 0) || float.IsInfinity(near)) near = 0.01f;
        if (!(far > near) || float.IsInfinity(far)) far = near + 1000f;
        fov = FieldOfView;
        if (!(fov > 0.1f && fov < 179f)) fov = 60f;
        aspect = Aspect;
        if (!(aspect > 0) || float.IsInfinity(aspect)) aspect = 16f / 9f;
    }

    /// <summary>The projection the renderer draws this camera with (see <see cref="DrawnLens"/>).</summary>
    public Matrix4x4 DrawnProjection
    {
        get
        {
            DrawnLens(out var fov, out var aspect, out var near, out var far);
            return Perspective(fov, aspect, near, far);
        }
    }

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * Rotation3.Deg2Rad / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>
    /// World point to screen pixels (origin bottom left) and the view depth in z; a point behind the camera has z below 0.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        var w = clip.W == 0 ? 1e-6f : clip.W;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        return new Vector3((ndc.X * 0.5f + 0.5f) * PixelSize.X, (ndc.Y * 0.5f + 0.5f) * PixelSize.Y, view.Z);
    }

    internal static void ResetAll() => all.Clear();
}
