using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.UI;

namespace Quarvelline.UI;

/// <summary>
/// The settings screen's rebind rows: a click waits for a gamepad or joystick button and makes it the controller
/// binding of the row's action; the result is saved at once, after a cancellation too.
/// </summary>
public sealed class ButtonRebinding
{
    public const float RowHeight = 84f;
    public const float Timeout = 6f;
    public const float WaitForBetterMatch = 0.1f;
    public const string CancelPath = "<Keyboard>/escape";

    private readonly ISettingsScreenHost host;
    private RebindingOperation? rebinding;
    private InputAction? rebindingAction;

    public ButtonRebinding(ISettingsScreenHost host) => this.host = host ?? throw new ArgumentNullException(nameof(host));

    /// <summary>True while a rebind waits for a button; the screen ignores Back meanwhile.</summary>
    public bool IsRebinding => rebinding is not null;

    /// <summary>Adds a row with the action's label and a button showing its controller binding.</summary>
    public Button? AddRebind(string label, InputAction action)
    {
        if (host.Content is not { } content) return null;
        var control = UiFactory.CreateRow(content, label, RowHeight);
        Text? labelText = null;
        var button = UiFactory.CreateButton("Rebind", control, "", () => StartRebind(action, labelText!), out labelText);
        UiFactory.Layout(button, 320, 72, -1);
        var text = labelText;
        host.Refreshers.Add(() => text.Value = DroneActions.ControllerBindingName(action));
        host.Remember(button);
        return button;
    }

    public void StartRebind(InputAction action, Text label)
    {
        if (rebinding is not null || action is null) return;
        if (label is not null) label.Value = Loc.Tr("Нажмите кнопку…");
        SetUiInput(false);
        action.Disable();
        rebindingAction = action;
        // Kept before it starts: without an input system the operation cancels inside Start.
        rebinding = action.PerformInteractiveRebinding(DroneActions.ControllerBinding)
            .WithControlsHavingToMatchPath("<Gamepad>")
            .WithControlsHavingToMatchPath("<Joystick>")
            .WithExpectedControlType("Button")
            .WithCancelingThrough(CancelPath)
            .WithTimeout(Timeout)
            .OnMatchWaitForAnother(WaitForBetterMatch);
        var op = rebinding;
        op.OnComplete(o => Finished(o, action)).OnCancel(o => Finished(o, action));
        op.Start();
    }

    private void Finished(RebindingOperation op, InputAction action)
    {
        if (ReferenceEquals(op, rebinding)) FinishRebind(action);
    }

    public void FinishRebind(InputAction action)
    {
        var op = rebinding;
        rebinding = null;
        rebindingAction = null;
        op?.Dispose();
        action?.Enable();
        SetUiInput(true);
        host.Router?.SaveSettings();
        host.Refresh();
    }

    /// <summary>Cancels a waiting rebind; its finishing steps run as after a time-out.</summary>
    public void CancelRebind()
    {
        var op = rebinding;
        if (op is null) return;
        op.Cancel();
        // An operation that never reached the input system reports nothing: finish it here.
        if (ReferenceEquals(op, rebinding)) FinishRebind(rebindingAction!);
    }

    /// <summary>The gamepad section's reset: every override removed, saved and shown.</summary>
    public void ResetButtons()
    {
        host.Router?.Actions.ResetOverrides();
        host.Router?.SaveSettings();
        host.Refresh();
    }

    /// <summary>Switches the interface's input module, so a press meant for a rebind does not also press a button.</summary>
    public static void SetUiInput(bool enabled)
    {
        var es = EventSystem.Current;
        if (!es.IsAlive()) return;
        switch (es!.InputModule)
        {
            case InputSystemUiModule devices: devices.IsActive = enabled; break;
            case ScriptedUiInput scripted: scripted.IsActive = enabled; break;
        }
    }
}
