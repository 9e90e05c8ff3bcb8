/*
 * Supplies the smallest host that ButtonRebinding and AxisWizard can run against, so their tests
 * need no full settings screen. The constructor builds router rig, canvas, panel, list and the two
 * tools, then runs a frame; tests advance time through Frame, which also ticks the wizard.
 * RefreshCount and Remembered record what the tools ask of the host.
 */
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;
using Quarvelline.Tests.Controls;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

/// <summary>A bare settings screen around the rebind rows and the wizard: a canvas, a panel and a scroll list.</summary>
public sealed class SettingsToolHost : ISettingsScreenHost, IDisposable
{
    public SettingsToolHost(Action<Engine.Input.InputSystem>? devices = null, bool eventSystem = true, Language language = Language.Russian)
    {
        Loc.Apply(language);
        Rig = new RouterRig(devices, drone: false);
        if (eventSystem) UiFactory.EnsureEventSystem();
        var canvas = UiFactory.CreateCanvas("SettingsCanvas", 20, true);
        Panel = UiFactory.CreateImage("Panel", UiFactory.SafeRoot(canvas), new Color(0.1f, 0.11f, 0.13f, 1f)).RectTransform;
        UiFactory.Stretch(Panel, 120, 120, 30, 30);
        Content = UiFactory.CreateScrollList(Panel, out _, out _);
        WizardButton = UiFactory.CreateButton("Button", Content, "Настроить оси", null, out _);
        // Both tools receive this host, so panel, content and wizard button are assigned first;
        // otherwise the tools could meet null properties.
        Rebinding = new ButtonRebinding(this);
        Wizard = new AxisWizard(this);
        Wizard.BuildWizard(Panel);
        Rig.Frame();
    }

    public RouterRig Rig { get; }
    public RectTransform Panel { get; }
    public ButtonRebinding Rebinding { get; }
    public AxisWizard Wizard { get; }
    public int RefreshCount { get; private set; }
    public List<Selectable> Remembered { get; } = new();
    public string SettingsFile => Rig.DataFile(SettingsStore.FileName);

    public InputRouter? Router => Rig.Router;
    public GameSettings S => Rig.Router.Settings;
    public RectTransform? Content { get; }
    public List<Action> Refreshers { get; } = new();
    public Button? WizardButton { get; }

    public void Remember(Selectable selectable) => Remembered.Add(selectable);

    public void Refresh()
    {
        // Counts calls before running the refreshers, so a test can tell that a refresh was
        // requested even with an empty list.
        RefreshCount++;
        foreach (var r in Refreshers) r();
    }

    /// <summary>One frame as the screen runs it: the engine's frame, then the wizard's tick while it is open.</summary>
    public void Frame(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            Rig.Frame();
            if (Wizard.IsOpen) Wizard.TickWizard();
        }
    }

    public void Dispose()
    {
        Rig.Dispose();
        // The language is static and may have been set to English by the constructor's argument.
        Loc.Apply(Language.Russian);
    }
}
