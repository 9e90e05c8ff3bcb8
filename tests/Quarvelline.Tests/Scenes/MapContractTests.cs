/*
 * Applies the checks of MapContract to the catalogue's maps and to KitFixtureMap. The theories
 * receive map ids from MapIds, and For turns an id back into its map and wraps it in a new
 * contract. Each check gets a contract of its own, disposed before the next one is made, so checks
 * don't share a contract's state. The facts at the end compare ids across maps and run the same
 * checks on the fixture.
 */
using Quarvelline.Scenes;
using Quarvelline.Scenes.Maps;
using Xunit.Abstractions;

namespace Quarvelline.Tests.Scenes;

/// <summary>Every map in the catalogue keeps the map contract; the kit's own small map keeps it too.</summary>
public sealed class MapContractTests(ITestOutputHelper output)
{
    public static TheoryData<string> MapIds()
    {
        var ids = new TheoryData<string>();
        foreach (var map in MapCatalogs.Default.Maps)
            if (map is not null) ids.Add(map.Id);
        return ids;
    }

    private static MapContract For(string id)
    {
        // Single throws when the id is missing from MapList.All or stands there twice, so an id
        // offered by MapIds must match exactly one map.
        var map = MapList.All.Single(m => m.Id == id);
        return new MapContract(map);
    }

    [Theory]
    [MemberData(nameof(MapIds))]
    public void The_scene_holds_the_shared_components_and_its_bounds_hold_everything(string id)
    {
        using (var c = For(id)) c.HoldsTheSharedComponents();
        using (var c = For(id)) c.BoundsHoldEverything();
        using (var c = For(id)) c.NoHoleShowsFromAbove();
    }

    [Theory]
    [MemberData(nameof(MapIds))]
    public void The_tracks_match_the_catalogue_and_finish_when_carried(string id)
    {
        using (var c = For(id)) c.TracksMatchAndCanBeFlown();
        using (var c = For(id)) c.TracksFinishWhenCarried();
    }

    [Theory]
    [MemberData(nameof(MapIds))]
    public void The_test_pilot_flies_every_track(string id)
    {
        using var c = For(id);
        c.ThePilotFliesEveryTrack(output.WriteLine);
    }

    [Fact]
    public void Map_and_track_ids_are_file_name_safe_and_unique_across_maps()
    {
        var ids = new HashSet<string>();
        // Declared outside the loop, so a track id must be unique over all maps, not just within
        // its own. Map ids have a separate set.
        var trackIds = new HashSet<string>();
        foreach (var map in MapList.All)
        {
            Assert.True(Quarvelline.Scenes.Kit.TrackPlan.IsSafeId(map.Id), $"map id '{map.Id}'");
            Assert.True(ids.Add(map.Id), $"map id '{map.Id}' twice");
            foreach (var track in map.Tracks)
            {
                Assert.True(Quarvelline.Scenes.Kit.TrackPlan.IsSafeId(track.Id), $"{map.Id}: track id '{track.Id}'");
                Assert.True(trackIds.Add(track.Id), $"{map.Id}: track id '{track.Id}' is used elsewhere");
            }
        }
        // Compares the sequences item by item, so the order of the maps counts as well as their
        // ids.
        Assert.Equal(MapList.All.Select(m => m.Id), MapCatalogs.Default.Maps.Select(m => m!.Id));
    }

    [Fact]
    public void The_kit_fixture_keeps_the_contract_and_the_pilot_flies_its_track()
    {
        var fixture = new KitFixtureMap();
        // The fixture and its registration go straight to the contract instead of through For's
        // lookup by id.
        void Register(Quarvelline.Engine.SceneManager s) => s.Register(fixture.Scene, fixture.Build);
        using (var c = new MapContract(fixture, Register)) c.HoldsTheSharedComponents();
        using (var c = new MapContract(fixture, Register)) c.BoundsHoldEverything();
        using (var c = new MapContract(fixture, Register)) c.TracksMatchAndCanBeFlown();
        using (var c = new MapContract(fixture, Register)) c.TracksFinishWhenCarried();
        using (var c = new MapContract(fixture, Register)) c.ThePilotFliesEveryTrack(output.WriteLine);
    }
}
