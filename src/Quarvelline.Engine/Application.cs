using System.Globalization;

namespace Quarvelline.Engine;

/// <summary>Process-wide facts and switches of the running program.</summary>
public static class Application
{
    private static string[] commandLine = Environment.GetCommandLineArgs();

    /// <summary>True in development builds (every Debug build, or a Release build with DevelopmentBuild=true).</summary>
    public static bool IsDevelopmentBuild =>
#if DEVELOPMENT_BUILD
        true;
#else
        false;
#endif

    /// <summary>The process's arguments, the program path first.</summary>
    public static IReadOnlyList<string> CommandLineArgs => commandLine;

    public static void SetCommandLineArgs(string[] args) => commandLine = args;

    /// <summary>
    /// The system's locale name ("ru_RU.UTF-8", "en-GB"...), or "" when the system names none (the C locale);
    /// the game decides what it makes of it. A test can replace it.
    /// </summary>
    public static string SystemLocale { get; set; } = DetectSystemLocale();

    /// <summary>Target frame rate of the frame limiter; 0 or less runs unthrottled.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>Frames per vertical blank; 0 turns vertical sync off.</summary>
    public static int VSyncCount { get; set; } = 1;

    /// <summary>Whether the screen may blank while the program runs (desktop: asks the OS not to).</summary>
    public static bool ScreenNeverSleeps { get; set; }

    /// <summary>Orientation switches. A desktop window has no orientation; these are kept as set.</summary>
    public static ScreenOrientations AllowedOrientations { get; set; } = ScreenOrientations.All;

    public static bool AutoRotate { get; set; }

    public static bool IsFocused { get; internal set; } = true;

    public static bool QuitRequested { get; private set; }

    public static event Action? Quitting;

    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    internal static void ResetForHost()
    {
        QuitRequested = false;
        IsFocused = true;
        TargetFrameRate = -1;
        VSyncCount = 1;
    }

    internal static string DetectSystemLocale()
    {
        var env = Environment.GetEnvironmentVariable("LC_ALL") ?? Environment.GetEnvironmentVariable("LC_MESSAGES") ?? Environment.GetEnvironmentVariable("LANG");
        var name = !string.IsNullOrEmpty(env) && env != "C" && env != "POSIX" ? env : CultureInfo.CurrentUICulture.Name;
        return string.IsNullOrEmpty(name) || name.StartsWith("C.", StringComparison.Ordinal) ? "" : name;
    }
}
