/*
 * Runs a FlightHud for 20 frames in a host without a drone or router: telemetry and status must
 * stay empty, and pressing the respawn button must not throw.
 */
using Quarvelline.Engine;
using Quarvelline.Engine.UI;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

public sealed class FlightHudAloneTests
{
    [Fact]
    public void Without_a_drone_or_router_the_lines_stay_empty()
    {
        using var host = new GameHost();
        var lone = new GameObject("Hud").AddComponent<FlightHud>();
        for (var i = 0; i < 20; i++) host.RunFrame(1 / 60.0);
        Assert.Equal("", lone.TelemetryText!.Value);
        Assert.Equal("", lone.StatusText!.Value);
        lone.Canvas!.GameObject.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == "RespawnButton").Press();
    }
}
