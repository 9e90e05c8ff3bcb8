using System.Runtime.InteropServices;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Rendering;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Quarvelline.Engine.UI;

/// <summary>One loaded TrueType file.</summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly byte[] data;
    private GCHandle pin;
    private readonly stbtt_fontinfo info = new();

    public FontFace(string path) : this(path, RegularFileBytes(path)) { }

    /// <summary>A face from the bytes of a TrueType file; <paramref name="name"/> stands for its path.</summary>
    public FontFace(string name, byte[] bytes)
    {
        Path = name;
        data = bytes;
        pin = GCHandle.Alloc(data, GCHandleType.Pinned);
        if (stbtt_InitFont(info, (byte*)pin.AddrOfPinnedObject(), 0) == 0)
        {
            pin.Free();
            throw new InvalidDataException($"'{name}' is not a TrueType font.");
        }
        EmScale = stbtt_ScaleForMappingEmToPixels(info, 1f);
        int ascent, descent, gap;
        stbtt_GetFontVMetrics(info, &ascent, &descent, &gap);
        AscentEm = ascent * EmScale;
        DescentEm = descent * EmScale;
        LineGapEm = gap * EmScale;
    }

    private static byte[] RegularFileBytes(string path) => Quarvelline.Engine.Storage.RegularFile.ReadAllBytes(path);

    public string Path { get; }
    public float EmScale { get; }
    public float AscentEm { get; }
    public float DescentEm { get; }
    public float LineGapEm { get; }

    public int FindGlyph(int codepoint) => stbtt_FindGlyphIndex(info, codepoint);

    public float AdvanceEm(int glyph)
    {
        int advance, bearing;
        stbtt_GetGlyphHMetrics(info, glyph, &advance, &bearing);
        return advance * EmScale;
    }

    public float KernEm(int a, int b) => stbtt_GetGlyphKernAdvance(info, a, b) * EmScale;

    /// <summary>The glyph's bitmap box at a pixel size (y down from the baseline).</summary>
    public void GetBox(int glyph, float pixelsPerEm, out int x0, out int y0, out int x1, out int y1)
    {
        var s = EmScale * pixelsPerEm;
        int a, b, c, d;
        stbtt_GetGlyphBitmapBox(info, glyph, s, s, &a, &b, &c, &d);
        x0 = a; y0 = b; x1 = c; y1 = d;
    }

    public void Rasterize(int glyph, float pixelsPerEm, byte[] buffer, int width, int height)
    {
        var s = EmScale * pixelsPerEm;
        fixed (byte* p = buffer) stbtt_MakeGlyphBitmap(info, p, width, height, width, s, s, glyph);
    }

    public void Dispose()
    {
        if (pin.IsAllocated) pin.Free();
    }
}

/// <summary>
/// An interface font: a primary TrueType face and a chain of fallback faces for characters it lacks. The stopwatch
/// sign (U+23F1), which the usual system fonts lack, is drawn in code when no face has it. Sizes are in canvas units
/// per em; layout works in ems, so measurements do not depend on the pixel size a text is drawn at.
/// </summary>
public sealed class Font
{
    /// <summary>The stopwatch sign used by the flight timer.</summary>
    public const int Stopwatch = 0x23F1;

    private static Font? defaultFont;
    private static bool defaultFailed;
    private static int nextId;

    private readonly List<FontFace> faces;
    private readonly Dictionary<int, GlyphRef> glyphs = new();

    private Font(List<FontFace> faces)
    {
        this.faces = faces;
        Id = Interlocked.Increment(ref nextId);
        var primary = faces[0];
        Name = System.IO.Path.GetFileNameWithoutExtension(primary.Path);
        AscentEm = primary.AscentEm;
        DescentEm = primary.DescentEm;
        LineHeightEm = primary.AscentEm - primary.DescentEm + primary.LineGapEm;
    }

    internal int Id { get; }
    public string Name { get; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The files in fallback order, the primary face first.</summary>
    public IEnumerable<string> Files => faces.Select(f => f.Path);

    /// <summary>Height above the baseline, in ems.</summary>
    public float AscentEm { get; }

    /// <summary>Depth below the baseline, in ems (negative).</summary>
    public float DescentEm { get; }

    /// <summary>Distance between baselines, in ems.</summary>
    public float LineHeightEm { get; }

    /// <summary>
    /// The built-in interface font, loaded on first use: DejaVu Sans, shipped inside the engine so that text always
    /// draws, with the system's fonts as fallbacks for characters it lacks. Null only when the shipped font itself
    /// cannot be read; the reason is logged once.
    /// </summary>
    public static Font? Default
    {
        get
        {
            if (defaultFont is { IsDestroyed: false }) return defaultFont;
            if (defaultFailed) return null;
            try
            {
                defaultFont = LoadDefault();
            }
            catch (FontNotFoundException e)
            {
                defaultFailed = true;
                Log.Error(e.Message);
            }
            return defaultFont;
        }
    }

    /// <summary>The name under which the shipped font is embedded in the engine.</summary>
    public const string EmbeddedFontName = "Quarvelline.Engine.UI.Fonts.DejaVuSans.ttf";

    /// <summary>The name under which the shipped font's licence is embedded in the engine.</summary>
    public const string EmbeddedLicenceName = "Quarvelline.Engine.UI.Fonts.DejaVuSans-LICENSE.txt";

    /// <summary>The built-in interface font: the shipped face first, then the system's fallbacks.</summary>
    public static Font LoadDefault() => LoadDefault(FindFallbackFontFiles());

    /// <summary>The shipped face first, then the given fallback files (unreadable ones are skipped).</summary>
    public static Font LoadDefault(IEnumerable<string> fallbackFiles)
    {
        var faces = new List<FontFace>();
        try
        {
            faces.Add(new FontFace("DejaVuSans.ttf", EmbeddedBytes(EmbeddedFontName)));
        }
        catch (Exception e)
        {
            Log.Warning($"The shipped interface font could not be read: {e.Message}");
        }
        if (faces.Count == 0) return Load(FindSystemFontFiles());
        foreach (var file in fallbackFiles)
        {
            try { faces.Add(new FontFace(file)); }
            catch (Exception e) { Log.Warning($"Font '{file}' could not be read: {e.Message}"); }
        }
        return new Font(faces);
    }

    /// <summary>An embedded resource of the engine, such as the shipped font or its licence.</summary>
    public static byte[] EmbeddedBytes(string name)
    {
        using var stream = typeof(Font).Assembly.GetManifestResourceStream(name)
            ?? throw new FileNotFoundException($"The engine holds no resource '{name}'.");
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return buffer.ToArray();
    }

    /// <summary>System fonts for characters the shipped face lacks: those of <see cref="FindSystemFontFiles"/> other than DejaVu Sans itself.</summary>
    public static IReadOnlyList<string> FindFallbackFontFiles()
        => FindSystemFontFiles().Where(f => !string.Equals(System.IO.Path.GetFileName(f), "DejaVuSans.ttf", StringComparison.OrdinalIgnoreCase)).ToList();

    /// <summary>A font from the given files, the first as primary face, the others as fallbacks; unreadable files are skipped.</summary>
    public static Font Load(IEnumerable<string> files)
    {
        var faces = new List<FontFace>();
        var tried = new List<string>();
        foreach (var file in files)
        {
            tried.Add(file);
            try
            {
                if (!File.Exists(file)) continue;
                faces.Add(new FontFace(file));
            }
            catch (Exception e)
            {
                Log.Warning($"Font '{file}' could not be read: {e.Message}");
            }
        }
        if (faces.Count == 0)
        {
            throw new FontNotFoundException(
                "No interface font found. Install DejaVu Sans (on Debian and Ubuntu: the package fonts-dejavu-core). Looked for: "
                + (tried.Count == 0 ? "(no candidates)" : string.Join(", ", tried)));
        }
        return new Font(faces);
    }

    /// <summary>System font files, best first: the system's sans font, DejaVu Sans wherever the system keeps it, then common sans fonts.</summary>
    public static IReadOnlyList<string> FindSystemFontFiles()
    {
        var list = new List<string>();
        // The system's own sans font first: it covers the scripts the system is set up for.
        var matched = FontConfig.Match("sans-serif");
        if (matched is not null && matched.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)) list.Add(matched);
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        string[] known =
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
            "/usr/local/share/fonts/DejaVuSans.ttf",
            "/Library/Fonts/DejaVuSans.ttf",
            string.IsNullOrEmpty(windows) ? "" : System.IO.Path.Combine(windows, "DejaVuSans.ttf"),
            "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
            "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
            "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
            "/System/Library/Fonts/Supplemental/Arial.ttf",
            string.IsNullOrEmpty(windows) ? "" : System.IO.Path.Combine(windows, "arial.ttf"),
            string.IsNullOrEmpty(windows) ? "" : System.IO.Path.Combine(windows, "seguisym.ttf"),
            "/usr/share/fonts/truetype/ancient-scripts/Symbola_hint.ttf",
            "/usr/share/fonts/truetype/symbola/Symbola.ttf",
        ];
        foreach (var k in known)
        {
            if (k.Length == 0 || list.Contains(k, StringComparer.Ordinal)) continue;
            try { if (File.Exists(k)) list.Add(k); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return list;
    }

    /// <summary>Whether some face of the chain (or the drawn-in-code set) has the character.</summary>
    public bool HasGlyph(int codepoint)
    {
        var g = GetGlyph(codepoint);
        return g.Face == GlyphRef.DrawnInCode || g.Index != 0;
    }

    /// <summary>The glyph for a character: from the first face that has it, else drawn in code, else the missing-glyph box.</summary>
    public GlyphRef GetGlyph(int codepoint)
    {
        if (glyphs.TryGetValue(codepoint, out var g)) return g;
        g = Resolve(codepoint);
        glyphs[codepoint] = g;
        return g;
    }

    private GlyphRef Resolve(int codepoint)
    {
        for (var i = 0; i < faces.Count; i++)
        {
            var index = faces[i].FindGlyph(codepoint);
            if (index != 0) return new GlyphRef(codepoint, i, index, faces[i].AdvanceEm(index));
        }
        if (codepoint == Stopwatch) return new GlyphRef(codepoint, GlyphRef.DrawnInCode, 0, DrawnGlyphs.StopwatchAdvanceEm);
        return new GlyphRef(codepoint, 0, 0, faces[0].AdvanceEm(0));
    }

    /// <summary>Kerning between two neighbours from the same face, in ems.</summary>
    public float KerningEm(in GlyphRef left, in GlyphRef right)
    {
        if (left.Face != right.Face || left.Face < 0 || left.Index == 0 || right.Index == 0) return 0f;
        return faces[left.Face].KernEm(left.Index, right.Index);
    }

    internal FontFace Face(int index) => faces[index];

    public void Destroy() => IsDestroyed = true;
}

/// <summary>Glyphs that no usual system font has, drawn with a few shapes.</summary>
internal static class DrawnGlyphs
{
    public const float StopwatchAdvanceEm = 0.9f;
    private const float TopEm = 0.84f, BottomEm = -0.04f;

    public static void StopwatchBox(float pixelsPerEm, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = 0;
        y0 = -(int)MathF.Ceiling(TopEm * pixelsPerEm);
        x1 = (int)MathF.Ceiling(StopwatchAdvanceEm * pixelsPerEm);
        y1 = (int)MathF.Ceiling(-BottomEm * pixelsPerEm);
    }

    /// <summary>A stopwatch: a ring, a crown with its stem, a side button and one hand, 4x4 samples per pixel.</summary>
    public static void RasterizeStopwatch(float pixelsPerEm, byte[] buffer, int width, int height, int y0)
    {
        const int n = 4;
        for (var j = 0; j < height; j++)
        for (var i = 0; i < width; i++)
        {
            var hits = 0;
            for (var sy = 0; sy < n; sy++)
            for (var sx = 0; sx < n; sx++)
            {
                var x = (i + (sx + 0.5f) / n) / pixelsPerEm;
                var y = -(y0 + j + (sy + 0.5f) / n) / pixelsPerEm;
                if (Inside(x, y)) hits++;
            }
            buffer[j * width + i] = (byte)(hits * 255 / (n * n));
        }
    }

    private static bool Inside(float x, float y)
    {
        const float cx = 0.45f, cy = 0.34f, r = 0.34f, t = 0.075f;
        var dx = x - cx;
        var dy = y - cy;
        var d = MathF.Sqrt(dx * dx + dy * dy);
        if (d <= r && d >= r - t) return true;
        if (x >= 0.36f && x <= 0.54f && y >= 0.76f && y <= 0.83f) return true;
        if (x >= 0.42f && x <= 0.48f && y >= 0.66f && y <= 0.77f) return true;
        var diag = 0.70710678f;
        if (Segment(x, y, cx + (r - 0.01f) * diag, cy + (r - 0.01f) * diag, cx + (r + 0.07f) * diag, cy + (r + 0.07f) * diag, 0.035f)) return true;
        if (Segment(x, y, cx, cy, cx + 0.2f * 0.5f, cy + 0.2f * 0.866f, 0.032f)) return true;
        return d <= 0.05f;
    }

    private static bool Segment(float px, float py, float ax, float ay, float bx, float by, float halfWidth)
    {
        var vx = bx - ax;
        var vy = by - ay;
        var t = ((px - ax) * vx + (py - ay) * vy) / (vx * vx + vy * vy);
        t = Math.Clamp(t, 0f, 1f);
        var qx = ax + vx * t - px;
        var qy = ay + vy * t - py;
        return qx * qx + qy * qy <= halfWidth * halfWidth;
    }
}
