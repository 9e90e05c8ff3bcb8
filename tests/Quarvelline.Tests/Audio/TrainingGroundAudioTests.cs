/*
 * Loads the real training ground into a host with a pull-driven audio device, flies at half
 * throttle and checks both the synthesiser's frequency and the mixed samples, so a break anywhere
 * between scene, drone, audio component and mixer shows up here.
 */
using Quarvelline.Audio;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Audio;
using Quarvelline.Scenes;
using Quarvelline.Scenes.Maps;

namespace Quarvelline.Tests.Audio;

public class TrainingGroundAudioTests
{
    [Fact]
    public void TheDroneOnTheTrainingGroundIsHeard()
    {
        using var host = new GameHost();
        var device = new PullAudioDevice(48000, 2);
        host.AddSystem(new AudioSystem(device));
        MapCatalogs.RegisterScenes(host.Scenes);
        host.Scenes.LoadScene(TrainingGround.SceneName);
        host.RunFrame(1 / 60.0);

        var drone = GameObject.FindAnyObjectByType<DroneController>()!;
        var audio = GameObject.FindAnyObjectByType<DroneAudio>()!;
        Assert.NotNull(audio);
        var level = SettingsStore.Current.Audio.MotorVolume;
        // Half a second of frames gives the gliding frequency time to arrive; 800 is 48000 / 60,
        // one frame's worth at the device rate.
        for (var i = 0; i < 30; i++)
        {
            drone.SetCommand(new DroneCommand(0.5f, 0f, 0f, 0f));
            host.RunFrame(1 / 60.0);
            device.Pull(800);
        }
        // Computed from the component's own limits, so retuning the motors doesn't break the test.
        var expected = MotorAudioMath.MotorFrequency(0.5f, audio.idleHz, audio.maxHz);
        Assert.Equal(expected, audio.Synth!.Dsp!.MotorFrequency(0), 0);
        var samples = device.Pull(4800);
        Assert.All(samples, x => Assert.InRange(x, -1f, 1f));
        // At a motor volume of 0 silence is the right result, so loudness is checked only above
        // it.
        if (level > 0f) Assert.True(samples.Max(MathF.Abs) > 0.05f * level);
    }
}
