/*
 * Holds one pending launch in static state. Each request method overwrites the mode, track and
 * start index together, so a later request replaces an unread one, and Consume copies the values
 * out and lowers the flag so that a request is delivered once. SelectedMapId stays outside that
 * cycle.
 */
using Quarvelline.Engine;

namespace Quarvelline.Core;

/// <summary>
/// Carries the player's choice from the menus into the map scene, and remembers the map chosen during this run.
/// </summary>
public static class GameLaunch
{
    public static bool HasRequest { get; private set; }
    public static bool TimeTrial { get; private set; }
    public static string? TrackId { get; private set; }
    public static int StartIndex { get; private set; }
    public static bool Tutorial { get; private set; }
    public static string? SelectedMapId { get; set; }

    [StartupHook(StartupStage.Earliest)]
    public static void ResetState()
    {
        HasRequest = false;
        TimeTrial = false;
        TrackId = null;
        StartIndex = 0;
        Tutorial = false;
        SelectedMapId = null;
    }

    public static void RequestFreeFlight(int startIndex)
    {
        HasRequest = true;
        Tutorial = false;
        TimeTrial = false;
        TrackId = null;
        // Negative indexes become 0: -3 gives 0, while 2 stays 2.
        StartIndex = startIndex < 0 ? 0 : startIndex;
    }

    public static void RequestTutorial()
    {
        RequestFreeFlight(0);
        // Must follow RequestFreeFlight, which sets this flag to false.
        Tutorial = true;
    }

    public static void RequestTimeTrial(string trackId)
    {
        HasRequest = true;
        Tutorial = false;
        TimeTrial = true;
        TrackId = trackId;
        StartIndex = 0;
    }

    /// <summary>Takes the waiting request; the outputs hold the last request's values either way.</summary>
    public static bool Consume(out bool timeTrial, out string? trackId, out int startIndex, out bool tutorial)
    {
        timeTrial = TimeTrial;
        trackId = TrackId;
        startIndex = StartIndex;
        tutorial = HasRequest && Tutorial;
        // Saved before the flag is cleared; a second call returns false but repeats the track and
        // index.
        var had = HasRequest;
        HasRequest = false;
        Tutorial = false;
        return had;
    }

    /// <summary>
    /// Also uses up the request, so the discarded tutorial flag cannot be read afterwards.
    /// </summary>
    public static bool Consume(out bool timeTrial, out string? trackId, out int startIndex)
        => Consume(out timeTrial, out trackId, out startIndex, out _);
}
