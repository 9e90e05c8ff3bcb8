/*
 * Checks the in-memory rules for keeping one best run per track. Submit decides whether a run
 * replaces the stored one, and Get finds a record by id, optionally only when its split count fits
 * the track's gate count. The tests seed a book through Submit itself or by filling Tracks
 * directly.
 */
using Quarvelline.Gameplay;

namespace Quarvelline.Tests.Gameplay;

public sealed class RecordBookTests
{
    private static RecordBook BookWith(float best, int splits)
    {
        var book = new RecordBook();
        // The splits are all zero because only their number matters to the tests that use this
        // helper.
        book.Submit("ring", best, new float[splits], "d");
        return book;
    }

    [Theory]
    [InlineData(40f, 4, 40f, false)]   // a tie loses
    [InlineData(40f, 4, 39.99f, true)]
    [InlineData(40f, 4, 41f, false)]
    [InlineData(40f, 5, 90f, true)]    // the gate count changed: any run replaces it
    [InlineData(float.NaN, 4, 41f, true)]
    [InlineData(-5f, 4, 41f, true)]
    [InlineData(0f, 4, 41f, true)]     // no run takes no time: a stored 0 must not lock the track
    public void A_run_replaces_the_record_when_faster_or_when_the_track_changed(float best, int runSplits, float total, bool replaced)
    {
        var book = BookWith(best, 4);
        Assert.Equal(replaced, book.Submit("ring", total, new float[runSplits], "later"));
        var r = book.Get("ring")!;
        Assert.Equal(replaced ? total : best, r.BestTime);
        Assert.Equal(replaced ? runSplits : 4, r.Splits.Length);
        // A replacement updates the track's entry and adds no second one.
        Assert.Single(book.Tracks);
    }

    /// <summary>
    /// A fitting record has one split fewer than the track has gates: 4 splits fit 5 gates, not 6.
    /// No splits fit 0 or 1 gates.
    /// </summary>
    [Theory]
    [InlineData(4, 5, true)]
    [InlineData(4, 6, false)]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, true)]
    [InlineData(1, 1, false)]
    public void Lookups_by_gate_count_accept_only_a_fitting_split_count(int splits, int gateCount, bool found)
    {
        var book = BookWith(40f, splits);
        Assert.Equal(found, book.Get("ring", gateCount) is not null);
        Assert.NotNull(book.Get("ring"));
        // Ids are case-sensitive.
        Assert.Null(book.Get("Ring"));
    }

    [Fact]
    public void The_first_of_two_records_with_one_id_is_used_and_the_splits_are_copied()
    {
        var first = new TrackRecord { TrackId = "ring", BestTime = 30f, Splits = new float[2] };
        var book = new RecordBook { Tracks = { first, new TrackRecord { TrackId = "ring", BestTime = 10f, Splits = new float[2] } } };
        // The first entry wins although the second is faster.
        Assert.Same(first, book.Get("ring", 3));

        var splits = new List<float> { 5f, 12f };
        Assert.True(book.Submit("ring", 20f, splits, "now"));
        // Changing the caller's list after Submit must not reach the stored record.
        splits[0] = 99f;
        Assert.Equal(new[] { 5f, 12f }, first.Splits);
        Assert.Equal(20f, first.BestTime);
        Assert.Equal("now", first.Date);
    }
}
