/*
 * Builds the scene that input routing tests run in and steps it frame by frame. The constructor
 * prepares the host, input system and settings, lets the caller add devices and change settings,
 * then loads the scene and runs one frame. Tests then drive it with Frame or Frames and read the
 * exposed objects and the recorded scheme changes.
 */
using System.Numerics;
using Quarvelline.CameraSystem;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.Physics;
using Quarvelline.Engine.Platform;
using Quarvelline.Scenes;
using Quarvelline.Tests.Core;

namespace Quarvelline.Tests.Controls;

/// <summary>A map-like scene in a headless host: ground, drone, camera rig, touch sticks and the router.</summary>
public sealed class RouterRig : IDisposable
{
    public const double Dt = 1 / 60.0;
    /// <summary>
    /// A field initializer runs before the constructor body, so the data folder is in place before
    /// any settings are read.
    /// </summary>
    private readonly TempDataFolder data = new();

    public RouterRig(Action<InputSystem>? devices = null, bool sdl = false, bool mobile = false, bool drone = true,
        Action<GameSettings>? settings = null)
    {
        Host = new GameHost();
        GameBootstrap.Initialize();
        Input = Host.AddSystem(new InputSystem(sdl ? new SdlInputBackend(pumpsEvents: true, hasKeyboardAndMouse: false) : null));
        Input.IsMobilePlatform = mobile;
        Screen.Reset();
        // Both callbacks run before the scene is loaded, so the router starts with these devices
        // and settings already present.
        devices?.Invoke(Input);
        settings?.Invoke(SettingsStore.Current);
        Host.Scenes.Register("test", _ =>
        {
            var ground = new GameObject("Ground");
            // The box is 1 high and centered at -0.5, which puts its top at height 0, just below
            // the drone.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
            if (drone)
            {
                var parts = DroneFactory.Build(null, new Vector3(0, 0.05f, 0), Quaternion.Identity);
                Drone = parts.Drone;
                Rig = parts.Rig;
                Touch = new GameObject("TouchControls").AddComponent<TouchControls>();
            }
            Router = new GameObject("InputRouter").AddComponent<InputRouter>();
            // Subscribed after AddComponent returns, so Schemes holds only changes raised from
            // then on.
            Router.SchemeChanged += s => Schemes.Add(s);
        });
        Host.Scenes.LoadScene("test");
        Frame();
    }

    public GameHost Host { get; }
    public InputSystem Input { get; }
    /// <summary>
    /// Drone, Rig and Touch stay null when the rig is built with drone set to false.
    /// </summary>
    public DroneController? Drone { get; private set; }
    public CameraRig? Rig { get; private set; }
    public TouchControls? Touch { get; private set; }
    public InputRouter Router { get; private set; } = null!;
    public List<ControlScheme> Schemes { get; } = new();
    public string DataFile(string name) => data.File(name);

    public void Frame() => Host.RunFrame(Dt);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    public void Dispose()
    {
        // The host goes first, so its teardown runs while the data folder is still there.
        Host.Dispose();
        data.Dispose();
    }
}
