using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;
using Quarvelline.Graphics;
using Quarvelline.Maps;
using Quarvelline.Scenes;

namespace Quarvelline.Desktop;

/// <summary>
/// The picture tool: loads each catalogue map's scene in turn, looks through every preview viewpoint it holds with
/// nothing but the scene on screen (no interface, no drone unless the view asks for it), and writes each picture as
/// a JPEG stamped with the scene's fingerprint into the output folder. Quits when every picture is written.
/// </summary>
public sealed class PreviewShooter : Component
{
    /// <summary>Packed pictures are drawn at this size: sharp as a full-screen backdrop on a 1080p screen.</summary>
    public const int Width = 1920, Height = 1080;

    private const int SettleFrames = 12;
    private const int Quality = 88;

    private readonly Queue<MapDefinition> maps = new();
    private readonly List<(PreviewViewpoint View, string Name, string Stamp)> views = new();
    private string outputFolder = "";
    private MapDefinition? map;
    private int viewIndex;
    private int frames;
    private bool waitingForFile;
    private Camera? camera;
    private string? pendingFile;

    /// <summary>Starts the tool on the running host: best quality, then the maps (all, or the one named).</summary>
    public static void Start(SdlHost host, string outputFolder, string? mapId)
    {
        var graphics = SettingsStore.Current.Graphics;
        graphics.CopyQualityFrom(GraphicsPresets.Get(GraphicsPreset.Ultra));
        graphics.AutoDetected = true;
        graphics.FirstRunChecked = true;
        graphics.AdaptiveResolution = false;
        graphics.ShowFps = false;

        var go = new GameObject("PreviewShooter");
        GameObject.DontDestroyOnLoad(go);
        var shooter = go.AddComponent<PreviewShooter>();
        shooter.outputFolder = Path.GetFullPath(outputFolder);
        Directory.CreateDirectory(shooter.outputFolder);
        foreach (var m in MapCatalogs.Default.Maps)
            if (m is not null && (mapId is null || m.Id == mapId)) shooter.maps.Enqueue(m);
        if (shooter.maps.Count == 0) Log.Warning($"No map with the id '{mapId}' to draw.");
        host.Scenes.SceneActivated += shooter.OnSceneActivated;
        host.Renderer.ScreenshotSaved += shooter.OnScreenshotSaved;
    }

    protected override void OnUpdate()
    {
        if (waitingForFile) return;
        if (map is null)
        {
            if (!maps.TryDequeue(out var next))
            {
                Application.Quit();
                return;
            }
            map = next;
            views.Clear();
            GameLaunch.RequestFreeFlight(0);
            GameLaunch.SelectedMapId = map.Id;
            GameHost.Current!.Scenes.LoadSceneAsync(map.SceneName);
            frames = -1;
            return;
        }
        if (frames < 0) return; // the scene is still loading

        if (viewIndex >= views.Count)
        {
            map = null;
            return;
        }
        var (view, name, _) = views[viewIndex];
        Frame(view);
        if (++frames < SettleFrames) return;
        // The frame itself stays in the tool's own data folder, to look at.
        pendingFile = Path.Combine(Quarvelline.Engine.Storage.PersistentData.Path, name + ".png");
        waitingForFile = true;
        ((SdlHost)GameHost.Current!).RequestScreenshot(pendingFile);
        Log.Info($"Drawing the picture {name}");
    }

    // The fingerprint is taken as soon as the scene is built, before any frame has run in it, as the check does.
    private void OnSceneActivated(Scene scene)
    {
        if (map is null || scene.Name != map.SceneName) return;
        foreach (var view in GameObject.FindObjectsByType<PreviewViewpoint>())
            views.Add((view, view.PictureName(map.Id), SceneFingerprint.Of(view)));
        if (views.Count == 0) Log.Warning($"The map {map.Id} has no preview viewpoint.");
        viewIndex = 0;
        frames = 0;
        camera = null;
    }

    /// <summary>Keeps the scene still and bare, looking through the view.</summary>
    private void Frame(PreviewViewpoint view)
    {
        foreach (var canvas in GameObject.FindObjectsByType<Canvas>())
            canvas.Enabled = false;
        foreach (var rig in GameObject.FindObjectsByType<Quarvelline.CameraSystem.CameraRig>()) rig.Enabled = false;
        foreach (var router in GameObject.FindObjectsByType<Quarvelline.Controls.InputRouter>()) router.Enabled = false;

        if (camera is null || camera.IsDestroyed)
        {
            camera = new GameObject("Preview Camera").AddComponent<Camera>();
            var graphics = GameObject.FindAnyObjectByType<GraphicsManager>();
            var options = graphics?.Current ?? SettingsStore.Current.Graphics;
            var scale = graphics?.fogDistanceScale ?? 1f;
            camera.FarClip = MathF.Max(options.DrawDistance * MathF.Max(scale, 1f), 100f) + 50f;
            camera.NearClip = 0.1f;
        }
        foreach (var other in GameObject.FindObjectsByType<Camera>())
            if (!ReferenceEquals(other, camera)) other.Enabled = false;
        camera.FieldOfView = view.fieldOfView;
        camera.Transform.SetPositionAndRotation(view.Transform.Position, view.Transform.Rotation);

        foreach (var drone in GameObject.FindObjectsByType<DroneController>())
        {
            drone.Enabled = false;
            var body = drone.Body;
            body.IsKinematic = true;
            body.LinearVelocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
            if (view.showDrone)
            {
                var t = camera.Transform;
                // Hovering ahead of the camera, nose a little down and banked into a gentle turn.
                body.Position = t.TransformPoint(view.dronePosition);
                body.Rotation = t.Rotation * Quarvelline.Engine.Maths.Rotation3.Euler(8f, 12f, -10f);
            }
            else
            {
                body.Position = view.Transform.Position - view.Transform.Forward * 50f + new System.Numerics.Vector3(0, -200f, 0);
            }
            foreach (var r in drone.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Enabled = view.showDrone;
        }
    }

    private void OnScreenshotSaved(string path)
    {
        if (!waitingForFile || path != pendingFile) return;
        var (_, name, stamp) = views[viewIndex];
        try
        {
            var (rgb, w, h) = ImageFile.DecodeRgb(File.ReadAllBytes(path));
            var jpeg = ImageFile.EncodeJpeg(rgb, w, h, Quality, PreviewPicture.StampComment(stamp));
            var target = Path.Combine(outputFolder, name + PreviewPicture.Extension);
            File.WriteAllBytes(target, jpeg);
            Log.Info($"Picture {name}: {w}x{h}, {jpeg.Length / 1024} KB, stamp {stamp} -> {target}");
            if (w != Width || h != Height) Log.Warning($"The picture {name} came out {w}x{h} instead of {Width}x{Height}.");
        }
        catch (Exception e)
        {
            Log.Error($"The picture {name} could not be written: {e.Message}");
        }
        viewIndex++;
        frames = 0;
        waitingForFile = false;
    }
}
