/*
 * Turns synthesis recipes into reusable audio clips. Get looks an enum sound up in a dictionary
 * and runs its recipe on a miss, while Bird, Gull, Moo and Clank build their whole family on the
 * first request and then pick from it. Both routes end in Create, which wraps the samples in a
 * mono clip and counts it. The static caches have no locking, so calls must not overlap on
 * different threads.
 */
using Quarvelline.Engine.Audio;

namespace Quarvelline.Audio;

/// <summary>
/// Hands out the clips of the named sounds and the ambient call families. Each clip is synthesised on first demand
/// and kept for the rest of the process.
/// </summary>
public static class SoundBank
{
    public const int BirdVariants = 6;
    public const int GullVariants = 4;
    public const int MooVariants = 3;
    public const int ClankVariants = 4;

    private static readonly Dictionary<Sound, AudioClip> clips = new();
    private static AudioClip[]? birds, gulls, moos, clanks;

    /// <summary>How many clips the bank has synthesised (diagnostics and tests).</summary>
    public static int SynthesisCount { get; private set; }

    public static AudioClip Get(Sound sound)
    {
        // A cached clip that has been destroyed counts as a miss, and the new clip replaces it
        // under the same key.
        if (clips.TryGetValue(sound, out var clip) && !clip.IsDestroyed) return clip;
        clip = Create(sound.ToString(), Generate(sound));
        // Stored only once synthesis has succeeded: a value without a recipe throws in Generate
        // and leaves no entry.
        clips[sound] = clip;
        return clip;
    }

    /// <summary>
    /// The first call synthesises all six variants, with seeds 101, 138 and so on up to 286.
    /// Indexes wrap: 7 and -7 both pick variant 1.
    /// </summary>
    public static AudioClip Bird(int index) => Pick(birds ??= Variants("Bird", BirdVariants, i => SoundSynthesis.Bird(37 * i + 101)), index);

    public static AudioClip Gull(int index) => Pick(gulls ??= Variants("Gull", GullVariants, i => SoundSynthesis.Gull(41 * i + 301)), index);

    public static AudioClip Moo(int index) => Pick(moos ??= Variants("Moo", MooVariants, i => SoundSynthesis.Moo(29 * i + 401)), index);

    public static AudioClip Clank(int index) => Pick(clanks ??= Variants("Clank", ClankVariants, i => SoundSynthesis.Clank(53 * i + 201)), index);

    // |index| mod count, taken without negating the index, so the smallest integer works too.
    private static AudioClip Pick(AudioClip[] family, int index) => family[Math.Abs(index % family.Length)];

    private static AudioClip Create(string name, float[] samples)
    {
        // Counts clips, not requests, so the first Bird call adds six.
        SynthesisCount++;
        var clip = AudioClip.Create(name, samples.Length, 1, SoundSynthesis.SampleRate, samples);
        clip.KeepLoaded = true;
        return clip;
    }

    private static AudioClip[] Variants(string name, int count, Func<int, float[]> generate)
    {
        var family = new AudioClip[count];
        for (var i = 0; i < count; i++) family[i] = Create(name + i.ToString(System.Globalization.CultureInfo.InvariantCulture), generate(i));
        return family;
    }

    /// <summary>
    /// The literal seeds keep these sounds the same on every run. WindBed and LeavesBed share one
    /// recipe and differ in seed and filter cutoff.
    /// </summary>
    private static float[] Generate(Sound sound) => sound switch
    {
        Sound.GatePass => SoundSynthesis.GatePass(),
        Sound.GateAhead => SoundSynthesis.GateAhead(),
        Sound.StartGate => SoundSynthesis.StartGate(),
        Sound.CountdownBeep => SoundSynthesis.CountdownBeep(),
        Sound.GoBeep => SoundSynthesis.GoBeep(),
        Sound.Finish => SoundSynthesis.Finish(),
        Sound.Record => SoundSynthesis.Record(),
        Sound.Penalty => SoundSynthesis.Penalty(),
        Sound.Crash => SoundSynthesis.Crash(7),
        Sound.Bump => SoundSynthesis.Bump(11),
        Sound.Click => SoundSynthesis.Click(),
        Sound.WindBed => SoundSynthesis.WindBed(31, 450f),
        Sound.LeavesBed => SoundSynthesis.WindBed(47, 1600f),
        Sound.HumBed => SoundSynthesis.HumBed(53),
        Sound.SurfBed => SoundSynthesis.SurfBed(61),
        _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, "No recipe for this sound."),
    };
}
