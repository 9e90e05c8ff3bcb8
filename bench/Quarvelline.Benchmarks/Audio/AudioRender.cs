using System.Globalization;
using System.Numerics;
using Quarvelline.Audio;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Audio;
using Quarvelline.Engine.Physics;

namespace Quarvelline.Benchmarks.Audio;

/// <summary>
/// Renders the drone's sound without a window or sound card: a drone with its audio flies a scripted throttle
/// sweep for the given seconds and the mix is written as raw float samples, in the disk driver's format.
/// </summary>
public static class AudioRender
{
    public static int Run(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: --render-audio FILE [seconds]");
            return 2;
        }
        var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 4.0;
        using var host = new GameHost();
        var device = new PullAudioDevice(48000, 2);
        host.AddSystem(new AudioSystem(device));
        var droneObject = new GameObject("Drone");
        droneObject.Transform.Position = new Vector3(0f, 20f, 0f);
        droneObject.AddComponent<RigidBody>();
        var drone = droneObject.AddComponent<DroneController>();
        droneObject.AddComponent<DroneAudio>();

        const double frame = 1 / 60.0;
        var framesPerTick = 48000 / 60;
        using var file = File.Create(args[0]);
        var buffer = new float[framesPerTick * 2];
        var bytes = new byte[buffer.Length * 4];
        for (var t = 0.0; t < seconds; t += frame)
        {
            var throttle = 0.3f + 0.4f * (float)(0.5 - 0.5 * Math.Cos(t * 1.5));
            drone.SetCommand(new DroneCommand(throttle, 0.2f * MathF.Sin((float)t), 0f, 0f));
            host.RunFrame(frame);
            device.Pull(buffer);
            Buffer.BlockCopy(buffer, 0, bytes, 0, bytes.Length);
            file.Write(bytes);
        }
        Console.WriteLine($"wrote {seconds.ToString("0.##", CultureInfo.InvariantCulture)} s to {args[0]}");
        return 0;
    }
}
