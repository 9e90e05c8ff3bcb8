/*
 * Checks how GameSettings turns into JSON text and back, and how SettingsStore keeps that tree in
 * a file. The first tests call Deserialize and Serialize on plain strings; the later ones put a
 * file in place, then go through Current, Save and Load. SettingsStore is static, so the
 * TempDataFolder field resets it and points it at an empty folder before a test body runs, and
 * Dispose undoes that afterwards. Log output lands in data.Sink, where the tests read the
 * warnings.
 */
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Storage;
using Quarvelline.Graphics;

namespace Quarvelline.Tests.Core;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each InlineData row also
    /// starts with its own folder and an unloaded store.
    /// </summary>
    private readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    [Fact]
    public void Overlay_keeps_defaults_at_every_depth()
    {
        // Only two nested members are given. Yaw and pitch/roll have different defaults (160/0.3
        // against 150/0.4), so the check would notice a nested record filled from the wrong
        // defaults.
        var s = SettingsStore.Deserialize("{\"YawRates\":{\"MaxRate\":450},\"Graphics\":{\"Preset\":3}}");
        Assert.Equal((160f, 450f, 0.3f), (s.YawRates.CenterSensitivity, s.YawRates.MaxRate, s.YawRates.Expo));
        Assert.Equal((150f, 500f, 0.4f), (s.PitchRollRates.CenterSensitivity, s.PitchRollRates.MaxRate, s.PitchRollRates.Expo));
        Assert.Equal(GraphicsPreset.Ultra, s.Graphics.Preset);
        Assert.Equal(0.85f, s.Graphics.RenderScale);
        Assert.Equal(0.06f, s.Gamepad.Deadzone);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("{}")]
    public void Empty_texts_give_the_defaults(string json)
        => Assert.Equal(SettingsStore.Serialize(new GameSettings()), SettingsStore.Serialize(SettingsStore.Deserialize(json)));

    [Fact]
    public void Values_load_unclamped_and_version_plays_no_part()
    {
        // Deserialize keeps 2 although the default scale is 0.85, and the foreign version number
        // is simply carried along.
        var s = SettingsStore.Deserialize("{\"Version\":7,\"Graphics\":{\"RenderScale\":2}}");
        Assert.Equal(2f, s.Graphics.RenderScale);
        Assert.Equal(7, s.Version);
    }

    [Fact]
    public void Written_form_uses_field_names_in_order_integers_for_enums_and_no_computed_values()
    {
        var text = SettingsStore.Serialize(new GameSettings());
        // Enums are stored as integers, so the numeric values of their members are part of the
        // file format: renumbering a member would change the meaning of saved files.
        Assert.Contains("\"FlightMode\": 1", text);
        Assert.Contains("\"Language\": 0", text);
        Assert.Contains("\"PreferredTouchScheme\": 0", text);
        Assert.Contains("\"Preset\": 1", text);
        Assert.Contains("\"Throttle\": 2", text);
        // These are values worked out from other fields; writing them would store data that
        // loading has no use for.
        Assert.DoesNotContain("MotorVolume", text);
        Assert.DoesNotContain("IsConfigured", text);
        Assert.DoesNotContain("IsSet", text);
        Assert.True(text.IndexOf("\"Version\"", StringComparison.Ordinal) < text.IndexOf("\"FlightMode\"", StringComparison.Ordinal));
        Assert.True(text.IndexOf("\"Joystick\"", StringComparison.Ordinal) < text.IndexOf("\"BindingOverrides\"", StringComparison.Ordinal));
        // A line break followed by two spaces shows that the output is indented.
        Assert.Contains("\n  ", text);
    }

    [Fact]
    public void A_changed_tree_round_trips_exactly()
    {
        // The values are chosen to strain the text form: a float with several decimals, Cyrillic
        // letters, and a string that itself holds quoted JSON and so needs escaping.
        var s = new GameSettings { CameraFov = 123.456f, LastMapId = "карта", BindingOverrides = "{\"bindings\":[\"x\"]}" };
        s.Joystick.Roll = new AxisBinding { Control = "stick/x", Min = -0.93f, Center = 0.01f, Max = 0.97f, Invert = true };
        s.Graphics.Hdr = true;
        var text = SettingsStore.Serialize(s);
        // Writing, reading and writing again must give identical text, so a field lost or altered
        // on reading shows up as a difference.
        Assert.Equal(text, SettingsStore.Serialize(SettingsStore.Deserialize(text)));
        Assert.Equal(123.456f, SettingsStore.Deserialize(text).CameraFov);
    }

    [Fact]
    public void Null_records_and_NaN_never_block_loading_or_saving()
    {
        // A null for a record or string falls back to its default, while the quoted "NaN" is
        // accepted as a float. Deserialize leaves that NaN in the tree; replacing unusable numbers
        // happens only on the path through Current, tested further down.
        var s = SettingsStore.Deserialize("{\"YawRates\":null,\"Joystick\":{\"Pitch\":null},\"LastMapId\":null,\"CameraFov\":\"NaN\"}");
        Assert.Equal(400f, s.YawRates.MaxRate);
        Assert.False(s.Joystick.Pitch.IsSet);
        Assert.Equal("", s.LastMapId);
        Assert.True(float.IsNaN(s.CameraFov));
        Assert.Contains("NaN", SettingsStore.Serialize(s));
    }

    [Fact]
    public void Store_loads_lazily_saves_atomically_and_keeps_one_tree()
    {
        // Nothing has been loaded yet, so there is no tree to write and Save must not create a
        // file.
        SettingsStore.Save();
        Assert.False(File.Exists(SettingsStore.FilePath));

        var a = SettingsStore.Current;
        Assert.Same(a, SettingsStore.Current);
        a.TutorialDone = true;
        // Stands for a temporary file left by an interrupted save; the next save has to cope with
        // it and leave none behind.
        File.WriteAllText(SettingsStore.FilePath + ".tmp", "leftover");
        SettingsStore.Save();
        Assert.False(File.Exists(SettingsStore.FilePath + ".tmp"));
        Assert.True(SettingsStore.Load().TutorialDone);

        // With the file gone, Save has to write the tree again although no value has changed since
        // the last save.
        File.Delete(SettingsStore.FilePath);
        SettingsStore.Save();
        Assert.True(SettingsStore.Load().TutorialDone);
    }

    [Fact]
    public void A_damaged_file_gives_defaults_one_warning_and_is_kept_aside()
    {
        // The text breaks off after a valid CameraFov of 90. Getting 110 below shows that nothing
        // read before the error leaks into the result.
        File.WriteAllText(SettingsStore.FilePath, "{ \"CameraFov\": 90, oops");
        var s = SettingsStore.Current;
        Assert.Equal(110f, s.CameraFov);
        var warning = Assert.Single(data.Sink.Messages(LogLevel.Warning));
        Assert.StartsWith("[Quarvelline] Не удалось прочитать настройки, используются значения по умолчанию: ", warning);
        Assert.Equal("{ \"CameraFov\": 90, oops", File.ReadAllText(SettingsStore.FilePath + SettingsStore.DamagedSuffix));

        // Saving puts a good file in the normal place, and the copy set aside must survive that.
        SettingsStore.Save();
        Assert.Equal(110f, SettingsStore.Load().CameraFov);
        Assert.True(File.Exists(SettingsStore.FilePath + SettingsStore.DamagedSuffix));
    }

    [Fact]
    public void A_failed_save_warns_and_keeps_the_tree()
    {
        var s = SettingsStore.Current;
        s.CameraFov = 99f;
        Directory.CreateDirectory(SettingsStore.FilePath); // a folder in the file's place cannot be replaced
        SettingsStore.Save();
        Assert.Contains(data.Sink.Messages(LogLevel.Warning), m => m.StartsWith("[Quarvelline] Не удалось сохранить настройки: "));
        // The failed save must not cost the player the change: 99 stays in memory, no temporary
        // file remains, and once the folder is removed the same tree can be saved.
        Assert.Equal(99f, SettingsStore.Current.CameraFov);
        Assert.Empty(Directory.GetFiles(data.Path, "*.tmp"));
        Directory.Delete(SettingsStore.FilePath);
        SettingsStore.Save();
        Assert.Equal(99f, SettingsStore.Load().CameraFov);
    }

    /// <summary>
    /// Each row gives one JSON member and then the paths expected in warnings. The fifth row has
    /// two bad values and so expects two warnings. 1e39 is beyond the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("\"YawRates\":{\"MaxRate\":\"NaN\"}", "YawRates.MaxRate")]
    [InlineData("\"PitchRollRates\":{\"Expo\":1e39}", "PitchRollRates.Expo")]
    [InlineData("\"Language\":2147483647", "Language")]
    [InlineData("\"Gamepad\":{\"Throttle\":-1}", "Gamepad.Throttle")]
    [InlineData("\"Graphics\":{\"Shadows\":9,\"RenderScale\":\"-Infinity\"}", "Graphics.Shadows", "Graphics.RenderScale")]
    [InlineData("\"Joystick\":{\"Roll\":{\"Max\":\"Infinity\"}}", "Joystick.Roll.Max")]
    public void Unusable_values_load_as_their_defaults_with_one_warning_naming_each_field(string member, params string[] fields)
    {
        var text = "{\"CameraUptilt\": 31, " + member + "}";
        File.WriteAllText(SettingsStore.FilePath, text);
        var loaded = SettingsStore.Current;
        // The valid CameraUptilt of 31 must survive beside the bad member, so one unusable value
        // doesn't throw away the rest of the file.
        Assert.Equal(SettingsStore.Serialize(new GameSettings { CameraUptilt = 31 }), SettingsStore.Serialize(loaded));
        var warnings = data.Sink.Messages(LogLevel.Warning).ToArray();
        Assert.Equal(fields.Length, warnings.Length);
        foreach (var field in fields) Assert.Single(warnings, w => w.Contains(" " + field + " holds "));
        // Replaced values would be lost at the next save, so the text as it was found is kept
        // aside here too.
        Assert.Equal(text, File.ReadAllText(SettingsStore.FilePath + SettingsStore.DamagedSuffix));
    }

    [Fact]
    public void Every_damaged_file_is_kept_under_a_name_of_its_own()
    {
        // In the second pass ".bad" is already taken, so the new copy goes to ".2.bad" instead of
        // overwriting the first.
        foreach (var damaged in new[] { "{ first", "{ second" })
        {
            File.WriteAllText(SettingsStore.FilePath, damaged);
            // Makes the store forget the tree it holds; otherwise Current would return it without
            // reading the new file.
            SettingsStore.ResetForTests();
            _ = SettingsStore.Current;
            SettingsStore.Save();
        }
        Assert.Equal("{ first", File.ReadAllText(SettingsStore.FilePath + ".bad"));
        Assert.Equal("{ second", File.ReadAllText(SettingsStore.FilePath + ".2.bad"));
        Assert.Equal(110f, SettingsStore.Load().CameraFov);
    }

    [Fact]
    public async Task A_fifo_in_the_settings_place_neither_blocks_the_start_nor_is_read()
    {
        // Opening a named pipe for reading normally waits for a writer, and here none ever comes.
        Quarvelline.TestSupport.StorageFolder.MakeFifoAt(SettingsStore.FilePath);
        // Times out (and fails) when loading blocks.
        var loaded = await Task.Run(() => SettingsStore.Current).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(110f, loaded.CameraFov);
        Assert.StartsWith("[Quarvelline] Не удалось прочитать настройки, используются значения по умолчанию: ", Assert.Single(data.Sink.Messages(LogLevel.Warning)));
        // After the pipe has been set aside, saving must be able to put a regular file in its
        // place.
        SettingsStore.Save();
        Assert.Equal(110f, SettingsStore.Load().CameraFov);
        Assert.True(File.Exists(SettingsStore.FilePath + ".bad"));
    }

    [Fact]
    public void Records_compute_their_values()
    {
        var s = new GameSettings();
        Assert.Equal(0.64f, s.Audio.MotorVolume, 5);
        Assert.Equal(0.48f, s.Audio.AmbienceVolume, 5);
        Assert.False(s.Joystick.IsConfigured);
        // Three of the four axes are not enough; IsConfigured turns true only when Roll has a
        // control as well.
        s.Joystick.Throttle.Control = "z"; s.Joystick.Yaw.Control = "rx"; s.Joystick.Pitch.Control = "y";
        Assert.False(s.Joystick.IsConfigured);
        s.Joystick.Roll.Control = "x";
        Assert.True(s.Joystick.IsConfigured);

        // The target's six flags mix true and false, and the source doesn't set them, so the last
        // check shows that copying quality leaves them as they were.
        var target = new GraphicsOptions { ShowFps = false, ShowDebug = true, FpvEffect = true, AdaptiveResolution = false, AutoDetected = true, FirstRunChecked = true };
        target.CopyQualityFrom(new GraphicsOptions { Preset = GraphicsPreset.Ultra, RenderScale = 1f, MotionBlur = true });
        Assert.Equal((GraphicsPreset.Ultra, 1f, true), (target.Preset, target.RenderScale, target.MotionBlur));
        Assert.Equal((false, true, true, false, true, true), (target.ShowFps, target.ShowDebug, target.FpvEffect, target.AdaptiveResolution, target.AutoDetected, target.FirstRunChecked));
    }
}
