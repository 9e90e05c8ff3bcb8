using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Quarvelline.Engine.Audio;

/// <summary>
/// The sound card through an SDL audio stream (float samples, stereo). SDL calls <see cref="Fill"/> on its own
/// audio thread whenever the stream runs low; the mixer renders straight into a buffer made at open time.
/// </summary>
public sealed unsafe class SdlAudioDevice : IAudioDevice
{
    private const int BufferFrames = 8192;

    private SDL_AudioStream* stream;
    private GCHandle self;
    private AudioMixer? mixer;
    private readonly float[] buffer;
    private bool disposed;

    private SdlAudioDevice(SDL_AudioStream* stream, int sampleRate, int channels, string driver)
    {
        this.stream = stream;
        SampleRate = sampleRate;
        Channels = channels;
        Name = "sdl:" + driver;
        buffer = new float[BufferFrames * channels];
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Opens the default playback device, or returns null with the reason.</summary>
    public static SdlAudioDevice? TryOpen(out string error)
    {
        try
        {
            if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
            {
                error = SDL_GetError() ?? "audio init failed";
                return null;
            }
            var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 2, freq = AudioSettings.DefaultSampleRate };
            var stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, &Fill, IntPtr.Zero);
            if (stream is null)
            {
                error = SDL_GetError() ?? "no playback device";
                SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
                return null;
            }
            // The stream converts from our format to the device's, so the mix always runs at the rate asked for.
            error = "";
            return new SdlAudioDevice(stream, spec.freq, spec.channels, SDL_GetCurrentAudioDriver() ?? "?");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
            error = e.Message;
            return null;
        }
    }

    public void Start(AudioMixer mixer)
    {
        if (disposed) return;
        this.mixer = mixer;
        self = GCHandle.Alloc(this);
        SDL_SetAudioStreamGetCallback(stream, &Fill, GCHandle.ToIntPtr(self));
        SDL_ResumeAudioStreamDevice(stream);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(IntPtr userdata, SDL_AudioStream* stream, int additionalAmount, int totalAmount)
    {
        if (userdata == IntPtr.Zero || additionalAmount <= 0) return;
        try
        {
            if (GCHandle.FromIntPtr(userdata).Target is not SdlAudioDevice device) return;
            var mixer = device.mixer;
            if (mixer is null || device.disposed) return;
            var frameBytes = sizeof(float) * device.Channels;
            var frames = (additionalAmount + frameBytes - 1) / frameBytes;
            while (frames > 0)
            {
                var n = Math.Min(frames, BufferFrames);
                var span = device.buffer.AsSpan(0, n * device.Channels);
                mixer.Render(span);
                fixed (float* p = device.buffer) SDL_PutAudioStreamData(stream, (IntPtr)p, n * frameBytes);
                frames -= n;
            }
        }
        catch
        {
            // Nothing may escape into native code; the buffer stays silent.
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (stream is not null)
        {
            SDL_DestroyAudioStream(stream);
            stream = null;
        }
        if (self.IsAllocated) self.Free();
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }
}
