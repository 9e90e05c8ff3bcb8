using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quarvelline.Engine.Audio;

/// <summary>
/// One source's slot in the mixer. The main thread writes the plain fields; the audio thread reads them for every
/// buffer. Starts and stops travel as a serial number written last, so the audio thread sees a consistent start.
/// </summary>
internal sealed class MixerChannel
{
    // main thread -> audio thread
    public AudioClip? Clip;
    public bool Loop;
    public float Volume;
    public float Pitch = 1f;
    public float Pan;
    public bool Paused;
    public bool Playing;
    public double StartFrame;
    public int PlaySerial;
    public int Priority = 128;
    public IAudioFilter? Filter;
    public bool InUse;

    // audio thread -> main thread
    public double Position;
    public int EndedSerial = -1;
    public int FilterFaults;

    // audio thread only
    internal int seenSerial = -1;
    internal double pos;
    internal bool voiceActive;
    internal bool filterBroken;
    internal IAudioFilter? brokenFilter;
}

/// <summary>A fire-and-forget voice; it keeps the pitch and pan it started with.</summary>
internal struct OneShotVoice
{
    public bool Active;
    public int Channel;
    public int Generation;
    public AudioClip Clip;
    public double Pos;
    public float VolumeScale;
    public float Pitch;
    public float Pan;
    public int Priority;
}

internal struct OneShotRequest
{
    public int Channel;
    public int Generation;
    public AudioClip Clip;
    public float VolumeScale;
    public float Pitch;
    public float Pan;
}

/// <summary>
/// Mixes every playing source into the device's interleaved float buffer: resamples each clip to the output rate at
/// its pitch (linear interpolation), runs each source's filter on the source's own output, sums, applies the
/// listener volume, limits the sum and replaces anything that is not a finite number with silence.
/// <see cref="Render"/> runs on the audio thread: it allocates nothing and takes no lock.
/// </summary>
public sealed class AudioMixer
{
    public const int ChannelCapacity = 64;
    public const int OneShotCapacity = 32;
    public const int MaxChunkFrames = 4096;
    private const int RequestCapacity = 128;
    private const float LimiterThreshold = 0.98f;

    private readonly MixerChannel[] channels = new MixerChannel[ChannelCapacity];
    private readonly int[] generations = new int[ChannelCapacity];
    private readonly OneShotVoice[] voices = new OneShotVoice[OneShotCapacity];
    private readonly OneShotRequest[] requests = new OneShotRequest[RequestCapacity];
    private readonly float[] scratch;
    private readonly float limiterRelease;
    private int requestHead; // written by the main thread
    private int requestTail; // written by the audio thread
    private float limiterGain = 1f;
    private int nonFiniteSamples;
    private int droppedOneShots;

    public AudioMixer(int sampleRate, int outputChannels)
    {
        SampleRate = Math.Max(1, sampleRate);
        OutputChannels = Math.Max(1, outputChannels);
        for (var i = 0; i < channels.Length; i++) channels[i] = new MixerChannel();
        scratch = new float[MaxChunkFrames * OutputChannels];
        limiterRelease = 1f - MathF.Exp(-1f / (0.15f * SampleRate));
    }

    public int SampleRate { get; }
    public int OutputChannels { get; }

    /// <summary>Master gain, written by the main thread (the listener volume).</summary>
    public float MasterVolume = 1f;

    /// <summary>Samples that were not finite numbers and were replaced by silence (diagnostics).</summary>
    public int NonFiniteSamples => Volatile.Read(ref nonFiniteSamples);

    /// <summary>One-shots that found no free voice and were not played (diagnostics).</summary>
    public int DroppedOneShots => Volatile.Read(ref droppedOneShots);

    /// <summary>One-shot voices sounding after the last buffer (diagnostics).</summary>
    public int ActiveOneShots
    {
        get
        {
            var n = 0;
            for (var v = 0; v < voices.Length; v++) if (voices[v].Active) n++;
            return n;
        }
    }

    /// <summary>Current gain reduction of the limiter (1 = none).</summary>
    public float LimiterGain => limiterGain;

    // ---- main thread ----

    internal MixerChannel Channel(int index) => channels[index];

    internal int Generation(int index) => generations[index];

    internal int Acquire()
    {
        for (var i = 0; i < channels.Length; i++)
        {
            var c = channels[i];
            if (c.InUse) continue;
            c.Clip = null;
            c.Filter = null;
            c.Playing = false;
            c.Paused = false;
            c.Volume = 0f;
            c.InUse = true;
            return i;
        }
        return -1;
    }

    internal void Release(int index)
    {
        var c = channels[index];
        c.Playing = false;
        c.Filter = null;
        c.Clip = null;
        Volatile.Write(ref c.PlaySerial, c.PlaySerial + 1);
        // One-shots of the old owner end when they see the new generation.
        Volatile.Write(ref generations[index], generations[index] + 1);
        c.InUse = false;
    }

    /// <summary>Queues a one-shot; false when the queue is full (the audio thread is not draining it).</summary>
    internal bool Enqueue(int channel, AudioClip clip, float volumeScale, float pitch, float pan)
    {
        var head = requestHead;
        var tail = Volatile.Read(ref requestTail);
        if (head - tail >= RequestCapacity)
        {
            Interlocked.Increment(ref droppedOneShots);
            return false;
        }
        ref var r = ref requests[head % RequestCapacity];
        r.Channel = channel;
        r.Generation = generations[channel];
        r.Clip = clip;
        r.VolumeScale = volumeScale;
        r.Pitch = pitch;
        r.Pan = pan;
        Volatile.Write(ref requestHead, head + 1);
        return true;
    }

    // ---- audio thread ----

    /// <summary>Fills <paramref name="output"/> (interleaved, <see cref="OutputChannels"/> per frame) with the mix.</summary>
    public void Render(Span<float> output)
    {
        var ch = OutputChannels;
        var remaining = output.Length / ch;
        var offset = 0;
        while (remaining > 0)
        {
            var frames = Math.Min(remaining, MaxChunkFrames);
            RenderChunk(output.Slice(offset, frames * ch), frames);
            offset += frames * ch;
            remaining -= frames;
        }
        output[offset..].Clear();
    }

    private void RenderChunk(Span<float> output, int frames)
    {
        var ch = OutputChannels;
        output.Clear();
        DrainRequests();

        for (var c = 0; c < channels.Length; c++)
        {
            var channel = channels[c];
            var serial = Volatile.Read(ref channel.PlaySerial);
            if (serial != channel.seenSerial)
            {
                channel.seenSerial = serial;
                channel.pos = channel.StartFrame;
                channel.voiceActive = channel.Playing;
            }
            var generation = Volatile.Read(ref generations[c]);
            var clip = channel.Clip;
            var mainPlays = channel.voiceActive && clip is not null;
            var shots = HasOneShots(c, generation);
            if (!mainPlays && !shots) continue;
            if (channel.Paused) continue;

            var buffer = scratch.AsSpan(0, frames * ch);
            buffer.Clear();
            var volume = SafeVolume(channel.Volume);
            var pan = SafePan(channel.Pan);

            if (mainPlays)
            {
                var step = Step(clip!, channel.Pitch);
                var pos = channel.pos;
                var ended = !MixVoice(buffer, frames, clip!, ref pos, step, channel.Loop, volume, pan);
                channel.pos = pos;
                Volatile.Write(ref channel.Position, pos);
                if (ended)
                {
                    channel.voiceActive = false;
                    Volatile.Write(ref channel.EndedSerial, serial);
                }
            }

            if (shots)
            {
                for (var v = 0; v < voices.Length; v++)
                {
                    ref var voice = ref voices[v];
                    if (!voice.Active || voice.Channel != c) continue;
                    if (voice.Generation != generation) { voice.Active = false; voice.Clip = null!; continue; }
                    var pos = voice.Pos;
                    var alive = MixVoice(buffer, frames, voice.Clip, ref pos, Step(voice.Clip, voice.Pitch), false,
                        volume * SafeVolume(voice.VolumeScale), voice.Pan);
                    voice.Pos = pos;
                    if (!alive) { voice.Active = false; voice.Clip = null!; }
                }
            }

            var filter = channel.Filter;
            if (filter is not null)
            {
                if (channel.filterBroken && ReferenceEquals(filter, channel.brokenFilter)) { }
                else
                {
                    try { filter.ProcessAudio(buffer, ch); }
                    catch
                    {
                        // A failing filter is switched off for this source; the main thread logs it.
                        channel.filterBroken = true;
                        channel.brokenFilter = filter;
                        Interlocked.Increment(ref channel.FilterFaults);
                    }
                }
            }

            Accumulate(output, buffer);
        }

        Limit(output, frames);
    }

    /// <summary>Adds a source's buffer into the mix, leaving out (and counting) samples that are not finite.</summary>
    private void Accumulate(Span<float> output, Span<float> buffer)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var width = Vector<float>.Count;
            var src = MemoryMarshal.Cast<float, Vector<float>>(buffer);
            var dst = MemoryMarshal.Cast<float, Vector<float>>(output);
            for (var v = 0; v < src.Length; v++)
            {
                var x = src[v];
                // x - x is 0 for finite values and NaN for NaN and the infinities.
                var finite = Vector.Equals(x - x, Vector<float>.Zero);
                if (Vector.EqualsAll(finite, new Vector<int>(-1))) dst[v] += x;
                else
                {
                    var o = v * width;
                    for (var k = 0; k < width; k++)
                    {
                        var y = buffer[o + k];
                        if (float.IsFinite(y)) output[o + k] += y;
                        else nonFiniteSamples++;
                    }
                }
            }
            i = src.Length * width;
        }
        for (; i < buffer.Length; i++)
        {
            var x = buffer[i];
            if (float.IsFinite(x)) output[i] += x;
            else nonFiniteSamples++;
        }
    }

    private void DrainRequests()
    {
        var head = Volatile.Read(ref requestHead);
        var tail = requestTail;
        while (tail != head)
        {
            ref var r = ref requests[tail % RequestCapacity];
            Start(ref r);
            r.Clip = null!;
            tail++;
        }
        Volatile.Write(ref requestTail, tail);
    }

    private void Start(ref OneShotRequest r)
    {
        if (r.Generation != Volatile.Read(ref generations[r.Channel])) return;
        var priority = channels[r.Channel].Priority;
        var slot = -1;
        for (var v = 0; v < voices.Length; v++)
            if (!voices[v].Active) { slot = v; break; }
        if (slot < 0)
        {
            // Steal the least important voice (highest priority number), the one furthest along among equals.
            var worst = -1;
            for (var v = 0; v < voices.Length; v++)
            {
                if (worst < 0 || voices[v].Priority > voices[worst].Priority ||
                    (voices[v].Priority == voices[worst].Priority && voices[v].Pos > voices[worst].Pos)) worst = v;
            }
            if (voices[worst].Priority < priority) { Interlocked.Increment(ref droppedOneShots); return; }
            slot = worst;
        }
        ref var voice = ref voices[slot];
        voice.Active = true;
        voice.Channel = r.Channel;
        voice.Generation = r.Generation;
        voice.Clip = r.Clip;
        voice.Pos = 0;
        voice.VolumeScale = r.VolumeScale;
        voice.Pitch = r.Pitch;
        voice.Pan = SafePan(r.Pan);
        voice.Priority = priority;
    }

    private bool HasOneShots(int channel, int generation)
    {
        var any = false;
        for (var v = 0; v < voices.Length; v++)
        {
            ref var voice = ref voices[v];
            if (!voice.Active || voice.Channel != channel) continue;
            if (voice.Generation != generation) { voice.Active = false; voice.Clip = null!; continue; }
            any = true;
        }
        return any;
    }

    private double Step(AudioClip clip, float pitch)
    {
        if (float.IsNaN(pitch)) pitch = 1f;
        pitch = Math.Clamp(pitch, 0f, 8f);
        return (double)clip.Frequency / SampleRate * pitch;
    }

    private static float SafeVolume(float v) => v > 0f ? (v < 1f ? v : 1f) : 0f; // NaN -> 0

    private static float SafePan(float p) => p > -1f ? (p < 1f ? p : 1f) : (p <= -1f ? -1f : 0f); // NaN -> 0

    /// <summary>
    /// Adds one voice into <paramref name="buffer"/>. Returns false when a clip that does not loop has ended.
    /// </summary>
    private bool MixVoice(Span<float> buffer, int frames, AudioClip clip, ref double pos, double step, bool loop, float gain, float pan)
    {
        var data = clip.Data;
        var length = clip.Frames;
        var clipChannels = clip.Channels;
        var outCh = OutputChannels;
        var left = gain * MathF.Min(1f, 1f - pan);
        var right = gain * MathF.Min(1f, 1f + pan);
        if (!(pos >= 0)) pos = 0;
        if (step <= 0) return true; // a stopped voice holds its place and adds nothing
        if (pos >= length)
        {
            if (!loop) return false;
            pos %= length;
        }

        if (clipChannels == 1 && outCh == 2) return MixMonoToStereo(buffer, frames, data, length, ref pos, step, loop, left, right);

        for (var f = 0; f < frames; f++)
        {
            var i = (int)pos;
            var frac = (float)(pos - i);
            var next = i + 1;
            if (next >= length) next = loop ? 0 : i;
            float a, b;
            if (clipChannels == 1)
            {
                var s0 = data[i];
                var s = s0 + (data[next] - s0) * frac;
                a = s;
                b = s;
            }
            else
            {
                var baseI = i * clipChannels;
                var baseN = next * clipChannels;
                var l0 = data[baseI];
                var r0 = data[baseI + 1];
                a = l0 + (data[baseN] - l0) * frac;
                b = r0 + (data[baseN + 1] - r0) * frac;
            }

            var o = f * outCh;
            if (outCh == 1) buffer[o] += (a + b) * 0.5f * gain;
            else
            {
                buffer[o] += a * left;
                buffer[o + 1] += b * right;
            }

            pos += step;
            if (pos >= length)
            {
                if (!loop) return false;
                pos -= length;
                if (pos >= length) pos %= length;
            }
        }
        return true;
    }

    /// <summary>The common case, a mono clip into a stereo device, with the checks kept out of the loop.</summary>
    private static bool MixMonoToStereo(Span<float> buffer, int frames, float[] data, int length, ref double pos, double step, bool loop, float left, float right)
    {
        ref var d = ref MemoryMarshal.GetArrayDataReference(data);
        ref var o = ref MemoryMarshal.GetReference(buffer);
        var last = length - 1;
        var wrap = loop ? Unsafe.Add(ref d, 0) : Unsafe.Add(ref d, last);
        var p = pos;
        for (var f = 0; f < frames; f++)
        {
            var i = (int)p;
            var frac = (float)(p - i);
            var s0 = Unsafe.Add(ref d, i);
            var s1 = i < last ? Unsafe.Add(ref d, i + 1) : wrap;
            var s = s0 + (s1 - s0) * frac;
            Unsafe.Add(ref o, 2 * f) += s * left;
            Unsafe.Add(ref o, 2 * f + 1) += s * right;
            p += step;
            if (p >= length)
            {
                if (!loop)
                {
                    pos = p;
                    return false;
                }
                p -= length;
                if (p >= length) p %= length;
            }
        }
        pos = p;
        return true;
    }

    /// <summary>
    /// Applies the master gain and a peak limiter with instant attack and a 150 ms release, so the sum never leaves
    /// the threshold; a final clamp keeps every sample inside -1..1 and replaces non-finite values with 0.
    /// </summary>
    private void Limit(Span<float> output, int frames)
    {
        var master = SafeVolume(MasterVolume);
        var ch = OutputChannels;
        var gain = limiterGain;
        if (!(gain > 0f && gain <= 1f)) gain = 1f;
        for (var f = 0; f < frames; f++)
        {
            var o = f * ch;
            var peak = 0f;
            for (var k = 0; k < ch; k++)
            {
                var x = output[o + k] * master;
                output[o + k] = x;
                var m = MathF.Abs(x);
                if (m > peak) peak = m;
            }
            gain += (1f - gain) * limiterRelease;
            if (peak * gain > LimiterThreshold) gain = LimiterThreshold / peak;
            for (var k = 0; k < ch; k++)
            {
                var y = output[o + k] * gain;
                if (!float.IsFinite(y)) { y = 0f; nonFiniteSamples++; }
                output[o + k] = y > 1f ? 1f : (y < -1f ? -1f : y);
            }
        }
        limiterGain = gain;
    }
}
