/*
 * Checks the drone's input actions: their default bindings, the stable ids of those bindings, the
 * display names, and how rebinds are saved and loaded as JSON. The ids tie these together, because
 * a saved override names its binding by id, and an id that changed would orphan the rebinds
 * players have stored. Most tests work on a DroneActions alone; the one on default buttons also
 * needs a GameHost with an InputSystem and devices. Tests on damaged text collect the warnings
 * through a sink on the shared Log.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quarvelline.Controls;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.Logging;

namespace Quarvelline.Tests.Controls;

public sealed class DroneActionsTests
{
    [Theory]
    [InlineData("Respawn/Controller")]
    [InlineData("Calibrate/Keyboard")]
    [InlineData("Пауза/Keyboard")]
    public void StableIdIsTheDigestInGuidLayout(string key)
    {
        // The digest is worked out here independently of StableId, so a changed prefix, hash or
        // encoding fails the test. The Cyrillic key is sensitive to the encoding, which plain
        // ASCII keys would hardly show.
        var b = MD5.HashData(Encoding.UTF8.GetBytes("Quarvelline/" + key));
        string Hex(params int[] idx) => string.Concat(idx.Select(i => b[i].ToString("x2")));
        // A Guid built from bytes stores its first three fields little-endian, hence 3, 2, 1, 0,
        // then 5, 4 and 7, 6; the last eight bytes keep their order.
        var expected = $"{Hex(3, 2, 1, 0)}-{Hex(5, 4)}-{Hex(7, 6)}-{Hex(8, 9)}-{Hex(10, 11, 12, 13, 14, 15)}";
        Assert.Equal(expected, DroneActions.StableId(key).ToString("D"));
    }

    [Fact]
    public void ActionsBindingsAndIds()
    {
        using var actions = new DroneActions();
        var all = actions.Asset.AllActions.ToList();
        Assert.Equal(new[] { "Respawn", "FlightMode", "Camera", "UptiltUp", "UptiltDown", "Pause", "RaceMenu", "Calibrate" }, all.Select(a => a.Name));
        Assert.Equal(7, actions.Rebindable.Count);
        // Index 4 is UptiltDown. Its label ends in the minus sign U+2212, not in an ASCII hyphen.
        Assert.Equal("Наклон камеры \u2212", actions.Rebindable[4].Label);
        // Binding 0 is the controller's and binding 1 the keyboard's, and code elsewhere addresses
        // them by index. Calibrate, the eighth action, is left out because its only binding is a
        // key.
        foreach (var a in all.Take(7))
        {
            Assert.Equal(("Controller", DroneActions.StableId(a.Name + "/Controller")), (a.Bindings[0].Groups, a.Bindings[0].Id));
            Assert.Equal(("Keyboard", DroneActions.StableId(a.Name + "/Keyboard")), (a.Bindings[1].Groups, a.Bindings[1].Id));
        }
        Assert.Equal("<Keyboard>/t", Assert.Single(actions.Calibrate.Bindings).Path);
        Assert.Equal("Y", DroneActions.ControllerBindingName(actions.Respawn));
        Assert.Equal("D-pad ↑", DroneActions.ControllerBindingName(actions.UptiltUp));
        // With no controller binding to show, the name comes from the keyboard binding.
        Assert.Equal("T", DroneActions.ControllerBindingName(actions.Calibrate));
    }

    [Fact]
    public void DefaultsFireOnNorthButtonAndR()
    {
        using var host = new GameHost();
        var input = host.AddSystem(new InputSystem());
        var pad = input.AddDevice(new Gamepad());
        var kb = input.AddDevice(new Keyboard());
        using var actions = new DroneActions();
        actions.LoadOverrides("");
        actions.Enable();
        pad.SetButton(GamepadButton.North, true);
        host.RunFrame(1 / 60.0);
        Assert.True(actions.Respawn.WasPressedThisFrame());
        // North is still held here, so the second press can only come from R: a held button on one
        // binding does not mask a new press on the other.
        kb.SetKey(Key.R, true);
        host.RunFrame(1 / 60.0);
        Assert.True(actions.Respawn.WasPressedThisFrame());
    }

    [Fact]
    public void OverrideRoundTrip()
    {
        string text;
        // The overrides are written by one instance and read by another, so the rebind can reach
        // the second only through the text.
        using (var actions = new DroneActions())
        {
            actions.Respawn.ApplyBindingOverride(DroneActions.ControllerBinding, "<Gamepad>/buttonSouth");
            text = actions.SaveOverrides();
        }
        using var doc = JsonDocument.Parse(text);
        var record = Assert.Single(doc.RootElement.GetProperty("bindings").EnumerateArray().ToArray());
        // The names and their order are the stored format. Absent interactions and processors are
        // written as the string "null", which loading has to turn back into a real null, as
        // checked below.
        Assert.Equal(new[] { "action", "id", "path", "interactions", "processors" }, record.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Drone/Respawn", record.GetProperty("action").GetString());
        Assert.Equal(DroneActions.StableId("Respawn/Controller").ToString("D"), record.GetProperty("id").GetString());
        Assert.Equal("<Gamepad>/buttonSouth", record.GetProperty("path").GetString());
        Assert.Equal(("null", "null"), (record.GetProperty("interactions").GetString(), record.GetProperty("processors").GetString()));

        using var next = new DroneActions();
        next.LoadOverrides(text);
        Assert.Equal("A", DroneActions.ControllerBindingName(next.Respawn));
        Assert.Null(next.Respawn.Bindings[0].OverrideInteractions);

        next.ResetOverrides();
        Assert.Equal(0, JsonDocument.Parse(next.SaveOverrides()).RootElement.GetProperty("bindings").GetArrayLength());
        Assert.Equal("Y", DroneActions.ControllerBindingName(next.Respawn));
    }

    [Fact]
    public void One_malformed_record_drops_only_its_own_rebind_and_the_next_save_keeps_the_rest()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var good = $"{{\"action\":\"Drone/Respawn\",\"id\":\"{DroneActions.StableId("Respawn/Controller"):D}\",\"path\":\"<Gamepad>/buttonSouth\",\"interactions\":\"null\",\"processors\":\"null\"}}";
            using var actions = new DroneActions();
            // The numeric id makes the first record unreadable. The valid one comes after it, so
            // loading has to carry on past the failure, with a single warning.
            actions.LoadOverrides("{\"bindings\":[{\"action\":\"Drone/Camera\",\"id\":42}," + good + "]}");
            Assert.StartsWith("[Quarvelline] Не удалось применить переназначение кнопок: ", Assert.Single(sink.Messages(LogLevel.Warning)));
            Assert.Equal("A", DroneActions.ControllerBindingName(actions.Respawn));
            // The text is compared as a whole: the good record comes back unchanged and the
            // dropped one is not written again.
            Assert.Equal("{\"bindings\":[" + good + "]}", actions.SaveOverrides());
        }
        finally { Log.RemoveSink(sink); }
    }

    /// <summary>
    /// The first text fails to parse; the second is valid JSON, but its bindings are an object
    /// instead of an array.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("{\"bindings\":{}}")]
    public void DamagedOverrideTextWarnsOnceAndKeepsTheDefaults(string text)
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            using var actions = new DroneActions();
            // An override is in place before the load, so the final check shows that a failed load
            // also clears earlier rebinds and does not merely add none.
            actions.Camera.ApplyBindingOverride(0, "<Gamepad>/buttonSouth");
            actions.LoadOverrides(text);
            var warning = Assert.Single(sink.Messages(LogLevel.Warning));
            Assert.StartsWith("[Quarvelline] Не удалось применить переназначение кнопок: ", warning);
            Assert.All(actions.Asset.AllActions, a => Assert.All(a.Bindings, b => Assert.False(b.HasOverride)));
        }
        finally { Log.RemoveSink(sink); }
    }

    /// <summary>
    /// Joystick controls get a readable name made from their path, while a path on an unknown
    /// device is shown as it stands.
    /// </summary>
    [Theory]
    [InlineData("<Joystick>/button3", "Button 3")]
    [InlineData("<Joystick>/hat/up", "Hat Up")]
    [InlineData("<Wheel>/paddle", "<Wheel>/paddle")]
    [InlineData("", "\u2014")]
    public void NamesOutsideTheGamepadTable(string path, string expected)
    {
        using var actions = new DroneActions();
        actions.Respawn.ApplyBindingOverride(0, path);
        Assert.Equal(expected, DroneActions.ControllerBindingName(actions.Respawn));
    }
}
