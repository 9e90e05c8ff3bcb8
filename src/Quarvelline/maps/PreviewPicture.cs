using System.Reflection;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Maps;

/// <summary>
/// A picture packed with the game (a map's preview, the loader's splash), decoded only when something wants to
/// show it. <see cref="Texture"/> never waits: it starts decoding on a worker and answers null until the picture is
/// ready; <see cref="Load"/> waits for it. Once handed out the texture is held weakly, so a picture nobody shows
/// any more is given back to memory and decoded again when it is next needed.
/// </summary>
public sealed class PreviewPicture
{
    /// <summary>Packed pictures are JPEG files in the game's assembly, named after the picture.</summary>
    public const string Extension = ".jpg";

    /// <summary>Begins the comment a packed picture carries: the fingerprint of the scene it was drawn from.</summary>
    public const string StampPrefix = "quarvelline-preview ";

    private static readonly Assembly Pack = typeof(PreviewPicture).Assembly;

    private static readonly Dictionary<string, PreviewPicture> named = new(StringComparer.Ordinal);

    private readonly object gate = new();
    private WeakReference<Texture2D>? shown;
    private Task<Texture2D?>? decoding;
    private bool? exists;

    public PreviewPicture(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>The one shared picture of that name, so every holder sees the same decoded texture.</summary>
    public static PreviewPicture Named(string name)
    {
        lock (named)
        {
            if (!named.TryGetValue(name, out var picture)) named[name] = picture = new PreviewPicture(name);
            return picture;
        }
    }

    /// <summary>The picture's name: a map's id, or the splash's resource name.</summary>
    public string Name { get; }

    /// <summary>The packed file's resource name.</summary>
    public string ResourceName => Name + Extension;

    /// <summary>Whether the game carries this picture.</summary>
    public bool Exists => exists ??= Pack.GetManifestResourceInfo(ResourceName) is not null;

    /// <summary>The picture when it is decoded; otherwise null, and decoding starts in the background.</summary>
    public Texture2D? Texture
    {
        get
        {
            if (!Exists) return null;
            lock (gate)
            {
                if (shown is not null && shown.TryGetTarget(out var texture)) return texture;
                decoding ??= Task.Run(Decode);
                if (!decoding.IsCompleted) return null;
                return Take();
            }
        }
    }

    /// <summary>The picture, decoded now if it is not yet; null when the game has no such picture.</summary>
    public Texture2D? Load()
    {
        if (!Exists) return null;
        Task<Texture2D?> task;
        lock (gate)
        {
            if (shown is not null && shown.TryGetTarget(out var texture)) return texture;
            task = decoding ??= Task.Run(Decode);
        }
        task.Wait();
        lock (gate) return ReferenceEquals(decoding, task) ? Take() : Texture;
    }

    /// <summary>Starts decoding in the background unless the picture is at hand or on its way.</summary>
    public void Prefetch() => _ = Texture;

    /// <summary>The packed file's bytes, or null when the game has no such picture.</summary>
    public byte[]? ReadBytes()
    {
        using var stream = Pack.GetManifestResourceStream(ResourceName);
        if (stream is null) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The fingerprint the packed picture was stamped with when it was drawn, or null.</summary>
    public string? ReadStamp()
    {
        var bytes = ReadBytes();
        var comment = bytes is null ? null : ImageFile.ReadJpegComment(bytes);
        return comment is not null && comment.StartsWith(StampPrefix, StringComparison.Ordinal) ? comment[StampPrefix.Length..] : null;
    }

    /// <summary>The comment that stamps a picture with a scene's fingerprint.</summary>
    public static string StampComment(string fingerprint) => StampPrefix + fingerprint;

    // Under the lock, with the decode finished: the result moves to the weak slot, and the task is dropped so a
    // picture that has been collected is decoded afresh.
    private Texture2D? Take()
    {
        var texture = decoding!.Result;
        decoding = null;
        if (texture is not null) shown = new WeakReference<Texture2D>(texture);
        return texture;
    }

    private Texture2D? Decode()
    {
        try
        {
            var bytes = ReadBytes();
            return bytes is null ? null : ImageFile.DecodeTexture(bytes, Name);
        }
        catch (Exception e)
        {
            Log.Warning($"The picture {ResourceName} could not be read: {e.Message}");
            return null;
        }
    }
}
