using System.Numerics;
using Quarvelline.CameraSystem;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;
using Quarvelline.UI;

namespace Quarvelline.Effects;

/// <summary>
/// The break-up of an analogue video link: grey static with bright bands over the whole screen that flashes up on
/// a hard impact, fades out, and covers the picture while the drone is crashed. One small texture made from a
/// fixed seed, shown at a new random offset every frame.
/// </summary>
public sealed class VideoNoise : Component
{
    public const int TextureWidth = 160;
    public const int TextureHeight = 90;
    public const int Seed = 5;
    public const int SortingOrder = 5;
    private const float HideBelow = 0.02f;
    private const float SlowestFadeShare = 0.35f;

    public DroneController? drone;
    public CameraRig? cameraRig;
    /// <summary>Fade rate of the intensity, per second.</summary>
    public float decay = 3.5f;

    private RawImage? image;
    private Texture2D? texture;
    private float intensity;
    private DroneController? subscribedTo;

    /// <summary>Current strength of the noise, 0..1.</summary>
    public float Intensity => intensity;

    public RawImage? Image => image;
    public Texture2D? Texture => texture;

    /// <summary>Raises the noise to at least <paramref name="amount"/> (never lowers it).</summary>
    public void Add(float amount)
    {
        // A NaN amount leaves the noise as it was.
        if (float.IsNaN(amount)) return;
        intensity = Math.Clamp(MathF.Max(intensity, amount), 0f, 1f);
    }

    protected override void OnCreate()
    {
        if (!drone.IsAlive()) drone = GameObject.FindAnyObjectByType<DroneController>();
        if (!cameraRig.IsAlive()) cameraRig = GameObject.FindAnyObjectByType<CameraRig>();

        var canvas = UiFactory.CreateCanvas("VideoNoiseCanvas", SortingOrder, true, GameObject);
        if (canvas.GameObject.GetComponent<GraphicRaycaster>() is { } raycaster) raycaster.Enabled = false;
        var rect = UiFactory.CreateRect("Static", canvas);
        UiFactory.Stretch(rect, 0, 0, 0, 0);
        image = rect.GameObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        texture = MakeStaticTexture();
        image.Texture = texture;
        image.UvRect = new RectF(0, 0, 1, 1);
        image.Enabled = false;
    }

    /// <summary>
    /// The static: rows from the bottom up, about one in eight a bright band, every pixel grey noise with the blue
    /// lifted a little and at least 160/255 opaque. The same seed gives the same picture on every start.
    /// </summary>
    public static Texture2D MakeStaticTexture()
    {
        var tex = new Texture2D(TextureWidth, TextureHeight)
        {
            Name = "VideoStatic",
            Wrap = TextureWrap.Repeat,
            Filter = TextureFilter.Point,
        };
        var random = new Random(Seed);
        for (var row = 0; row < TextureHeight; row++)
        {
            var band = random.NextDouble() < 0.12 ? 0.35f + 0.4f * (float)random.NextDouble() : 0f;
            // The texture keeps its top row first; the static is laid out from the bottom row.
            var y = TextureHeight - 1 - row;
            for (var x = 0; x < TextureWidth; x++)
            {
                var r = (float)random.NextDouble();
                var c = random.Next(96);
                var v = (uint)(int)(Math.Clamp(band + 0.85f * r, 0f, 1f) * 255f);
                var blue = Math.Min(v + 10u, 255u);
                var alpha = 160u + (uint)c;
                tex.SetPixel(x, y, v | (v << 8) | (blue << 16) | (alpha << 24));
            }
        }
        tex.Apply();
        return tex;
    }

    protected override void OnEnable()
    {
        if (subscribedTo is not null || !drone.IsAlive()) return;
        subscribedTo = drone!;
        drone!.Impact += OnImpact;
    }

    protected override void OnDisable()
    {
        if (subscribedTo is null) return;
        subscribedTo.Impact -= OnImpact;
        subscribedTo = null;
    }

    // A copy subscribes for itself when it is enabled.
    protected override void OnCloned(Component original) => subscribedTo = null;

    /// <summary>An impact of 2 m/s or less adds nothing; 10 m/s or more raises the noise to at least 0.8.</summary>
    internal void OnImpact(float speed) => Add(0.8f * Math.Clamp((speed - 2f) / 8f, 0f, 1f));

    protected override void OnLateUpdate()
    {
        var crashed = drone.IsAlive() && drone!.IsCrashed;
        if (crashed) intensity = 1f;
        else
        {
            var rate = float.IsFinite(decay) ? MathF.Max(0f, decay) : 0f;
            var step = rate * Time.DeltaTime * MathF.Max(intensity, SlowestFadeShare);
            if (step > 0) intensity = MathF.Max(0f, intensity - step);
        }

        if (image is null || image.IsDestroyed) return;
        var firstPerson = !cameraRig.IsAlive() || cameraRig!.View == CameraView.Fpv;
        var visible = SettingsStore.Current.VideoNoise && firstPerson && (crashed || intensity > HideBelow);
        if (image.Enabled != visible) image.Enabled = visible;
        if (!visible) return;
        image.Color = new Color(1f, 1f, 1f, 0.15f + 0.77f * intensity);
        image.UvRect = new RectF(GameRandom.Value, GameRandom.Value, 1f, 1f);
    }
}
