/*
 * Plays a map's background sound through two sources that OnStart adds to the same object: a
 * looping bed and one-shot calls. OnUpdate rewrites the bed's volume from the settings each frame
 * and, once nextCall is reached, plays one call and draws the time of the next. The kind picks the
 * bed, its level, and the spacing, volume and clips of the calls.
 */
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Audio;
using Quarvelline.Engine.Maths;

namespace Quarvelline.Audio;

/// <summary>A looping bed for the map's kind and, on most kinds, occasional calls at random intervals, pans and pitches.</summary>
public sealed class AmbientAudio : Component
{
    public AmbientKind kind = AmbientKind.Park;

    private AudioSource? bed;
    private AudioSource? calls;
    private float nextCall;
    private int callIndex;

    public AmbientKind Kind
    {
        get => kind;
        set => kind = value;
    }

    public float BedLevel => kind switch
    {
        AmbientKind.Forest => 0.4f,
        AmbientKind.Industrial => 0.35f,
        AmbientKind.Beach => 0.5f,
        _ => 0.3f,
    };

    /// <summary>
    /// Read once, in OnStart, so the kind must be set before then; a later change alters the level
    /// and the calls but leaves the bed's clip as it is.
    /// </summary>
    private Sound BedSound => kind switch
    {
        AmbientKind.Forest => Sound.LeavesBed,
        AmbientKind.Industrial => Sound.HumBed,
        AmbientKind.Beach => Sound.SurfBed,
        _ => Sound.WindBed,
    };

    private (float Min, float Max) CallInterval => kind switch
    {
        AmbientKind.Forest => (1.5f, 5f),
        AmbientKind.Beach => (4f, 11f),
        _ => (3f, 9f),
    };

    private (float Min, float Max) CallVolume => kind == AmbientKind.Industrial ? (0.15f, 0.35f) : (0.25f, 0.6f);

    protected override void OnStart()
    {
        var clip = SoundBank.Get(BedSound);
        bed = GameObject.AddComponent<AudioSource>();
        bed.PlayOnCreate = false;
        bed.Clip = clip;
        bed.Loop = true;
        bed.SpatialBlend = 0f;
        bed.Priority = 200;
        bed.Volume = Level() * BedLevel;
        bed.Play();
        // A random point in the first nine tenths of the clip, so the loop does not begin at the
        // same place each time.
        bed.Time = GameRandom.Range(0f, 0.9f * clip.Length);

        calls = GameObject.AddComponent<AudioSource>();
        calls.PlayOnCreate = false;
        calls.SpatialBlend = 0f;
        calls.Priority = 220;

        nextCall = Time.TimeSeconds + GameRandom.Range(1f, 4f);
    }

    private static float Level()
    {
        var audio = SettingsStore.Current.Audio;
        return audio.Master * audio.Ambience;
    }

    protected override void OnUpdate()
    {
        if (bed is null || calls is null) return;
        bed.Volume = Level() * BedLevel;
        // Field has a bed but no calls, so the interval and volume it would get above go unused.
        if (kind == AmbientKind.Field) return;
        var now = Time.TimeSeconds;
        if (now < nextCall) return;

        var interval = CallInterval;
        // Counted from now, not from the time that was due, so a long frame gives one call and no
        // burst of late ones.
        nextCall = now + GameRandom.Range(interval.Min, interval.Max);
        calls.StereoPan = GameRandom.Range(-0.8f, 0.8f);
        calls.Pitch = GameRandom.Range(0.9f, 1.12f);
        AudioClip clip;
        switch (kind)
        {
            case AmbientKind.Beach:
                clip = SoundBank.Gull(callIndex + GameRandom.Range(0, 4));
                callIndex++;
                break;
            // About three farm calls in ten are a moo; when the guard fails, Farm drops to the
            // default case and gets a bird.
            case AmbientKind.Farm when GameRandom.Value < 0.3f:
                clip = SoundBank.Moo(GameRandom.Range(0, 3));
                break;
            case AmbientKind.Industrial:
                clip = SoundBank.Clank(GameRandom.Range(0, 4));
                break;
            default:
                clip = SoundBank.Bird(callIndex + GameRandom.Range(0, 6));
                callIndex++;
                break;
        }
        var volume = CallVolume;
        calls.PlayOneShot(clip, Level() * GameRandom.Range(volume.Min, volume.Max));
    }
}
