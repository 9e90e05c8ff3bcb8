/*
 * Flies runs on a SessionRig and checks which sounds GameAudio reports, in what order and how
 * loud. A handler on its Played event adds each one to a list, which tests clear to look at just
 * the part that follows. The rig is a field initialiser, so the session exists before the
 * constructor makes GameAudio.
 */
using Quarvelline.Audio;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Audio;
using Quarvelline.Tests.Gameplay;

namespace Quarvelline.Tests.Audio;

public sealed class GameAudioTests : IDisposable
{
    /// <summary>
    /// A countdown of 3 seconds gives three beeps, and the waits of 3.2 seconds in the tests carry
    /// the run just past the go sound.
    /// </summary>
    private readonly SessionRig rig = new(gateCount: 3, tune: s => s.countdownSeconds = 3f);
    private readonly GameAudio audio;
    private readonly List<(Sound Sound, float Volume)> played = new();

    public GameAudioTests()
    {
        SettingsStore.Current.Audio.Master = 1f;
        SettingsStore.Current.Audio.Effects = 0.5f;
        audio = new GameObject("GameAudio").AddComponent<GameAudio>();
        audio.Played += (s, v) => played.Add((s, v));
    }

    public void Dispose()
    {
        SettingsStore.Current.Audio.Master = 0.8f;
        SettingsStore.Current.Audio.Effects = 0.8f;
        rig.Dispose();
        // The pause flag is static and would otherwise silence later tests.
        AudioListener.Pause = false;
    }

    private Sound[] Sounds => played.Select(p => p.Sound).ToArray();

    [Fact]
    public void A_run_beeps_three_times_says_go_and_plays_its_gates_and_the_finish()
    {
        rig.Session.StartTimeTrial(rig.Track);
        rig.Wait(3.2f);
        Assert.Equal(new[] { Sound.CountdownBeep, Sound.CountdownBeep, Sound.CountdownBeep, Sound.GoBeep }, Sounds);
        played.Clear();

        rig.FlyWholeTrack();
        // Start gate, one middle gate, and the last gate gives no gate sound: the record follows.
        Assert.Equal(new[] { Sound.StartGate, Sound.GatePass, Sound.Record }, Sounds);
    }

    [Fact]
    public void A_restart_in_the_first_second_of_the_countdown_beeps_its_three_again()
    {
        rig.Session.StartTimeTrial(rig.Track);
        rig.Wait(0.5f);
        // One beep has sounded by now; the restart counts from the top, so 1 + 3 beeps come before
        // the go.
        rig.Session.RestartRun();
        rig.Wait(3.2f);
        Assert.Equal(new[] { Sound.CountdownBeep, Sound.CountdownBeep, Sound.CountdownBeep, Sound.CountdownBeep, Sound.GoBeep }, Sounds);
    }

    [Fact]
    public void A_penalty_plays_at_its_share_of_the_effects_level()
    {
        rig.Session.StartTimeTrial(rig.Track);
        rig.Wait(3.2f);
        rig.FlyZ(0f, 6f);
        // Drops the countdown and anything heard in flight, so Single below sees the penalty
        // alone.
        played.Clear();
        rig.Drone.Crash();
        rig.Frame();
        // With master at 1 and effects at 0.5, a volume of 0.4 means a share of 0.8.
        Assert.Equal((Sound.Penalty, 0.4f), played.Single());
    }

    [Fact]
    public void The_time_scale_pauses_game_audio_and_disabling_releases_it()
    {
        Time.TimeScale = 0f;
        rig.Frame();
        Assert.True(AudioListener.Pause);
        // The time scale is still zero here and no frame follows, so the release must come from
        // disabling itself.
        audio.Enabled = false;
        Assert.False(AudioListener.Pause);
        Time.TimeScale = 1f;
    }
}
