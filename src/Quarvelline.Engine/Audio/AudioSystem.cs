using Quarvelline.Engine.Logging;

namespace Quarvelline.Engine.Audio;

/// <summary>
/// Connects the sources of the scene to the mixer and the mixer to a device. At the end of every frame it copies each
/// source's state into its mixer channel as plain stores; the audio thread reads them for its next buffer.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> sources = new();
    private bool loggedFull;
    private bool adopted;

    public AudioSystem(IAudioDevice device)
    {
        Device = device;
        Mixer = new AudioMixer(device.SampleRate, device.Channels);
        AudioSettings.OutputSampleRate = Mixer.SampleRate;
        device.Start(Mixer);
    }

    public IAudioDevice Device { get; }
    public AudioMixer Mixer { get; }

    /// <summary>Runs after every other system, so the frame's last changes reach the mixer.</summary>
    public override int Order => 1000;

    /// <summary>
    /// Opens the SDL output and falls back to the null device, with one log line, when there is no sound card.
    /// </summary>
    public static IAudioDevice OpenDefaultDevice()
    {
        var device = SdlAudioDevice.TryOpen(out var error);
        if (device is not null)
        {
            Log.Info($"[Audio] Output {device.Name}, {device.SampleRate} Hz, {device.Channels} channels");
            return device;
        }
        Log.Warning($"[Audio] No audio output ({error}); the game continues without sound.");
        return new NullAudioDevice();
    }

    internal int Register(AudioSource source)
    {
        var index = Mixer.Acquire();
        if (index < 0)
        {
            if (!loggedFull) Log.Warning($"[Audio] More than {AudioMixer.ChannelCapacity} audio sources; the rest are silent.");
            loggedFull = true;
            return -1;
        }
        sources.Add(source);
        return index;
    }

    internal void Unregister(AudioSource source, int index)
    {
        sources.Remove(source);
        if (index >= 0) Mixer.Release(index);
    }

    public override void BeginFrame()
    {
        if (adopted) return;
        adopted = true;
        // Sources enabled before this system was added get their channels now.
        foreach (var source in GameObject.FindObjectsByType<AudioSource>())
            if (source.IsActiveAndEnabled) source.Attach(this);
    }

    public override void EndFrame()
    {
        Mixer.MasterVolume = AudioListener.Volume;
        var pause = AudioListener.Pause;
        for (var i = 0; i < sources.Count; i++) sources[i].Push(Mixer, pause);
    }

    public override void Dispose()
    {
        try { Device.Dispose(); }
        finally { AudioSettings.OutputSampleRate = AudioSettings.DefaultSampleRate; }
    }
}
