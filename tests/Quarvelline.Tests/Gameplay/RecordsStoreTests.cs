/*
 * Checks how records and ghosts are saved to disk and read back. RecordsStore is static: its
 * Directory chooses the folder, Submit updates the book and writes the records file and the
 * track's ghost file, and Get and LoadGhost answer from them. Each test gets a temporary folder
 * whose log sink shows the warnings raised. Assigning Directory again, even to the same path,
 * makes the store read the files afresh, which the tests use to imitate a restart.
 */
using System.Numerics;
using Quarvelline.Engine.Logging;
using Quarvelline.Gameplay;
using Quarvelline.Tests.Core;

namespace Quarvelline.Tests.Gameplay;

public sealed class RecordsStoreTests : IDisposable
{
    private readonly TempDataFolder data = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so every test points the store at its own folder
    /// before using it.
    /// </summary>
    public RecordsStoreTests() => RecordsStore.Directory = data.Path;

    public void Dispose()
    {
        // The static store outlives this instance, so it is reset before its folder goes away.
        RecordsStore.ResetForTests();
        data.Dispose();
    }

    /// <summary>
    /// Two samples are enough for a ghost to be written; a single one is not. Values such as 1e-7
    /// and 123456.7 test that floats survive the trip through text.
    /// </summary>
    private static GhostData TwoSamples(string id) => new()
    {
        TrackId = id,
        Samples =
        {
            new GhostSample(0f, new Vector3(1.5f, 2f, -3.25f), Quaternion.Identity),
            new GhostSample(0.05f, new Vector3(0.1f, 1e-7f, 123456.7f), Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f))),
        },
    };

    [Fact]
    public void A_new_record_writes_compact_files_that_read_back_equal()
    {
        Assert.True(RecordsStore.Submit("ring", 41.37f, new[] { 10.1f, 22.2f, 41.37f }, TwoSamples("ring")));

        var text = File.ReadAllText(RecordsStore.RecordsPath);
        // The comparison stops at the opening quote of the date, whose value differs from run to
        // run.
        Assert.StartsWith("{\"Tracks\":[{\"TrackId\":\"ring\",\"BestTime\":41.37,\"Splits\":[10.1,22.2,41.37],\"Date\":\"", text);
        // The date is cut out first, so a space inside it cannot fail the check for compact
        // output.
        Assert.DoesNotContain(" ", text.Replace(RecordsStore.Get("ring")!.Date!, ""));
        var ghostText = File.ReadAllText(data.File("ghost_ring.json"));
        Assert.StartsWith("{\"TrackId\":\"ring\",\"Samples\":[{\"T\":0,\"Position\":{\"x\":1.5,\"y\":2,\"z\":-3.25},\"Rotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1}}", ghostText);
        // No temporary file may stay behind after a save.
        Assert.False(File.Exists(RecordsStore.RecordsPath + ".tmp"));

        // A fresh read of the folder gives the same book and ghost.
        RecordsStore.Directory = data.Path;
        // Three splits belong to a track of four gates.
        var r = RecordsStore.Get("ring", 4)!;
        Assert.Equal(41.37f, r.BestTime);
        Assert.Equal(new[] { 10.1f, 22.2f, 41.37f }, r.Splits);
        var ghost = RecordsStore.LoadGhost("ring")!;
        // There is no tolerance here: each float must read back exactly as it was written.
        Assert.Equal(TwoSamples("ring").Samples, ghost.Samples);
    }

    [Fact]
    public void A_slower_run_writes_nothing_and_a_one_sample_ghost_keeps_the_old_file()
    {
        Assert.True(RecordsStore.Submit("ring", 40f, new[] { 20f, 40f }, TwoSamples("ring")));
        var records = File.ReadAllText(RecordsStore.RecordsPath);
        var ghost = File.ReadAllText(data.File("ghost_ring.json"));

        // Equal time is not faster, so the run is refused even though its first split differs, and
        // the file text stays the same.
        Assert.False(RecordsStore.Submit("ring", 40f, new[] { 21f, 40f }, TwoSamples("ring")));
        Assert.Equal(records, File.ReadAllText(RecordsStore.RecordsPath));

        var single = new GhostData { TrackId = "ring", Samples = { new GhostSample(0f, Vector3.One, Quaternion.Identity) } };
        // The faster time is accepted and saved, but a one-sample recording does not overwrite the
        // ghost file.
        Assert.True(RecordsStore.Submit("ring", 39f, new[] { 19f, 39f }, single));
        Assert.Equal(ghost, File.ReadAllText(data.File("ghost_ring.json")));
        Assert.Contains("39", File.ReadAllText(RecordsStore.RecordsPath));
    }

    [Fact]
    public void A_missing_folder_and_files_give_an_empty_book_and_no_ghost_silently()
    {
        RecordsStore.Directory = Path.Combine(data.Path, "not", "there");
        Assert.Empty(RecordsStore.Book.Tracks);
        Assert.Null(RecordsStore.LoadGhost("ring"));
        // A first start without any files is normal and must not log a warning.
        Assert.Empty(data.Sink.Messages(LogLevel.Warning));

        // Saving creates the missing folders on the way.
        Assert.True(RecordsStore.Submit("ring", 5f, new[] { 5f }, TwoSamples("ring")));
        Assert.True(File.Exists(Path.Combine(data.Path, "not", "there", "records.json")));
    }

    /// <summary>
    /// The cases are broken syntax, a valid JSON null, and an array where an object is expected.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    public void A_damaged_records_file_warns_once_is_kept_aside_and_reads_as_empty(string content)
    {
        File.WriteAllText(RecordsStore.RecordsPath, content);
        Assert.Empty(RecordsStore.Book.Tracks);

        var warning = Assert.Single(data.Sink.Messages(LogLevel.Warning));
        // Only the start of the message is fixed; the text after the colon depends on the error.
        Assert.StartsWith("[Quarvelline] Не удалось прочитать " + RecordsStore.RecordsPath + ": ", warning);
        Assert.Equal(content, File.ReadAllText(RecordsStore.RecordsPath + ".bad"));

        // Saving after the damage writes a new records file and leaves the .bad copy untouched. A
        // null ghost is accepted.
        Assert.True(RecordsStore.Submit("ring", 5f, new[] { 5f }, null));
        Assert.Equal(content, File.ReadAllText(RecordsStore.RecordsPath + ".bad"));
        Assert.Contains("\"ring\"", File.ReadAllText(RecordsStore.RecordsPath));
    }

    [Fact]
    public void A_failed_write_warns_and_keeps_the_record_for_the_run()
    {
        // The folder's place is taken by a file, so nothing can be written there.
        var blocked = Path.Combine(data.Path, "blocked");
        File.WriteAllText(blocked, "");
        RecordsStore.Directory = blocked;

        // Submit reports whether the run is a new record, not whether it reached the disk, so it
        // returns true here.
        Assert.True(RecordsStore.Submit("ring", 30f, new[] { 30f }, TwoSamples("ring")));
        var warnings = data.Sink.Messages(LogLevel.Warning).ToArray();
        // The two files fail independently, each with one warning, the records file first.
        Assert.Equal(2, warnings.Length);
        Assert.StartsWith("[Quarvelline] Не удалось сохранить " + RecordsStore.RecordsPath + ": ", warnings[0]);
        Assert.StartsWith("[Quarvelline] Не удалось сохранить " + RecordsStore.GhostPath("ring") + ": ", warnings[1]);
        // The record is answered from memory, since nothing was written.
        Assert.Equal(30f, RecordsStore.Get("ring", 2)!.BestTime);
    }

    [Fact]
    public void A_damaged_ghost_warns_once_however_often_it_is_read()
    {
        // The JSON breaks off in the middle of a sample, as after an interrupted write.
        File.WriteAllText(RecordsStore.GhostPath("ring"), "{\"TrackId\":\"ring\",\"Samples\":[{\"T\":");
        Assert.Null(RecordsStore.LoadGhost("ring"));
        Assert.Null(RecordsStore.LoadGhost("ring"));
        Assert.Single(data.Sink.Messages(LogLevel.Warning));
        Assert.True(File.Exists(RecordsStore.GhostPath("ring") + ".bad"));
    }

    [Fact]
    public void Odd_values_in_files_load_without_crashing()
    {
        // The list holds a null entry, a best time given as the text NaN, null splits, an unknown
        // property and records with missing fields.
        File.WriteAllText(RecordsStore.RecordsPath,
            "{\"Tracks\":[null,{\"TrackId\":\"ring\",\"BestTime\":\"NaN\",\"Splits\":null},{\"TrackId\":\"x\",\"Extra\":1},{\"TrackId\":\"odd\",\"BestTime\":10}]}");
        // Null splits count as none, which fits one gate but not three.
        Assert.NotNull(RecordsStore.Get("ring", 1));
        Assert.Null(RecordsStore.Get("ring", 3));
        // The unusable best time gives way to the next finished run.
        Assert.True(RecordsStore.Submit("ring", 50f, Array.Empty<float>(), null));

        File.WriteAllText(RecordsStore.GhostPath("odd"), "{\"TrackId\":\"odd\",\"Samples\":[{\"T\":0},{\"T\":\"Infinity\",\"Position\":{\"x\":\"NaN\"}}]}");
        var ghost = RecordsStore.LoadGhost("odd")!;
        // The sample with numbers that are not finite is left out; the one without a rotation stands upright.
        var sample = Assert.Single(ghost.Samples);
        Assert.Equal(Quaternion.Identity, sample.Rotation);
        // The one remaining sample has no position either and reads as the origin.
        ghost.Evaluate(1f, out var position, out var rotation);
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (position, rotation));
    }

    /// <summary>
    /// Letters of any alphabet, digits, hyphens and underscores stay, and so does a dot inside a
    /// name; separators, a colon, a percent sign and a trailing dot become % and hex digits. A null
    /// id gets a bare %, which no real id can produce because its own % turns into %25.
    /// </summary>
    [Theory]
    [InlineData("ring", "ghost_ring.json")]
    [InlineData("Трасса-1_b", "ghost_Трасса-1_b.json")]
    [InlineData("a.b", "ghost_a.b.json")]
    [InlineData("", "ghost_.json")]
    [InlineData(null, "ghost_%.json")]
    [InlineData("../records", "ghost_%2E%2E%2Frecords.json")]
    [InlineData("a/b", "ghost_a%2Fb.json")]
    [InlineData("a\\b", "ghost_a%5Cb.json")]
    [InlineData("c:x", "ghost_c%3Ax.json")]
    [InlineData("100%", "ghost_100%25.json")]
    [InlineData("end.", "ghost_end%2E.json")]
    public void Ghost_file_names_keep_plain_ids_and_escape_the_rest(string? id, string name)
    {
        Assert.Equal(name, RecordsStore.GhostFileName(id));
        // Whatever the id holds, the file lies directly in the data folder.
        Assert.Equal(data.Path, Path.GetDirectoryName(RecordsStore.GhostPath(id)));
    }

    [Fact]
    public void A_ghost_is_shown_only_for_the_run_its_record_names()
    {
        Assert.True(RecordsStore.Submit("ring", 40f, new[] { 40f }, TwoSamples("ring")));
        // Kept so that the 40 s run's ghost can be put back under the 39 s record below.
        var earlierGhost = File.ReadAllText(RecordsStore.GhostPath("ring"));
        Assert.NotNull(RecordsStore.LoadGhost("ring"));

        // A faster run whose ghost never reached the disk (killed between the two writes).
        Assert.True(RecordsStore.Submit("ring", 39f, new[] { 39f }, TwoSamples("ring")));
        File.WriteAllText(RecordsStore.GhostPath("ring"), earlierGhost);
        RecordsStore.Directory = data.Path;
        Assert.Equal(39f, RecordsStore.Get("ring", 2)!.BestTime);
        // The file is readable and has the right track id, yet it belongs to the 40 s run, so it
        // is not offered for the 39 s record.
        Assert.Null(RecordsStore.LoadGhost("ring"));

        // A record whose recording was too short to keep: the older ghost file stays but is not its ghost.
        var single = new GhostData { TrackId = "ring", Samples = { new GhostSample(0f, Vector3.One, Quaternion.Identity) } };
        Assert.True(RecordsStore.Submit("ring", 38f, new[] { 38f }, single));
        Assert.Null(RecordsStore.LoadGhost("ring"));

        // Files of older builds name no run on either side and still pair.
        File.WriteAllText(RecordsStore.RecordsPath, "{\"Tracks\":[{\"TrackId\":\"old\",\"BestTime\":50,\"Splits\":[]}]}");
        File.WriteAllText(RecordsStore.GhostPath("old"), "{\"TrackId\":\"old\",\"Samples\":[{\"T\":0,\"Position\":{\"x\":1,\"y\":2,\"z\":3},\"Rotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1}}]}");
        RecordsStore.Directory = data.Path;
        Assert.Single(RecordsStore.LoadGhost("old")!.Samples);
    }

    [Fact]
    public void Every_storable_id_gets_a_file_name_of_its_own_short_enough_to_write()
    {
        // Null, empty and % must stay apart. The two 300-character ids differ only in their last
        // letter, so cutting them short would make them collide. 150 Cyrillic letters take 300
        // bytes in UTF-8, and 90 slashes grow to 270 characters once escaped.
        string?[] ids =
        {
            null, "", "%", new string('a', 300), new string('a', 299) + "b", new string('я', 100), new string('я', 150),
            new string('/', 90), "ring",
        };
        var names = ids.Select(RecordsStore.GhostFileName).ToArray();
        Assert.Equal(names.Length, names.Distinct().Count());
        // The limit is counted in UTF-8 bytes, not characters.
        Assert.All(names, n => Assert.True(System.Text.Encoding.UTF8.GetByteCount(n) <= RecordsStore.MaxGhostFileNameBytes, n));
        // 100 two-byte letters plus 11 bytes of prefix and extension make 211 bytes, so this id is
        // still written out in full.
        Assert.Equal("ghost_" + new string('я', 100) + ".json", names[5]);

        foreach (var id in ids)
        {
            // Writing and reading each ghost shows that the names work on the real file system,
            // the null id included.
            Assert.True(RecordsStore.Submit(id, 30f, Array.Empty<float>(), TwoSamples(id!)));
            Assert.Equal(2, RecordsStore.LoadGhost(id)!.Samples.Count);
        }
        Assert.Empty(data.Sink.Messages(LogLevel.Warning));
    }
}
