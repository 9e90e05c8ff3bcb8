using Quarvelline.Engine;

namespace Quarvelline.UI;

/// <summary>The one flag that says a pausing screen (pause menu, race menu, settings on its own) is open.</summary>
public static class UiModal
{
    public static bool IsOpen { get; set; }

    [StartupHook(StartupStage.Earliest)]
    public static void ResetState() => IsOpen = false;
}
