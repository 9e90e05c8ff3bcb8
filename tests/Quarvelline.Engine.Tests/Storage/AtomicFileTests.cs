/*
 * Checks that AtomicFile replaces a file as a whole, clears away temporary files left by dead
 * writers, and keeps a bad file aside before it can be lost. Each test works in a StorageFolder of
 * its own, which Dispose removes from use afterwards. KeepAside returns the path of the kept copy,
 * or null when it could not make one; in that case the path counts as held and WriteAllText
 * refuses to touch it. File modes and FIFOs tie the tests to Unix.
 */
using Quarvelline.TestSupport;
using System.Text;
using Quarvelline.Engine.Storage;

namespace Quarvelline.Engine.Tests.Storage;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class AtomicFileTests : IDisposable
{
    private readonly StorageFolder folder = new();
    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task Writers_at_the_same_time_never_leave_a_damaged_file()
    {
        var target = folder.File("settings.json");
        // The file must exist before the reader starts, or its first read would fail instead of
        // finding a whole text.
        AtomicFile.WriteAllText(target, new string('a', 20000));
        // Each writer has its own letter and length (20000, 27919, 35838, 43757), so a cut or
        // mixed text matches none of the whole ones.
        var texts = Enumerable.Range(0, 4).Select(i => new string((char)('b' + i), 20000 + i * 7919)).ToArray();
        var whole = texts.Append(new string('a', 20000)).ToHashSet();
        var stop = false;
        var damaged = 0;
        var reader = Task.Run(() =>
        {
            // Volatile access makes sure the loop sees the flag set by the other thread; awaiting
            // the task afterwards makes damaged readable without a lock.
            while (!Volatile.Read(ref stop))
                if (!whole.Contains(File.ReadAllText(target))) damaged++;
        });
        Parallel.For(0, texts.Length, i =>
        {
            for (var n = 0; n < 50; n++) AtomicFile.WriteAllText(target, texts[i]);
        });
        Volatile.Write(ref stop, true);
        await reader;
        Assert.Equal(0, damaged);
        // Which writer comes last is open, but it must be one of the four, not the starting text.
        Assert.Contains(File.ReadAllText(target), texts);
        // The target alone is left, so 200 writes leave no temporary file behind.
        Assert.Equal(new[] { target }, Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void Leftovers_of_writers_that_are_gone_are_removed_and_live_ones_stay()
    {
        var target = folder.File("records.json");
        var pid = Environment.ProcessId;
        // (name, removed by the next write)
        var cases = new (string Name, bool Removed)[]
        {
            ("records.json.tmp", true),                       // the shared name of older builds
            ($"records.json.{int.MaxValue}-0badf00d.tmp", true), // its process is gone
            ($"records.json.{pid}-0badf00d.tmp", true),       // this process, not writing it now
            ("records.json.1-0badf00d.tmp", false),           // a running process, just written
            ("records.json.hello.tmp", false),                // not a name of ours
            ("ghost_a.json.99999999-0badf00d.tmp", false),    // another file's
        };
        foreach (var (name, _) in cases) File.WriteAllText(folder.File(name), "half");
        var old = folder.File("records.json.1-00000001.tmp");
        File.WriteAllText(old, "half");
        // Process 1 is running here as well, so age alone, one minute past the limit, makes this
        // one removable.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow - TempFiles.StaleAge - TimeSpan.FromMinutes(1));

        AtomicFile.WriteAllText(target, "{}");

        // Exists must differ from removed: a removed file is gone, any other is still there.
        foreach (var (name, removed) in cases) Assert.True(File.Exists(folder.File(name)) != removed, name);
        Assert.False(File.Exists(old));
        Assert.Equal("{}", File.ReadAllText(target));
    }

    [Fact]
    public void Kept_aside_copies_are_never_overwritten_and_never_repeated()
    {
        var target = folder.File("settings.json");
        var asides = new List<string?>();
        foreach (var content in new[] { "first {", "second {", "second {", "third {" })
        {
            File.WriteAllText(target, content);
            asides.Add(AtomicFile.KeepAside(target));
        }
        // The second "second {" equals the copy already kept, so its path comes back and no new
        // number is used.
        Assert.Equal(new[] { target + ".bad", target + ".2.bad", target + ".2.bad", target + ".3.bad" }, asides);
        Assert.Equal(new[] { "first {", "second {", "third {" }, asides.Distinct().Select(a => File.ReadAllText(a!)));
        // A readable file is copied, so the target stays in place.
        Assert.Equal("third {", File.ReadAllText(target));
    }

    [Fact]
    public async Task A_fifo_is_moved_aside_without_blocking()
    {
        var fifo = folder.MakeFifo("settings.json");
        // Opening a FIFO for reading waits for a writer; the time limit turns such a hang into a
        // failed test.
        Assert.Equal(fifo + ".bad", await Task.Run(() => AtomicFile.KeepAside(fifo)).WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.False(File.Exists(fifo));
        AtomicFile.WriteAllText(fifo, "{}");
        Assert.Equal("{}", File.ReadAllText(fifo));
    }

    [NotRootFact]
    public void An_unreadable_file_is_moved_aside_and_one_that_cannot_be_moved_is_never_replaced()
    {
        var target = folder.File("settings.json");
        File.WriteAllText(target, "{\"CameraFov\": 90}");
        // Without read permission the content cannot be copied, but a rename needs rights on the
        // folder only, so the file is moved. Root ignores these modes, hence NotRootFact.
        File.SetUnixFileMode(target, UnixFileMode.None);
        Assert.Equal(target + ".bad", AtomicFile.KeepAside(target));
        Assert.False(File.Exists(target));

        var locked = Directory.CreateDirectory(folder.File("locked")).FullName;
        var held = Path.Combine(locked, "settings.json");
        File.WriteAllText(held, "{\"CameraFov\": 90}");
        File.SetUnixFileMode(held, UnixFileMode.None);
        // A folder without write permission forbids the rename too, so KeepAside has no way left.
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        Assert.Null(AtomicFile.KeepAside(held));
        Assert.True(AtomicFile.IsHeld(held));
        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(held, "{}"));
        // Rights are given back so that the content can be read and the folder emptied.
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.SetUnixFileMode(held, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal("{\"CameraFov\": 90}", File.ReadAllText(held, Encoding.UTF8));
    }
}
