/*
 * Loads the real training ground in a headless host and checks that its GraphicsManager drives
 * cameras, fog and render pipeline, then lets go of the pipeline. The constructor sets up static
 * services before the scene is loaded, and Dispose puts them back.
 */
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.Graphics;
using Quarvelline.Scenes;
using Quarvelline.Scenes.Maps;
using Quarvelline.Tests.Core;

namespace Quarvelline.Tests.Graphics;

public sealed class TrainingGroundGraphicsTests : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly GameHost host = new();

    public TrainingGroundGraphicsTests()
    {
        // The platform is static, so Dispose has to reset it or later tests would inherit the fake
        // display.
        DisplayRefresh.Platform = new FakeDisplay();
        BenchmarkFlyover.ResetRequest();
        GameBootstrap.Initialize();
        MapCatalogs.RegisterScenes(host.Scenes);
    }

    public void Dispose()
    {
        host.Dispose();
        DisplayRefresh.ResetForTests();
        data.Dispose();
    }

    [Fact]
    public void The_map_applies_its_graphics_and_gives_the_pipeline_back_when_it_goes()
    {
        host.Scenes.LoadScene(TrainingGround.SceneName);
        host.RunFrame(1 / 60.0);
        var manager = GameObject.FindAnyObjectByType<GraphicsManager>()!;
        var options = manager.Current;
        Assert.Equal(4, manager.shadowLevelAssets.Length);
        Assert.Same(manager.ActivePipeline, RenderPipeline.Current);
        // Inactive cameras count too, since one switched on later must already have the right draw
        // distance.
        Assert.All(GameObject.FindObjectsByType<Camera>(includeInactive: true), c => Assert.Equal(options.DrawDistance, c.FarClip));
        Assert.Equal(options.DrawDistance, RenderSettings.FogEnd);

        // Dispose runs again after the test, so the host has to accept a second call.
        host.Dispose();
        Assert.Null(RenderPipeline.Current);
    }
}
