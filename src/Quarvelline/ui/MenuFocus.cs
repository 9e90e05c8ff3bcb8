using Quarvelline.Controls;
using Quarvelline.Engine.UI;

namespace Quarvelline.UI;

/// <summary>Where a menu's keyboard and gamepad focus starts when the menu opens.</summary>
public static class MenuFocus
{
    /// <summary>
    /// Makes <paramref name="first"/> the control the first arrow, d-pad or Enter press selects, and selects it at once
    /// unless the player uses a touch scheme (a phone shows no focus until a key or pad is used), or the joystick scheme
    /// when <paramref name="withJoystick"/> is false.
    /// </summary>
    public static void SelectFirst(InputRouter? router, Selectable? first, bool withJoystick = true)
    {
        var events = EventSystem.Current;
        if (events is null || first is null || first.IsDestroyed) return;
        events.FirstSelected = first.GameObject;
        if (router is null) return;
        var scheme = router.Scheme;
        if (scheme is not (ControlScheme.Gamepad or ControlScheme.Keyboard) && !(withJoystick && scheme == ControlScheme.Joystick)) return;
        events.SetSelectedGameObject(first.GameObject);
    }
}
