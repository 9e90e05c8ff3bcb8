using System.Numerics;
using Quarvelline.Core;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Storage;
using Quarvelline.Gameplay;

namespace Quarvelline.Probe;

/// <summary>
/// save DIR settings|records|ghost TAG: saves that kind of file in DIR over and over until killed.
/// check DIR: reads what is left and prints one line: each file whole or damaged, and whether the ghost is its record's.
/// </summary>
public static class Program
{
    public const string Track = "probe-track";

    public static int Main(string[] args)
    {
        GameIdentity.Configure();
        if (args.Length >= 3 && args[0] == "save") return Save(args[1], args[2], args.Length > 3 ? args[3] : "w");
        if (args.Length == 2 && args[0] == "check") return Check(args[1]);
        Console.Error.WriteLine("usage: save DIR settings|records|ghost [TAG] | check DIR");
        return 2;
    }

    private static int Save(string dir, string kind, string tag)
    {
        PersistentData.SetPath(dir);
        RecordsStore.Directory = dir;
        Log.MinimumLevel = LogLevel.Error;
        var settings = SettingsStore.Current;
        for (var n = 1; ; n++)
        {
            // Ready once a first whole file exists: from then on a kill must leave the old file or the new one.
            if (n == 2) Console.WriteLine("ready");
            switch (kind)
            {
                case "settings":
                    // The tag sits at both ends of the file, so a file spliced from two writers shows.
                    settings.LastMapId = tag + "-" + n;
                    settings.BindingOverrides = new string('x', 20000 + n % 5000) + tag + "-" + n;
                    settings.CameraFov = n % 100;
                    SettingsStore.Save();
                    break;
                case "records":
                    RecordsStore.Submit(Track, 1e6f / n, new[] { 1f, 2f }, null);
                    break;
                case "ghost":
                    RecordsStore.Submit(Track, 1e6f / n, new[] { 1f, 2f }, Ghost(n));
                    break;
                default:
                    Console.Error.WriteLine("unknown kind " + kind);
                    return 2;
            }
        }
    }

    private static GhostData Ghost(int n)
    {
        var ghost = new GhostData(Track, 2400);
        for (var i = 0; i < 2400; i++)
            ghost.Samples.Add(new GhostSample(i * 0.05f, new Vector3(i, n, -i), Quaternion.Normalize(new Quaternion(0.1f, i, 0.3f, 1f))));
        return ghost;
    }

    private static int Check(string dir)
    {
        PersistentData.SetPath(dir);
        RecordsStore.Directory = dir;
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        Log.MinimumLevel = LogLevel.Warning;

        var settings = "none";
        _ = SettingsStore.Current;
        var path = Path.Combine(dir, SettingsStore.FileName);
        if (File.Exists(path))
        {
            try
            {
                var s = SettingsStore.Deserialize(File.ReadAllText(path));
                settings = s.BindingOverrides.EndsWith(s.LastMapId, StringComparison.Ordinal) ? "whole" : "spliced";
            }
            catch (Exception) { settings = "damaged"; }
        }

        var records = "none";
        var ghost = "none";
        if (File.Exists(RecordsStore.RecordsPath))
        {
            records = RecordsStore.Book.Tracks.Count == 1 ? "whole" : "damaged";
            if (sink.Entries.Count > 0) records = "damaged";
        }
        if (File.Exists(RecordsStore.GhostPath(Track)))
        {
            var before = sink.Entries.Count;
            var loaded = RecordsStore.LoadGhost(Track);
            var record = RecordsStore.Get(Track);
            if (sink.Entries.Count > before && sink.Entries.Skip(before).Any(e => e.Level >= LogLevel.Warning)) ghost = "damaged";
            else if (loaded is null) ghost = "not-shown";
            else ghost = record is not null && Math.Abs(loaded.Samples[1].Position.Y - 1e6f / record.BestTime) < 0.5f ? "paired" : "mixed";
        }
        // Leftovers of the killed writers go at the next save.
        var temps = Directory.GetFiles(dir, "*.tmp").Length;
        if (settings != "none") SettingsStore.Save();
        if (records != "none") AtomicFile.WriteAllText(RecordsStore.RecordsPath, File.ReadAllText(RecordsStore.RecordsPath));
        if (ghost != "none") AtomicFile.WriteAllText(RecordsStore.GhostPath(Track), File.ReadAllText(RecordsStore.GhostPath(Track)));
        var after = Directory.GetFiles(dir, "*.tmp").Length;
        Console.WriteLine($"settings={settings} records={records} ghost={ghost} leftovers={temps}->{after}");
        return 0;
    }
}
