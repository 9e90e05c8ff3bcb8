using Quarvelline.Controls;
using Quarvelline.Engine;

namespace Quarvelline.UI;

/// <summary>
/// What a screen opened on its own holds while it is open: the shared modal flag, a stopped clock and a suspended
/// input router. <see cref="End"/> gives back the time scale that was in force, not simply 1.
/// </summary>
internal sealed class ModalPause
{
    private float timeScaleBefore = 1f;

    public void Begin(InputRouter? router)
    {
        UiModal.IsOpen = true;
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        router?.SetSuspended(true);
    }

    public void End(InputRouter? router)
    {
        UiModal.IsOpen = false;
        Time.TimeScale = timeScaleBefore;
        router?.SetSuspended(false);
    }
}
