using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Audio;

namespace Quarvelline.Audio;

/// <summary>
/// The interface click of every button and toggle. It plays on one 2D source that survives scene loads and keeps
/// sounding while the game is paused.
/// </summary>
public static class UiSound
{
    private static AudioSource? source;

    /// <summary>The click's source, once a click has made it.</summary>
    public static AudioSource? Source => source.IsAlive() ? source : null;

    public static void Click()
    {
        if (GameHost.Current is null) return;
        if (!source.IsAlive())
        {
            var go = new GameObject("UiSound");
            GameObject.DontDestroyOnLoad(go);
            source = go.AddComponent<AudioSource>();
            source.PlayOnCreate = false;
            source.SpatialBlend = 0f;
            source.IgnoreListenerPause = true;
        }
        var audio = SettingsStore.Current.Audio;
        source!.PlayOneShot(SoundBank.Get(Sound.Click), audio.Master * audio.Effects);
    }
}
