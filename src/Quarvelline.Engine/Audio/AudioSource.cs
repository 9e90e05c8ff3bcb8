using Quarvelline.Engine.Logging;

namespace Quarvelline.Engine.Audio;

/// <summary>
/// Plays a clip, and one-shots beside it, through the host's <see cref="AudioSystem"/>. Every property is kept here
/// on the main thread and reaches the mixer at the end of the frame. Without an audio system the source keeps its
/// state and makes no sound.
/// </summary>
public sealed class AudioSource : Component
{
    private const int MaxPendingShots = 8;

    private AudioSystem? system;
    private int channel = -1;
    private bool playing;
    private bool userPaused;
    private bool startPending;
    private double seekFrame;
    private int serial;
    private int reportedFaults;
    private readonly PendingShot[] pendingShots = new PendingShot[MaxPendingShots];
    private int pendingCount;

    private struct PendingShot
    {
        public AudioClip Clip;
        public float VolumeScale;
        public float Pitch;
        public float Pan;
    }

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;

    /// <summary>Stereo balance, -1 (left) .. 1 (right).</summary>
    public float StereoPan { get; set; }

    /// <summary>0 is plain 2D; the mixer has no 3D attenuation, so the value is only kept.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Kept for completeness; the mixer applies no Doppler shift of its own.</summary>
    public float DopplerLevel { get; set; } = 1f;

    /// <summary>0 is the most important, 256 the least; a full voice pool gives way to lower numbers.</summary>
    public int Priority { get; set; } = 128;

    /// <summary>Starts the clip on the source's first frame when nothing started it before.</summary>
    public bool PlayOnCreate { get; set; } = true;

    /// <summary>Keeps playing while <see cref="AudioListener.Pause"/> is set (interface sounds).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>Runs on the audio thread over this source's own output, after its volume.</summary>
    public IAudioFilter? Filter { get; set; }

    /// <summary>Whether the clip is playing (false once a clip that does not loop has ended, and while paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (!playing || userPaused) return false;
            if (startPending || channel < 0 || system is null) return true;
            return Volatile.Read(ref system.Mixer.Channel(channel).EndedSerial) != serial;
        }
    }

    /// <summary>Play position in seconds. Setting it seeks (clamped into the clip).</summary>
    public float Time
    {
        get => (float)(CurrentFrame() / (Clip?.Frequency ?? AudioSettings.OutputSampleRate));
        set
        {
            var clip = Clip;
            if (clip is null) return;
            var frames = float.IsNaN(value) ? 0.0 : (double)value * clip.Frequency;
            seekFrame = Math.Clamp(frames, 0.0, Math.Max(0.0, clip.Frames - 1));
            if (playing) startPending = true;
        }
    }

    /// <summary>Play position in frames of the clip.</summary>
    public int PositionFrames
    {
        get => (int)CurrentFrame();
        set
        {
            var clip = Clip;
            if (clip is null) return;
            seekFrame = Math.Clamp(value, 0, clip.Frames - 1);
            if (playing) startPending = true;
        }
    }

    public void Play()
    {
        playing = true;
        userPaused = false;
        startPending = true;
    }

    public void Stop()
    {
        playing = false;
        userPaused = false;
        startPending = true;
        seekFrame = 0;
    }

    public void Pause() => userPaused = true;

    public void Resume() => userPaused = false;

    /// <summary>
    /// Plays <paramref name="clip"/> once beside the main clip, at the source's volume times
    /// <paramref name="volumeScale"/>, with the source's pitch and pan of this moment.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        if (pendingCount >= MaxPendingShots) return;
        pendingShots[pendingCount++] = new PendingShot { Clip = clip, VolumeScale = volumeScale, Pitch = Pitch, Pan = StereoPan };
    }

    protected override void OnEnable() => Attach(GameHost.Current?.GetSystem<AudioSystem>());

    /// <summary>Takes a mixer channel of <paramref name="audio"/>, unless the source already has one.</summary>
    internal void Attach(AudioSystem? audio)
    {
        if (system is not null || audio is null) return;
        system = audio;
        channel = audio.Register(this);
        if (channel < 0) system = null;
        else
        {
            startPending = true;
            reportedFaults = Volatile.Read(ref audio.Mixer.Channel(channel).FilterFaults);
        }
    }

    protected override void OnStart()
    {
        if (PlayOnCreate && !playing && Clip is not null) Play();
    }

    protected override void OnDisable()
    {
        pendingCount = 0;
        var was = system;
        system = null;
        if (was is not null) was.Unregister(this, channel);
        channel = -1;
        if (playing && Loop) startPending = true; // a looping clip resumes from its start when enabled again
        else playing = false;
    }

    private double CurrentFrame()
    {
        if (startPending || !playing || channel < 0 || system is null) return seekFrame;
        return Volatile.Read(ref system.Mixer.Channel(channel).Position);
    }

    /// <summary>Copies this source's state into its mixer channel (main thread, end of frame).</summary>
    internal void Push(AudioMixer mixer, bool listenerPause)
    {
        if (channel < 0) return;
        var c = mixer.Channel(channel);
        c.Clip = Clip;
        c.Loop = Loop;
        c.Volume = Volume;
        c.Pitch = Pitch;
        c.Pan = StereoPan;
        c.Priority = Priority;
        c.Filter = Filter;
        c.Paused = userPaused || (listenerPause && !IgnoreListenerPause);
        if (startPending)
        {
            startPending = false;
            c.Playing = playing;
            c.StartFrame = seekFrame;
            seekFrame = 0;
            serial = c.PlaySerial + 1;
            Volatile.Write(ref c.PlaySerial, serial);
        }
        for (var i = 0; i < pendingCount; i++)
        {
            ref var s = ref pendingShots[i];
            mixer.Enqueue(channel, s.Clip, s.VolumeScale, s.Pitch, s.Pan);
            s.Clip = null!;
        }
        pendingCount = 0;

        var faults = Volatile.Read(ref c.FilterFaults);
        if (faults != reportedFaults)
        {
            reportedFaults = faults;
            Log.Error($"[Audio] The audio filter of '{GameObject.Name}' failed and was switched off.");
        }
    }
}
