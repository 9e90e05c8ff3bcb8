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

    /// <summary>Draws as fast as it can, ignoring the frame-rate limit (benchmarks).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Times each render pass and logs the averages when the program ends.</summary>
    public bool PassTimes { get; init; }

    /// <summary>Holds the drone still where it starts (no physics steps move it), for views compared frame to frame.</summary>
    public bool Still { get; init; }

    /// <summary>Post effects kept among those the options switch on (comma-separated names); the rest are turned off.</summary>
    public string? OnlyEffects { get; init; }

    public static RunOptions Parse(string[] args)
    {
        var o = new RunOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--seconds" when next is not null:
                    o = o with { Seconds = double.Parse(next, CultureInfo.InvariantCulture) }; i++; break;
                case "--screenshot" when next is not null:
                    o = o with { Screenshot = Path.GetFullPath(next) }; i++; break;
                case "--size" when next is not null:
                    var wh = next.Split('x');
                    o = o with { Width = int.Parse(wh[0], CultureInfo.InvariantCulture), Height = int.Parse(wh[1], CultureInfo.InvariantCulture) };
                    i++; break;
                case "--map" when next is not null:
                    o = o with { Map = next }; i++; break;
                case "--view" when next is not null:
                    o = o with { Chase = next == "chase" }; i++; break;
                case "--virtual-pad" when next is not null:
                    o = o with { VirtualPadTrigger = float.Parse(next, CultureInfo.InvariantCulture) }; i++; break;
                case "--crash-at" when next is not null:
                    o = o with { CrashAt = double.Parse(next, CultureInfo.InvariantCulture) }; i++; break;
                case "--settings-at" when next is not null:
                    o = o with { SettingsAt = double.Parse(next, CultureInfo.InvariantCulture) }; i++; break;
                case "--graphics" when next is not null:
                    o = o with { Graphics = next }; i++; break;
                case "--uncapped":
                    o = o with { Uncapped = true }; break;
                case "--pass-times":
                    o = o with { PassTimes = true }; break;
                case "--only-effects" when next is not null:
                    o = o with { OnlyEffects = next }; i++; break;
                case "--still":
                    o = o with { Still = true }; break;
                case "--render-previews" when next is not null:
                    o = o with { RenderPreviews = next }; i++; break;
                case "--tutorial":
                    o = o with { Tutorial = true }; break;
                case "--command" when next is not null:
                    var v = next.Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                    o = o with { Command = (v[0], v[1], v[2], v[3]) }; i++; break;
            }
        }
        return o;
    }
}
