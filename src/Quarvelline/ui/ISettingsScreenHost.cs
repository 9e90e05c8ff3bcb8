using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Engine.UI;

namespace Quarvelline.UI;

/// <summary>
/// What the button rebinding and the axis-setup wizard need from the settings screen that hosts them: the router,
/// the live settings, the scroll list's content, the refresher list, the first-selectable rule and the refresh.
/// </summary>
public interface ISettingsScreenHost
{
    /// <summary>The scene's input router; may be absent.</summary>
    InputRouter? Router { get; }

    /// <summary>The live settings record the router holds.</summary>
    GameSettings S { get; }

    /// <summary>The scroll list's content rectangle: every row is its child.</summary>
    RectTransform? Content { get; }

    /// <summary>The refreshers, one per refreshable row, run in creation order by <see cref="Refresh"/>.</summary>
    List<Action> Refreshers { get; }

    /// <summary>The joystick section's axis-setup button; selected again when the wizard closes.</summary>
    Button? WizardButton { get; }

    /// <summary>Keeps the first selectable control of the screen.</summary>
    void Remember(Selectable selectable);

    /// <summary>Shows the current settings in every row.</summary>
    void Refresh();
}
