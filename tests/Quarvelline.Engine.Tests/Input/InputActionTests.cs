/*
 * Exercises input actions: when they fire, how binding overrides are applied, saved and loaded,
 * how paths are shown to the user, and how interactive rebinding ends. MakeAsset supplies the same
 * small asset to the tests that need one. Tests of live input add simulated devices to an
 * InputSystem and change their controls, and the next RunFrame makes those changes visible to
 * actions. The override tests work on the asset and its JSON text alone, with no host.
 */
using System.Numerics;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.Logging;

namespace Quarvelline.Engine.Tests.Input;

public sealed class InputActionTests
{
    private const double Frame = 1 / 60.0;

    /// <summary>
    /// Builds one map with one action and two bindings. Binding 0 has a fixed id, so override text
    /// saved from one asset finds the same binding in another built by a second call.
    /// </summary>
    private static (InputActionAsset Asset, InputAction Jump) MakeAsset()
    {
        var asset = new InputActionAsset("Test");
        var map = asset.AddActionMap("Map");
        var jump = map.AddAction("Jump");
        jump.AddBinding("<Gamepad>/buttonNorth", "Controller", new Guid("11111111-2222-3333-4444-555555555555"));
        jump.AddBinding("<Keyboard>/r", "Keyboard");
        return (asset, jump);
    }

    [Fact]
    public void ActionFiresOnAnyBindingOnlyWhileEnabled()
    {
        using var host = new GameHost();
        var input = host.AddSystem(new InputSystem());
        var keyboard = input.AddDevice(new Keyboard());
        var pad = input.AddDevice(new Gamepad());
        var (asset, jump) = MakeAsset();

        // The key goes down while the action is still disabled, so the frame must report no press.
        keyboard.SetKey(Key.R, true);
        host.RunFrame(Frame);
        Assert.False(jump.WasPressedThisFrame());
        asset.Enable();
        // Releasing the key leaves the pad's north button as the sole source of the press.
        keyboard.SetKey(Key.R, false);
        pad.SetButton(GamepadButton.North, true);
        host.RunFrame(Frame);
        Assert.True(jump.WasPressedThisFrame());

        // The override replaces the path of binding 0. North is released for one frame so that
        // pressing it again makes a new edge, which the action must now ignore, while south must
        // fire it.
        jump.ApplyBindingOverride(0, "<Gamepad>/buttonSouth");
        pad.SetButton(GamepadButton.North, false);
        host.RunFrame(Frame);
        pad.SetButton(GamepadButton.North, true);
        host.RunFrame(Frame);
        Assert.False(jump.WasPressedThisFrame());
        pad.SetButton(GamepadButton.South, true);
        host.RunFrame(Frame);
        Assert.True(jump.WasPressedThisFrame());
        asset.Dispose();
        // Enabling an action after its asset was disposed must leave it disabled, and without
        // throwing.
        jump.Enable();
        Assert.False(jump.Enabled);
    }

    [Fact]
    public void OverridesRoundTripAndNullTextMeansNoOverride()
    {
        var (asset, jump) = MakeAsset();
        // Without overrides the list is written empty; bindings on their default path are left
        // out.
        Assert.Equal("{\"bindings\":[]}", asset.SaveBindingOverridesAsJson());
        jump.ApplyBindingOverride(0, "<Gamepad>/buttonSouth");
        var text = asset.SaveBindingOverridesAsJson();
        // Interactions and processors were not overridden, and the format writes that as the text
        // "null" rather than a JSON null.
        Assert.Equal("{\"bindings\":[{\"action\":\"Map/Jump\",\"id\":\"11111111-2222-3333-4444-555555555555\",\"path\":\"<Gamepad>/buttonSouth\",\"interactions\":\"null\",\"processors\":\"null\"}]}", text);

        var (other, otherJump) = MakeAsset();
        other.LoadBindingOverridesFromJson(text);
        var b = otherJump.Bindings[0];
        // Loading turns the text "null" back into a real null, so the round trip doesn't invent an
        // override named "null".
        Assert.Equal(("<Gamepad>/buttonSouth", null, null), (b.OverridePath, b.OverrideInteractions, b.OverrideProcessors));

        // With the path also "null", the record replaces the earlier override by none, and the
        // effective path returns to the default.
        other.LoadBindingOverridesFromJson(text.Replace("\"<Gamepad>/buttonSouth\"", "\"null\""));
        Assert.Equal("<Gamepad>/buttonNorth", otherJump.Bindings[0].EffectivePath);
    }

    /// <summary>
    /// These texts fail as a whole: not JSON, the wrong root type, or a bindings value that is no
    /// array. Each must throw before a binding is touched.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"bindings\":5}")]
    public void DamagedOverrideTextThrowsAndChangesNothing(string text)
    {
        var (asset, jump) = MakeAsset();
        Assert.ThrowsAny<Exception>(() => asset.LoadBindingOverridesFromJson(text));
        Assert.False(jump.Bindings[0].HasOverride);
    }

    // One malformed record costs only itself: the good record beside it still applies.
    [Theory]
    [InlineData("{\"id\":\"nope\"}", "no valid id")]
    [InlineData("{\"id\":\"11111111-2222-3333-4444-555555555555\",\"path\":5}", "\"path\" is not text")]
    [InlineData("5", "not a JSON object")]
    [InlineData("{\"id\":\"99999999-2222-3333-4444-555555555555\",\"action\":[1]}", "\"action\" is not text")]
    public void A_malformed_override_record_is_skipped_alone(string bad, string reason)
    {
        var (asset, jump) = MakeAsset();
        var good = "{\"action\":\"Map/Jump\",\"id\":\"11111111-2222-3333-4444-555555555555\",\"path\":\"<Gamepad>/buttonSouth\"}";
        // The bad record comes first, so the good one applies only if loading carries on after a
        // failure.
        var problems = asset.LoadBindingOverridesFromJson("{\"bindings\":[" + bad + "," + good + "]}");
        Assert.Equal("<Gamepad>/buttonSouth", jump.Bindings[0].EffectivePath);
        Assert.Contains(reason, Assert.Single(problems));
        // Records are counted from 1 in the message, so the one at array index 0 is reported as 1.
        Assert.StartsWith("binding override 1 skipped", problems[0]);
    }

    [Fact]
    public void UnknownIdIsSkippedWithAWarning()
    {
        // Log sinks are global, so the sink is removed in the finally block even when an assertion
        // fails.
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var (asset, jump) = MakeAsset();
            // The text is well formed but its id matches no binding, as when an action was removed
            // after saving. Loading must not throw and must log exactly one warning.
            asset.LoadBindingOverridesFromJson("{\"bindings\":[{\"action\":\"Map/Gone\",\"id\":\"99999999-2222-3333-4444-555555555555\",\"path\":\"<Gamepad>/start\"}]}");
            Assert.False(jump.Bindings[0].HasOverride);
            Assert.Single(sink.Messages(LogLevel.Warning));
        }
        finally { Log.RemoveSink(sink); }
    }

    /// <summary>
    /// Names are split at capitals and before digits, "pageUp" giving "Page Up". A path of an
    /// unknown device kind and an empty path both give an empty string.
    /// </summary>
    [Theory]
    [InlineData("<Gamepad>/buttonNorth", "Button North")]
    [InlineData("<Keyboard>/r", "R")]
    [InlineData("<Keyboard>/pageUp", "Page Up")]
    [InlineData("<Joystick>/button3", "Button 3")]
    [InlineData("<Joystick>/button40", "Button 40")]
    [InlineData("<Plane>/stick", "")]
    [InlineData("", "")]
    public void DisplayStrings(string path, string expected) => Assert.Equal(expected, InputPath.ToDisplayString(path));

    [Fact]
    public void RebindTakesAFilteredButtonAfterTheWaitAndCancelsOnEscapeOrTimeout()
    {
        using var host = new GameHost();
        var input = host.AddSystem(new InputSystem());
        var keyboard = input.AddDevice(new Keyboard());
        var pad = input.AddDevice(new Gamepad());
        var (_, jump) = MakeAsset();

        string? result = null;
        // Starts a rebind of binding 0 that accepts buttons on a gamepad or joystick, cancels on
        // Escape or after 6 seconds, and waits 0.1 seconds after a match before completing. The
        // callbacks store the outcome in result, which must be reset before each new run.
        RebindingOperation Begin() => jump.PerformInteractiveRebinding(0)
            .WithControlsHavingToMatchPath("<Gamepad>").WithControlsHavingToMatchPath("<Joystick>")
            .WithExpectedControlType("Button").WithCancelingThrough("<Keyboard>/escape")
            .WithTimeout(6f).OnMatchWaitForAnother(0.1f)
            .OnComplete(_ => result = "done").OnCancel(_ => result = "cancel").Start();

        using (Begin())
        {
            keyboard.SetKey(Key.Q, true); // not accepted, does not end it
            pad.SetLeftStick(new Vector2(1, 0)); // not a button
            host.RunFrame(Frame);
            pad.SetButton(GamepadButton.West, true);
            host.RunFrame(Frame);
            // The match is held back during the wait, so one frame after the press nothing has
            // completed.
            Assert.Null(result);
            // Seven frames are about 0.117 seconds, just past the 0.1 second wait; six would land
            // on the limit, where rounding decides.
            for (var i = 0; i < 7; i++) host.RunFrame(Frame);
            Assert.Equal("done", result);
            Assert.Equal("<Gamepad>/buttonWest", jump.Bindings[0].OverridePath);
        }

        result = null;
        using (Begin())
        {
            keyboard.SetKey(Key.Escape, true);
            host.RunFrame(Frame);
            Assert.Equal("cancel", result);
        }

        result = null;
        using (Begin())
        {
            // Six seconds are 360 frames at this rate; two more allow for rounding, and the loop
            // stops early once a callback has run.
            for (var i = 0; i < 6 * 60 + 2 && result is null; i++) host.RunFrame(Frame);
            Assert.Equal("cancel", result);
            // A cancelled rebind must leave the override from the first run in place.
            Assert.Equal("<Gamepad>/buttonWest", jump.Bindings[0].OverridePath);
        }
    }
}
