/*
 * Runs the memory benchmark over stub scenes and reads back its log: a start line, one line of
 * figures per stop, and a done line. The stops are the menu, the maps in catalogue order for two
 * rounds, and the menu again. Further tests feed the process figure from fake files and check that
 * a memory request is picked up by the main menu. The launch request, command line and SmapsPath
 * are static, so Dispose restores them.
 */
using System.Text.RegularExpressions;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Logging;
using Quarvelline.Maps;
using Quarvelline.Tests.Core;
using Quarvelline.UI;

namespace Quarvelline.Tests.Benchmark;

public sealed class MemoryBenchmarkTests : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly GameHost host = new();
    /// <summary>
    /// Scene names in load order, appended by the stub scenes that the constructor registers.
    /// </summary>
    private readonly List<string> loaded = new();

    public MemoryBenchmarkTests()
    {
        GameLaunch.ResetState();
        BenchmarkFlyover.ResetRequest();
        Application.SetCommandLineArgs(new[] { "game" });
        foreach (var name in new[] { "Field", "Beach", "City", SceneLoader.MainMenuScene })
        {
            var scene = name;
            host.Scenes.Register(scene, _ => loaded.Add(scene));
        }
    }

    public void Dispose()
    {
        host.Dispose();
        // One test points this at fake files; the value put back is where Linux reports a
        // process's summed memory map.
        MemoryBenchmark.SmapsPath = "/proc/self/smaps_rollup";
        GameLaunch.ResetState();
        BenchmarkFlyover.ResetRequest();
        Application.SetCommandLineArgs(Environment.GetCommandLineArgs());
        data.Dispose();
    }

    private static MapDefinition Map(string scene) => new() { Id = scene.ToLowerInvariant(), Title = scene, SceneName = scene };

    private List<string> RunToQuit(MapCatalog catalog)
    {
        MemoryBenchmark.Run(catalog);
        // At most two simulated minutes, so a benchmark that gets stuck fails on the assertion
        // below instead of hanging.
        for (var i = 0; i < 60 * 120 && !Application.QuitRequested; i++) host.RunFrame(1 / 60.0);
        Assert.True(Application.QuitRequested);
        return data.Sink.Messages(LogLevel.Info).Where(m => m.StartsWith("[Mem]")).ToList();
    }

    /// <summary>
    /// The minus signs are allowed because an unknown figure is reported as -1. The literal point
    /// in the mono figure also demands a format that doesn't follow the machine's culture.
    /// </summary>
    private static readonly Regex Figures = new(
        @"^\[Mem\] (.+): pss -?\d+ MB, kelvane allocated -?\d+ MB, reserved -?\d+ MB, mono \d+\.\d MB, gfx \d+ MB, meshes \d+, textures \d+$");

    private static string Label(string line)
    {
        var m = Figures.Match(line);
        // Passing the line as the message shows the offending text when the format has changed.
        Assert.True(m.Success, line);
        return m.Groups[1].Value;
    }

    [Fact]
    public void Three_maps_are_measured_twice_between_the_menus()
    {
        var lines = RunToQuit(new MapCatalog { Maps = new MapDefinition?[] { Map("Field"), null, Map("Beach"), Map("City") } });
        // The null entry counts towards the 4 in this header but is skipped in the rounds, so
        // three maps give 3 × 2 + 2 = 8 lines of figures.
        Assert.Equal("[Mem] start: 4 maps x 2 rounds", lines[0]);
        Assert.Equal("[Mem] done", lines[^1]);
        Assert.Equal(new[] { "MainMenu", "Field #1", "Beach #1", "City #1", "Field #2", "Beach #2", "City #2", "MainMenu (end)" },
            lines.Skip(1).SkipLast(1).Select(Label));
        // The first menu figure is taken without loading a scene, so the menu appears once here,
        // at the end.
        Assert.Equal(new[] { "Field", "Beach", "City", "Field", "Beach", "City", SceneLoader.MainMenuScene }, loaded);
        // Maps are entered in free flight from the first start point (nothing here takes the last request).
        Assert.True(GameLaunch.HasRequest && !GameLaunch.TimeTrial && !GameLaunch.Tutorial);
        Assert.Equal(0, GameLaunch.StartIndex);
    }

    [Fact]
    public void An_empty_catalogue_measures_the_menu_twice()
    {
        var lines = RunToQuit(new MapCatalog());
        Assert.Equal("[Mem] start: 0 maps x 2 rounds", lines[0]);
        Assert.Equal(new[] { "MainMenu", "MainMenu (end)" }, lines.Skip(1).SkipLast(1).Select(Label));
        Assert.Equal("[Mem] done", lines[^1]);
        Assert.Equal(new[] { SceneLoader.MainMenuScene }, loaded);
    }

    [Fact]
    public void The_process_figure_is_read_in_kilobytes_and_is_minus_one_when_unknown()
    {
        var fake = data.File("smaps");
        // The Pss line has to be picked, not the larger Rss above it: 102400 kB / 1024 = 100 MB.
        File.WriteAllText(fake, "55d0-7ff [rollup]\nRss:   204800 kB\nPss:   102400 kB\nShared_Clean: 10 kB\n");
        MemoryBenchmark.SmapsPath = fake;
        Assert.Equal(100.0, MemoryBenchmark.ProcessPssMb);
        // A number that can't be parsed and a missing file both give -1, so the benchmark carries
        // on where the figure isn't available.
        File.WriteAllText(fake, "Pss: lots kB\n");
        Assert.Equal(-1.0, MemoryBenchmark.ProcessPssMb);
        MemoryBenchmark.SmapsPath = data.File("missing");
        Assert.Equal(-1.0, MemoryBenchmark.ProcessPssMb);
        Assert.StartsWith("[Mem] x: pss -1 MB", MemoryBenchmark.Line("x"));
        // 1572864 / 1048576 = 1.5, so a megabyte here is 1024 × 1024 bytes.
        Assert.Equal(1.5, MemoryBenchmark.Mb(1572864));
    }

    [Fact]
    public void A_memory_request_starts_from_the_main_menu_instead_of_a_flight()
    {
        // The flag file holds more than the one word, so the request has to be recognised from its
        // beginning.
        File.WriteAllText(data.File(BenchmarkFlyover.FlagFile), "memory field");
        var catalog = new MapCatalog { Maps = new MapDefinition?[] { Map("Field") } };
        host.Scenes.Register("Menu", _ => new GameObject("MainMenu").AddComponent<MainMenu>().catalog = catalog);
        host.Scenes.LoadScene("Menu");
        host.RunFrame(1 / 60.0);

        var benchmark = GameObject.FindAnyObjectByType<MemoryBenchmark>();
        Assert.NotNull(benchmark);
        Assert.Same(catalog, benchmark!.catalog);
        // After one frame the benchmark exists but has loaded no map, and no flight was selected
        // on the way.
        Assert.Empty(loaded);
        Assert.Null(GameLaunch.SelectedMapId);
    }
}
