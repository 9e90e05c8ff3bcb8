/*
 * Checks catalogue lookups by id, scene name and index, first on a small hand-made list with a gap
 * and then on the catalogue the game ships.
 */
using Quarvelline.Maps;
using Quarvelline.Scenes;
using Quarvelline.Scenes.Maps;

namespace Quarvelline.Tests.Maps;

public sealed class MapCatalogTests
{
    [Fact]
    public void Lookups_skip_missing_entries()
    {
        var park = new MapDefinition { Id = "park", SceneName = "Park" };
        var catalog = new MapCatalog { Maps = new MapDefinition?[] { null, park } };
        Assert.Same(park, catalog.Find("park"));
        Assert.Same(park, catalog.FindByScene("Park"));
        // "Park" is the scene name and differs from the id in case only, so neither may match
        // here.
        Assert.Null(catalog.Find("Park"));
        Assert.Null(catalog.Find("nowhere"));
        // Sharing an id is not enough for IndexOf; the gap keeps its slot, which puts park at 1.
        Assert.Equal(-1, catalog.IndexOf(new MapDefinition { Id = "park" }));
        Assert.Equal(1, catalog.IndexOf(park));
    }

    [Fact]
    public void The_game_lists_the_training_ground()
    {
        var testing = MapCatalogs.Default.Find("testing");
        Assert.NotNull(testing);
        Assert.Equal("Полигон", testing!.Title);
        Assert.Equal(TrainingGround.SceneName, testing.SceneName);
    }
}
