using System.Numerics;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Physics;
using Quarvelline.TestSupport;

namespace Quarvelline.Tests.Drone;

/// <summary>A drone (and optionally flat ground) in a headless host at the game's 120 Hz step.</summary>
public sealed class DroneFixture : IDisposable
{
    public DroneFixture(Vector3 start, bool ground = false, Quaternion? rotation = null, Action<DroneController>? tune = null)
    {
        Host = new TestHost();
        GameBootstrap.Initialize();
        Host.Scenes.Register("test", _ =>
        {
            if (ground)
            {
                var g = new GameObject("Ground");
                g.Transform.Position = new Vector3(0, -0.5f, 0);
                g.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
            }
            var d = new GameObject("Drone");
            d.Transform.SetPositionAndRotation(start, rotation ?? Quaternion.Identity);
            d.AddComponent<RigidBody>();
            d.AddComponent<BoxCollider>().Size = new Vector3(0.26f, 0.07f, 0.26f);
            Drone = d.AddComponent<DroneController>();
            tune?.Invoke(Drone);
        });
        Host.Scenes.LoadScene("test");
        Frame();
        // The first frame ran the start callbacks with no thrust: put the drone back at rest where it began.
        Drone.Body.Position = start;
        Drone.Body.Rotation = rotation ?? Quaternion.Identity;
        Drone.Body.LinearVelocity = Vector3.Zero;
        Drone.Body.AngularVelocity = Vector3.Zero;
        Drone.Transform.SetPositionAndRotation(start, rotation ?? Quaternion.Identity);
    }

    public TestHost Host { get; }
    public DroneController Drone { get; private set; } = null!;

    public void Frame() => Host.Frame();

    /// <summary>Runs whole frames at 60 Hz (two fixed steps each) for the given game seconds.</summary>
    public void Run(float seconds, DroneCommand? command = null)
    {
        var frames = (int)MathF.Round(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            if (command is { } c) Drone.SetCommand(c);
            Frame();
        }
    }

    /// <summary>Body rates in rad/s about the body axes.</summary>
    public Vector3 BodyRates => Vector3.Transform(Drone.Body.AngularVelocity, Quaternion.Inverse(Drone.Body.Rotation));

    public float TiltDegrees => MathF.Acos(Math.Clamp(Vector3.Transform(Vector3.UnitY, Drone.Body.Rotation).Y, -1f, 1f)) * 57.29578f;

    public void Dispose() => Host.Dispose();
}
