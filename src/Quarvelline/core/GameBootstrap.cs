using Quarvelline.Engine;

namespace Quarvelline.Core;

/// <summary>Frame pacing, physics step and screen behaviour, set once just before the first scene loads.</summary>
public static class GameBootstrap
{
    public const int DefaultTargetFrameRate = 60;
    public const float DefaultFixedTimestep = 1f / 120f;

    [StartupHook(StartupStage.BeforeFirstScene)]
    public static void Initialize()
    {
        Application.VSyncCount = 0;
        Application.TargetFrameRate = DefaultTargetFrameRate;
        Time.FixedDeltaTime = DefaultFixedTimestep;
        Time.MaximumDeltaTime = 1f / 15f;
        Application.ScreenNeverSleeps = true;
        Application.AllowedOrientations = ScreenOrientations.LandscapeLeft | ScreenOrientations.LandscapeRight;
        Application.AutoRotate = true;
    }
}
