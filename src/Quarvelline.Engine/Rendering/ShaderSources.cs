/*
 * Reads GLSL text from the assembly's embedded resources and can insert define lines into it. Get
 * keeps each text in a dictionary under a lock, so a file's stream is read once and concurrent
 * callers share the result.
 */
using System.Reflection;

namespace Quarvelline.Engine.Rendering;

/// <summary>The renderer's GLSL sources, kept as embedded resources ("Shaders/name.vert", "Shaders/name.frag").</summary>
internal static class ShaderSources
{
    private static readonly Dictionary<string, string> cache = new();

    public static string Get(string file)
    {
        lock (cache)
        {
            if (cache.TryGetValue(file, out var text)) return text;
            using var stream = typeof(ShaderSources).Assembly.GetManifestResourceStream("Shaders/" + file)
                ?? throw new InvalidOperationException($"The shader {file} is not built into the engine.");
            using var reader = new StreamReader(stream);
            text = reader.ReadToEnd();
            cache[file] = text;
            return text;
        }
    }

    /// <summary>The source with "#define NAME" lines inserted after its version line.</summary>
    public static string WithDefines(string source, ReadOnlySpan<string> defines)
    {
        if (defines.Length == 0) return source;
        // GLSL allows only comments and blank space before the version directive, so the defines
        // go after the first newline: with "#version 330\n" that newline is at index 12 and the
        // header starts at 13.
        var end = source.IndexOf('\n');
        if (end < 0) end = source.Length - 1;
        var header = string.Concat(defines.ToArray().Select(d => "#define " + d + "\n"));
        return source[..(end + 1)] + header + source[(end + 1)..];
    }
}
