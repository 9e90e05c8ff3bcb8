/*
 * Checks the drone's sound at three depths: the formulas of MotorAudioMath, the targets DroneAudio
 * gives the synth, and what leaves the mixer. The target tests make a fixture, set a command or
 * velocity and call Frame before they read, since the targets follow the drone's state frame by
 * frame. Tests that count sounds or look at samples also pull audio from the device.
 */
using System.Numerics;
using Quarvelline.Audio;
using Quarvelline.CameraSystem;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Audio;
using Quarvelline.Engine.Physics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Tests.Audio;

public class DroneAudioTests
{
    [Fact]
    public void LockedMotorsIdle()
    {
        using var f = new DroneAudioFixture();
        f.Drone.Locked = true;
        // Full throttle is commanded on purpose: the lock must win and hold the motors at their
        // idle of 95.
        f.Drone.SetCommand(new DroneCommand(1f, 1f, 1f, 1f));
        f.Frame();
        for (var m = 0; m < 4; m++) Assert.Equal(95f, f.Dsp.TargetFrequency(m), 3);
        Assert.Equal(0.35f, f.Dsp.TargetMotorGain, 4);
        Assert.Equal(0f, f.Dsp.TargetWashGain);
    }

    [Fact]
    public void HoldingAfterARespawnTakesSixTenthsOfHover()
    {
        using var f = new DroneAudioFixture();
        f.Drone.HoldAfterRespawn = true;
        f.Drone.Respawn();
        f.Drone.SetCommand(new DroneCommand(0.1f, 0f, 0f, 0f)); // below the release share: still holding
        f.Frame();
        Assert.True(f.Drone.IsHolding);
        // Precision 0 rounds both sides to whole numbers, so a result that rounds to 236 passes.
        for (var m = 0; m < 4; m++) Assert.Equal(235.6f, f.Dsp.TargetFrequency(m), 0);
    }

    [Fact]
    public void FullThrottleRunsEveryMotorAtTheTop()
    {
        using var f = new DroneAudioFixture();
        f.Drone.SetCommand(new DroneCommand(1f, 0f, 0f, 0f));
        // With no pitch, roll or yaw in the command the four motors share one speed, so each
        // reaches the top of 480.
        f.Frame();
        for (var m = 0; m < 4; m++) Assert.Equal(480f, f.Dsp.TargetFrequency(m), 3);
        Assert.Equal(1f, f.Dsp.TargetMotorGain, 4);
        Assert.Equal(0.5f, f.Dsp.TargetWashGain, 4);
        Assert.Equal(1f, f.Audio.Synth!.Source!.Volume);
    }

    [Fact]
    public void ACrashedDroneIsHeardOnlyByItsWind()
    {
        using var f = new DroneAudioFixture();
        // Keeps the drone crashed through the frame under test.
        f.Drone.autoRespawn = false;
        f.Drone.SetCommand(new DroneCommand(1f, 0f, 0f, 0f));
        f.Drone.Crash();
        // Set after Crash, so that nothing the crash does to the body can undo it.
        f.Drone.Body.LinearVelocity = new Vector3(0f, 0f, 40f);
        f.Frame();
        // The pitch still follows the throttle; the motors fall silent through their gains.
        Assert.Equal(480f, f.Dsp.TargetFrequency(0), 3);
        Assert.Equal((0f, 0f), (f.Dsp.TargetMotorGain, f.Dsp.TargetWashGain));
        Assert.Equal(1f, f.Dsp.TargetWindGain, 4);
        Assert.Equal(1800f, f.Dsp.TargetWindCutoff, 2);
    }

    [Fact]
    public void TheChaseViewAppliesDistancePanAndAWeakerWind()
    {
        using var f = new DroneAudioFixture();
        f.Rig.SetView(CameraView.Chase);
        f.Chase.Position = f.Drone.Body.Position + new Vector3(-12f, 0f, 0f);
        f.Drone.SetCommand(new DroneCommand(1f, 0f, 0f, 0f));
        f.Drone.Body.LinearVelocity = new Vector3(0f, 0f, 40f);
        f.Frame();
        // At 40 units a second the drone moves about 0.67 in a frame, so the camera is put back at
        // 12 to the side before the frame that is measured.
        f.Chase.Position = f.Drone.Body.Position + new Vector3(-12f, 0f, 0f);
        f.Frame();
        // 3 / 12 = 0.25. Two decimals leave room for the drone's movement within the frame: at a
        // distance of 12.02 the gain is still 0.2496.
        Assert.Equal(0.25f, f.Dsp.TargetMotorGain, 2);
        Assert.Equal(0.35f, f.Dsp.TargetWindGain, 4);
        Assert.Equal(0.7f, f.Dsp.TargetPan, 2); // the drone is to the camera's right
    }

    [Theory]
    [InlineData(-10f, 1.0786f)] // closing at 10 m/s: 343 / (343 - 25)
    [InlineData(60f, 0.7f)]     // receding at 60 m/s: 343 / 493, clamped
    public void DopplerFollowsTheClosingSpeed(float recedingSpeed, float expected)
    {
        // The listener is behind the source on z, so a positive speed takes the source away. The
        // factor 2.5 multiplies that speed: 60 becomes 150, and 343 / 493 = 0.696 is raised to the
        // floor of 0.7.
        var listener = new Vector3(0f, 0f, -20f);
        var source = Vector3.Zero;
        var velocity = new Vector3(0f, 0f, recedingSpeed);
        Assert.Equal(expected, MotorAudioMath.Doppler(source, velocity, listener, Vector3.Zero, 2.5f), 3);
        // At a distance of 0.1 there is no shift, even at these speeds.
        Assert.Equal(1f, MotorAudioMath.Doppler(source, velocity, new Vector3(0.1f, 0f, 0f), Vector3.Zero, 2.5f));
    }

    /// <summary>
    /// Both pairs move by 0.036 around the throttle of 0.1, one down and one up, so the four
    /// thrusts still add up to 0.4.
    /// </summary>
    [Theory]
    [InlineData(0, 0.064f)]
    [InlineData(1, 0.064f)]
    [InlineData(2, 0.136f)]
    [InlineData(3, 0.136f)]
    public void PitchShiftsThrustBetweenTheFrontAndRearPairs(int motor, float expected) =>
        Assert.Equal(expected, MotorAudioMath.MotorThrust(motor, 0.1f, 1f, 0f, 0f), 5);

    /// <summary>
    /// The gain is 3 / distance, held at 1 when nearer: 3 / 12 = 0.25, while 3 / 2 = 1.5 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(12f, 0.25f)]
    [InlineData(2f, 1f)]
    public void DistanceGainFallsBeyondThreeMetres(float distance, float expected) =>
        Assert.Equal(expected, MotorAudioMath.DistanceGain(distance, 3f), 5);

    [Fact]
    public void TwoImpactsInQuickSuccessionMakeOneBump()
    {
        using var f = new DroneAudioFixture();
        f.Host.RunFrame(0.2);
        f.Audio.OnImpact(8f);
        f.Host.RunFrame(0.1);
        // Only 0.1 seconds after the first impact, so it is swallowed; after the longer wait below
        // a bump plays again.
        f.Audio.OnImpact(8f);
        f.Frame();
        f.Device.Pull(64);
        Assert.Equal(1, f.System.Mixer.ActiveOneShots);

        f.Host.RunFrame(0.2);
        f.Audio.OnCrashed();
        f.Audio.OnImpact(8f); // crashed? no: the drone itself did not crash, so this bump plays
        f.Frame();
        f.Device.Pull(64);
        // The first bump is still sounding, and the crash sound and the second bump join it.
        Assert.Equal(3, f.System.Mixer.ActiveOneShots);
    }

    [Fact]
    public void NoBumpWhileCrashed()
    {
        using var f = new DroneAudioFixture();
        f.Drone.autoRespawn = false;
        f.Host.RunFrame(0.2);
        f.Drone.Crash(); // the crash sound plays through the Crashed event
        // Much harder than the 8 that makes a bump in the test above, so the crash alone must be
        // what stops it.
        f.Audio.OnImpact(20f);
        f.Frame();
        f.Device.Pull(64);
        Assert.Equal(1, f.System.Mixer.ActiveOneShots);
    }

    [Fact]
    public void TheMotorsAreHeardThroughTheMixer()
    {
        using var f = new DroneAudioFixture();
        f.Drone.SetCommand(new DroneCommand(0.5f, 0f, 0f, 0f));
        f.Frame();
        // The first stretch is dropped, so the start of the sound does not count in the peak.
        f.Device.Pull(4800);
        var out1 = f.Device.Pull(9600);
        Assert.True(out1.Max(MathF.Abs) > 0.1f);
        Assert.All(out1, x => Assert.InRange(x, -1f, 1f));

        SettingsStore.Current.Audio.Motors = 0f;
        f.Frame();
        // Gives the motors time to fade after the setting drops to zero; the samples after that
        // must be silent. The fixture's Dispose puts the setting back.
        f.Device.Pull(4800);
        Assert.All(f.Device.Pull(480), x => Assert.Equal(0f, x, 6));
    }
}
