/*
 * Builds the fixture map with DrawBreakdown switched on and checks that every merged mesh carries
 * a DrawContents whose labels account for all its triangles. The switch is static and must be on
 * before the scene loads, because the labels are checked on meshes merged during that load.
 */
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.Scenes;
using Quarvelline.Tests.Core;

namespace Quarvelline.Tests.Scenes;

/// <summary>
/// Puts the class in the collection that runs without parallel tests, as it flips a process-wide
/// switch.
/// </summary>
[Collection("Global switches")]
public sealed class DrawBreakdownTests : IDisposable
{
    private const string FixtureScene = "kit-fixture";
    private readonly TempDataFolder data = new();
    private readonly GameHost host = new();

    public DrawBreakdownTests()
    {
        GameBootstrap.Initialize();
        host.Scenes.Register(FixtureScene, new KitFixtureMap().Build);
    }

    public void Dispose()
    {
        host.Dispose();
        data.Dispose();
    }

    private void Load(string scene)
    {
        host.Scenes.LoadScene(scene);
        host.RunFrame(1 / 60.0);
    }

    [Fact]
    public void The_draw_breakdown_labels_every_merged_mesh_with_its_parts_and_counts_the_view()
    {
        DrawBreakdown.IsOn = true;
        try
        {
            Load(FixtureScene);
            host.RunFrame(1 / 60.0);
        }
        finally
        {
            // Switched off even when loading throws; the summary read further down must therefore
            // outlive the switch.
            DrawBreakdown.IsOn = false;
        }
        var parts = new HashSet<string>();
        foreach (var r in GameObject.FindObjectsByType<MeshRenderer>(includeInactive: true))
        {
            // Only merged renderers need labels; a single object is its own label.
            if (!r.IsBatched) continue;
            var contents = r.GameObject.GetComponent<DrawContents>();
            Assert.NotNull(contents);
            // Equal sums mean no triangle was left out or counted twice in the merge.
            Assert.Equal(r.Mesh!.TriangleCount, contents!.Triangles.Sum());
            foreach (var p in contents.Parts) parts.Add(DrawBreakdown.NameOf(p));
            foreach (var s in contents.Sections) Assert.False(string.IsNullOrEmpty(DrawBreakdown.NameOf(s)));
        }
        // The fixture plants one oak and one bush, so these names show that separate detail levels
        // keep separate labels.
        Assert.Contains("Tree near", parts);
        Assert.Contains("Tree far", parts);
        Assert.Contains("Bush detail 0.6", parts);
        Assert.Contains("Terrain", DrawBreakdown.Summary());
    }
}
