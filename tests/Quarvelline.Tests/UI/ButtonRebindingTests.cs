/*
 * Drives a button rebind from the settings row to the saved file, with simulated devices and a
 * host stepped frame by frame. The constructor adds one row for the Respawn action. The tests
 * press it, feed input through Tap and host.Frame, then check the row's label, the override on the
 * action, whether game and UI input are enabled, and the settings file. The last test uses
 * BareHost instead, which has no router, to reach the path where a rebind cannot begin.
 */
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.UI;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

public sealed class ButtonRebindingTests : IDisposable
{
    private readonly SettingsToolHost host;
    private Gamepad pad = null!;
    private Keyboard keyboard = null!;
    private Joystick rc = null!;
    private readonly Button row;
    private readonly Text label;

    public ButtonRebindingTests()
    {
        // The callback hands over the input system, and the devices it adds are kept so tests can
        // press them. A lambda cannot assign readonly fields, which is why these three are not
        // readonly.
        host = new SettingsToolHost(input =>
        {
            keyboard = input.AddDevice(new Keyboard());
            pad = input.AddDevice(new Gamepad());
            rc = input.AddDevice(new Joystick("RC", 6, 8));
        });
        row = host.Rebinding.AddRebind("Респаун", Actions.Respawn)!;
        label = row.GameObject.GetComponentInChildren<Text>()!;
        host.Refresh();
    }

    public void Dispose() => host.Dispose();

    private DroneActions Actions => host.Rig.Router.Actions;
    /// <summary>
    /// False both when the module is inactive and when another kind of module is current.
    /// </summary>
    private bool UiInputOn => EventSystem.Current!.InputModule is InputSystemUiModule { IsActive: true };

    /// <summary>
    /// Holds the control down for exactly one frame. The release is only set, not processed, so it
    /// takes effect in the next frame the caller runs.
    /// </summary>
    private void Tap(Action<bool> set)
    {
        set(true);
        host.Frame();
        set(false);
    }

    /// <summary>
    /// SetButton counts joystick buttons from zero while the binding path counts from one, so
    /// pressing index 2 must give button3.
    /// </summary>
    [Theory]
    [InlineData(false, "<Gamepad>/buttonSouth", "A")]
    [InlineData(true, "<Joystick>/button3", "Button 3")]
    public void The_row_shows_the_binding_and_a_controller_press_becomes_its_override_and_is_saved(bool joystick, string path, string name)
    {
        Assert.Equal("Y", label.Value);
        Assert.Equal("Row_Респаун", row.Transform.Parent!.Parent!.GameObject.Name);
        Assert.Same(row, Assert.Single(host.Remembered));

        row.Press();
        Assert.True(host.Rebinding.IsRebinding);
        Assert.Equal("Нажмите кнопку…", label.Value);
        // While waiting, both the action and the UI module are off, so the button being chosen can
        // neither respawn the drone nor press something on the screen.
        Assert.False(Actions.Respawn.Enabled);
        Assert.False(UiInputOn);

        // Other keys neither cancel nor complete.
        Tap(d => keyboard.SetKey(Key.R, d));
        host.Frame(30);
        Assert.True(host.Rebinding.IsRebinding);

        if (joystick) Tap(d => rc.SetButton(2, d));
        else Tap(d => pad.SetButton(GamepadButton.South, d));
        Assert.True(host.Rebinding.IsRebinding); // waits for a better match
        host.Frame(7);
        Assert.False(host.Rebinding.IsRebinding);
        Assert.Equal(path, Actions.Respawn.Bindings[0].OverridePath);
        Assert.Equal(name, label.Value);
        Assert.True(Actions.Respawn.Enabled);
        Assert.True(UiInputOn);
        // The last seven characters are "button3" or "onSouth". Comparing only those keeps the
        // check independent of how the file writes the angle brackets and the slash.
        Assert.Contains(path[^7..], File.ReadAllText(host.SettingsFile));
        Assert.Equal(host.S.BindingOverrides, Actions.SaveOverrides());
    }

    /// <summary>
    /// Escape, the timeout and an explicit cancel must all end in the same state: no override, the
    /// old label, input enabled again and the settings file written.
    /// </summary>
    [Theory]
    [InlineData("escape")]
    [InlineData("timeout")]
    [InlineData("cancel")]
    public void Every_way_out_without_a_press_keeps_the_old_binding_saves_and_restores_input(string way)
    {
        row.Press();
        switch (way)
        {
            case "escape":
                host.Frame(5);
                Tap(d => keyboard.SetKey(Key.Escape, d));
                break;
            case "timeout":
                // The wait is still open after 350 frames and must be over by frame 365.
                host.Frame(350);
                Assert.True(host.Rebinding.IsRebinding);
                host.Frame(15);
                break;
            default:
                host.Rebinding.CancelRebind();
                break;
        }
        Assert.False(host.Rebinding.IsRebinding);
        Assert.Null(Actions.Respawn.Bindings[0].OverridePath);
        Assert.Equal("Y", label.Value);
        Assert.True(Actions.Respawn.Enabled && UiInputOn);
        Assert.True(File.Exists(host.SettingsFile));
    }

    /// <summary>
    /// The second press is ignored, so Camera keeps its label and stays enabled, and the button
    /// pressed next goes to the Respawn row.
    /// </summary>
    [Fact]
    public void A_second_row_does_not_start_while_one_waits()
    {
        var other = host.Rebinding.AddRebind("Камера FPV/3-е лицо", Actions.Camera)!;
        var otherLabel = other.GameObject.GetComponentInChildren<Text>()!;
        host.Refresh();
        row.Press();
        other.Press();
        Assert.Equal("RB", otherLabel.Value);
        Assert.True(Actions.Camera.Enabled);
        Tap(d => pad.SetButton(GamepadButton.North, d));
        host.Frame(7);
        Assert.Equal("<Gamepad>/buttonNorth", Actions.Respawn.Bindings[0].OverridePath);
        Assert.Null(Actions.Camera.Bindings[0].OverridePath);
    }

    [Fact]
    public void Resetting_the_buttons_removes_the_overrides_and_saves()
    {
        // This override goes straight to the action, past the row, so the label needs an explicit
        // refresh. ResetButtons below has to update the label by itself.
        Actions.Respawn.ApplyBindingOverride(0, "<Gamepad>/buttonEast");
        host.Refresh();
        Assert.Equal("B", label.Value);
        host.Rebinding.ResetButtons();
        Assert.Equal("Y", label.Value);
        Assert.Equal(Actions.SaveOverrides(), host.S.BindingOverrides);
        Assert.True(File.Exists(host.SettingsFile));
    }

    [Fact]
    public void Without_an_input_system_the_rebind_ends_at_once()
    {
        using var bare = new GameHost();
        var screen = new BareHost();
        var rebinding = new ButtonRebinding(screen);
        using var actions = new DroneActions();
        // Enabled beforehand, so the check below would catch a rebind that switched the action off
        // and then gave up without restoring it.
        actions.Enable();
        var text = UiFactory.CreateText("Label", new GameObject("x").AddComponent<RectTransform>(), "", 20, TextAnchor.MiddleLeft, Engine.Rendering.Color.White);
        rebinding.StartRebind(actions.Respawn, text);
        Assert.False(rebinding.IsRebinding);
        Assert.True(actions.Respawn.Enabled);
        Assert.Equal(1, screen.Refreshes);
    }

    /// <summary>
    /// The smallest host a rebind accepts: Refresh only counts its calls and does not run
    /// Refreshers.
    /// </summary>
    private sealed class BareHost : ISettingsScreenHost
    {
        public int Refreshes;
        public InputRouter? Router => null;
        public GameSettings S { get; } = new();
        public RectTransform? Content => null;
        public List<Action> Refreshers { get; } = new();
        public Button? WizardButton => null;
        public void Remember(Selectable selectable) { }
        public void Refresh() => Refreshes++;
    }
}
