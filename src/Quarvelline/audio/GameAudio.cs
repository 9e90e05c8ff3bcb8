using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Audio;
using Quarvelline.Gameplay;

namespace Quarvelline.Audio;

/// <summary>
/// Plays the race sounds on the session's events and on the countdown, makes every clip of the bank up front, and
/// pauses all game audio while the time scale is 0.
/// </summary>
public sealed class GameAudio : Component
{
    public GameSession? session;

    private AudioSource? source;

    /// <summary>Every sound played, with its final volume (tests listen here).</summary>
    internal event Action<Sound, float>? Played;
    private RaceState lastState = RaceState.None;
    private int lastCountdown;
    // A run started again during its countdown begins a new countdown at the same whole second.
    private bool countdownStarted;

    protected override void OnCreate()
    {
        if (!session.IsAlive()) session = GameObject.FindAnyObjectByType<GameSession>();
        source = GameObject.AddComponent<AudioSource>();
        source.PlayOnCreate = false;
        source.SpatialBlend = 0f;
        foreach (var sound in Enum.GetValues<Sound>()) SoundBank.Get(sound);
    }

    protected override void OnEnable()
    {
        if (session is null) return;
        session.GatePassed += OnGatePassed;
        session.RaceFinished += OnRaceFinished;
        session.PenaltyAdded += OnPenalty;
        session.StateChanged += OnStateChanged;
    }

    protected override void OnDisable()
    {
        if (session is not null)
        {
            session.GatePassed -= OnGatePassed;
            session.RaceFinished -= OnRaceFinished;
            session.PenaltyAdded -= OnPenalty;
            session.StateChanged -= OnStateChanged;
        }
        AudioListener.Pause = false;
    }

    /// <summary>Plays a sound of the bank once at Master x Effects x <paramref name="volume"/>.</summary>
    public void Play(Sound sound, float volume)
    {
        if (source is null) return;
        var audio = SettingsStore.Current.Audio;
        var level = audio.Master * audio.Effects * volume;
        source.PlayOneShot(SoundBank.Get(sound), level);
        Played?.Invoke(sound, level);
    }

    private void OnGatePassed(int index, float split, float? delta)
    {
        if (session?.Timer is { Finished: true }) return; // the last gate: the finish sound follows
        if (index == 0) Play(Sound.StartGate, 1f);
        else if (delta is < 0f) Play(Sound.GateAhead, 1f);
        else Play(Sound.GatePass, 1f);
    }

    private void OnRaceFinished(RaceResult result) => Play(result.NewRecord ? Sound.Record : Sound.Finish, 1f);

    private void OnPenalty() => Play(Sound.Penalty, 0.8f);

    private void OnStateChanged()
    {
        if (session?.State == RaceState.Countdown) countdownStarted = true;
    }

    protected override void OnUpdate()
    {
        AudioListener.Pause = Time.TimeScale <= 0f;
        if (session is null) return;
        var state = session.State;
        if (state == RaceState.Countdown)
        {
            var c = (int)MathF.Ceiling(session.CountdownRemaining);
            if (lastState != RaceState.Countdown || c != lastCountdown || countdownStarted)
            {
                countdownStarted = false;
                if (c >= 1) Play(Sound.CountdownBeep, 1f);
                lastCountdown = c;
            }
        }
        else if (state == RaceState.WaitingForStart && lastState == RaceState.Countdown)
        {
            Play(Sound.GoBeep, 1f);
        }
        lastState = state;
    }
}
