/*
 * Checks that AmbientAudio loops the right bed for each kind of place and follows the ambience
 * setting. The settings are shared static state, so the constructor copies the two levels the test
 * changes and Dispose writes them back.
 */
using Quarvelline.Audio;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Audio;

namespace Quarvelline.Tests.Audio;

public sealed class AmbientAudioTests : IDisposable
{
    private readonly GameHost host = new();
    private readonly AudioOptions saved;

    public AmbientAudioTests()
    {
        var o = SettingsStore.Current.Audio;
        // Copies the values, because the test writes into this same settings object.
        saved = new AudioOptions { Master = o.Master, Ambience = o.Ambience };
    }

    public void Dispose()
    {
        SettingsStore.Current.Audio.Master = saved.Master;
        SettingsStore.Current.Audio.Ambience = saved.Ambience;
        host.Dispose();
    }

    [Theory]
    [InlineData(AmbientKind.Field, Sound.WindBed, 0.3f)]
    [InlineData(AmbientKind.Park, Sound.WindBed, 0.3f)]
    [InlineData(AmbientKind.Forest, Sound.LeavesBed, 0.4f)]
    [InlineData(AmbientKind.Industrial, Sound.HumBed, 0.35f)]
    [InlineData(AmbientKind.Beach, Sound.SurfBed, 0.5f)]
    [InlineData(AmbientKind.Farm, Sound.WindBed, 0.3f)]
    public void The_bed_loops_the_kind_sound_at_its_level(AmbientKind kind, Sound bedSound, float level)
    {
        SettingsStore.Current.Audio.Master = 1f;
        SettingsStore.Current.Audio.Ambience = 0.5f;
        var ambience = new GameObject("Ambience").AddComponent<AmbientAudio>();
        // Set before the first frame, so the bed is chosen for this kind.
        ambience.Kind = kind;
        host.RunFrame(1 / 60.0);
        host.RunFrame(1 / 60.0);

        var bed = ambience.GameObject.GetComponents<AudioSource>()[0];
        Assert.Same(SoundBank.Get(bedSound), bed.Clip);
        Assert.True(bed.Loop);
        Assert.Equal(200, bed.Priority);
        // The setting scales the volume but not BedLevel: a field gives 0.5 * 0.3 = 0.15 here and
        // 0.3 below.
        Assert.Equal(0.5f * level, bed.Volume, 5);
        Assert.Equal(level, ambience.BedLevel);
        // The bed may start anywhere in the first nine tenths of its clip; the extra 0.1 covers
        // the frames already run.
        Assert.InRange(bed.Time, 0f, 0.9f * bed.Clip!.Length + 0.1f);

        // A changed setting must reach the playing source on the next frame.
        SettingsStore.Current.Audio.Ambience = 0f;
        host.RunFrame(1 / 60.0);
        Assert.Equal(0f, bed.Volume);
    }
}
