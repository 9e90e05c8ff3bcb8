using System.Globalization;

namespace Quarvelline.Desktop;

/// <summary>Command-line switches of the desktop program (scripted runs for checks and screenshots).</summary>
public sealed record RunOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Quit after this many seconds of real time (0: run until closed).</summary>
    public double Seconds { get; init; }

    /// <summary>Saved just before a timed run quits.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Start in free flight on this map instead of at the main menu.</summary>
    public string? Map { get; init; }

    /// <summary>Start in the chase view instead of the first-person view.</summary>
    public bool Chase { get; init; }

    /// <summary>Attaches a virtual gamepad holding its right trigger at this pull (0..1).</summary>
    public float? VirtualPadTrigger { get; init; }

    /// <summary>Crashes the drone after this many seconds of real time (to look at the crash effects).</summary>
    public double? CrashAt { get; init; }

    /// <summary>Starts the training ground as a tutorial launch, with the tutorial panel.</summary>
    public bool Tutorial { get; init; }

    /// <summary>Opens the settings screen through the menu's Settings item after this many seconds.</summary>
    public double? SettingsAt { get; init; }

    /// <summary>Draws every catalogue map's pictures (or only those of --map) into this folder, then quits.</summary>
    public string? RenderPreviews { get; init; }

    /// <summary>A fixed stick command (throttle, yaw, pitch, roll) instead of the player's devices.</summary>
    public (float Throttle, float Yaw, float Pitch, float Roll)? Command { get; init; }

    /// <summary>Graphics options for this run: a preset and/or option=value pairs (see <see cref="GraphicsSwitch"/>).</summary>
    public string? Graphics { get; init; }

    /// <summary>Option=value pairs applied on top of a benchmark's preset (what one option costs), as --graphics takes them.</summary>
    public string? BenchOptions { get; init; }

    /// <summary>Draws as fast as it can, ignoring the frame-rate limit (benchmarks).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Times each render pass and logs the averages when the program ends.</summary>
    public bool PassTimes { get; init; }

    /// <summary>Logs what the view draws, by kit part and map section ("[Draws]" lines), every few seconds and at the end.</summary>
    public bool DrawBreakdown { get; init; }

    /// <summary>Holds the drone still where it starts (no physics steps move it), for views compared frame to frame.</summary>
    public bool Still { get; init; }

    /// <summary>Times entering each catalogue map from the main menu (all maps, or the one named) and quits.</summary>
    public bool LoadBenchmark { get; init; }

    /// <summary>Post effects kept among those the options switch on (comma-separated names); the rest are turned off.</summary>
    public string? OnlyEffects { get; init; }

    /// <summary>Prints the catalogue's map ids, one a line, and quits (for scripts).</summary>
    public bool ListMaps { get; init; }

    /// <summary>The options of the switches; a bad switch value throws <see cref="RunOptionsException"/> naming it.</summary>
    public static RunOptions Parse(string[] args)
    {
        var o = new RunOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            switch (name)
            {
                case "--seconds":
                    o = o with { Seconds = ReadSeconds(name, Value(args, ref i)) }; break;
                case "--screenshot":
                    o = o with { Screenshot = FullPath(name, Value(args, ref i)) }; break;
                case "--size":
                    var (width, height) = Size(name, Value(args, ref i));
                    o = o with { Width = width, Height = height };
                    break;
                case "--map":
                    o = o with { Map = Value(args, ref i) }; break;
                case "--view":
                    var view = Value(args, ref i);
                    if (view != "chase" && view != "fpv") throw new RunOptionsException(name, view, "expected chase or fpv");
                    o = o with { Chase = view == "chase" };
                    break;
                case "--virtual-pad":
                    o = o with { VirtualPadTrigger = Number(name, Value(args, ref i), 0f, 1f, "a trigger pull from 0 to 1") }; break;
                case "--crash-at":
                    o = o with { CrashAt = ReadSeconds(name, Value(args, ref i)) }; break;
                case "--settings-at":
                    o = o with { SettingsAt = ReadSeconds(name, Value(args, ref i)) }; break;
                case "--render-previews":
                    o = o with { RenderPreviews = Value(args, ref i) }; break;
                case "--graphics":
                    o = o with { Graphics = GraphicsValue(name, Value(args, ref i)) }; break;
                case "--bench-options":
                    o = o with { BenchOptions = GraphicsValue(name, Value(args, ref i)) }; break;
                case "--uncapped":
                    o = o with { Uncapped = true }; break;
                case "--pass-times":
                    o = o with { PassTimes = true }; break;
                case "--only-effects":
                    o = o with { OnlyEffects = EffectNames(name, Value(args, ref i)) }; break;
                case "--draw-breakdown":
                    o = o with { DrawBreakdown = true }; break;
                case "--still":
                    o = o with { Still = true }; break;
                case "--load-benchmark":
                    o = o with { LoadBenchmark = true }; break;
                case "--list-maps":
                    o = o with { ListMaps = true }; break;
                case "--tutorial":
                    o = o with { Tutorial = true }; break;
                case "--command":
                    o = o with { Command = ReadCommand(name, Value(args, ref i)) }; break;
            }
        }
        return o;
    }

    private static string Value(string[] args, ref int i)
    {
        if (i + 1 >= args.Length) throw new RunOptionsException(args[i], null, "a value must follow it");
        return args[++i];
    }

    private static double ReadSeconds(string name, string text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < 0)
            throw new RunOptionsException(name, text, "expected a number of seconds, 0 or more");
        return v;
    }

    private static float Number(string name, string text, float min, float max, string expected)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < min || v > max)
            throw new RunOptionsException(name, text, "expected " + expected);
        return v;
    }

    private static (int Width, int Height) Size(string name, string text)
    {
        var parts = text.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w > 0 && h > 0)
            return (w, h);
        throw new RunOptionsException(name, text, "expected WIDTHxHEIGHT in pixels, such as 1280x720");
    }

    private static (float, float, float, float) ReadCommand(string name, string text)
    {
        const string expected = "expected four numbers T,Y,P,R: throttle 0..1, then yaw, pitch and roll -1..1";
        var parts = text.Split(',');
        if (parts.Length != 4) throw new RunOptionsException(name, text, expected);
        var v = new float[4];
        for (var k = 0; k < 4; k++)
        {
            if (!float.TryParse(parts[k], NumberStyles.Float, CultureInfo.InvariantCulture, out v[k]) || !float.IsFinite(v[k])
                || v[k] > 1f || v[k] < (k == 0 ? 0f : -1f))
                throw new RunOptionsException(name, text, expected);
        }
        return (v[0], v[1], v[2], v[3]);
    }

    // Tried on a throwaway options record, so a bad value is refused before anything starts.
    private static string GraphicsValue(string name, string text)
    {
        try
        {
            GraphicsSwitch.Apply(new Quarvelline.Graphics.GraphicsOptions(), text);
            return text;
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            throw new RunOptionsException(name, text, "expected a preset and/or option=value pairs, such as High,Shadows=Off (" + e.Message + ")");
        }
    }

    private static string EffectNames(string name, string text)
    {
        foreach (var effect in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (!Enum.TryParse<Quarvelline.Engine.Rendering.PostEffectKind>(effect, ignoreCase: true, out _) || int.TryParse(effect, out _))
                throw new RunOptionsException(name, text, "expected post effect names such as Vignette,Bloom");
        return text;
    }

    private static string FullPath(string name, string text)
    {
        try
        {
            if (text.Length == 0) throw new ArgumentException("empty");
            return Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            throw new RunOptionsException(name, text, "expected a file path");
        }
    }
}
