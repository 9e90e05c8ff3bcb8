using System.Diagnostics;
using System.Globalization;
using Quarvelline.Engine;
using Quarvelline.Scenes;

namespace Quarvelline.Benchmarks.Maps;

/// <summary>
/// Loads every catalogue map headless, several times, and reports how long building its scene takes and the
/// slowest of its first two seconds of frames (physics and every component, no drawing).
/// </summary>
public static class MapLoad
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        foreach (var map in MapCatalogs.Default.Maps)
        {
            if (map is null) continue;
            var builds = new List<double>();
            var worst = 0.0;
            for (var round = 0; round < rounds; round++)
            {
                using var host = new GameHost();
                var watch = Stopwatch.StartNew();
                MapCatalogs.StartScene(host, map.SceneName);
                host.RunFrame(1 / 60.0);
                builds.Add(watch.Elapsed.TotalMilliseconds);
                for (var i = 0; i < 120; i++)
                {
                    watch.Restart();
                    host.RunFrame(1 / 60.0);
                    if (round > 0) worst = Math.Max(worst, watch.Elapsed.TotalMilliseconds);
                }
            }
            // The first round also pays for the code's first run; the later ones show a warm load.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{map.Id,-12} build {builds[0],6:0} ms cold, {builds.Skip(1).DefaultIfEmpty(builds[0]).Min(),6:0} ms warm; slowest of the next 120 frames {worst,5:0.0} ms"));
        }
        return 0;
    }
}
