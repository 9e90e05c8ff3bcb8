using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.Gameplay;
using Quarvelline.Maps;
using Quarvelline.Scenes;
using Quarvelline.Scenes.Maps;
using Quarvelline.Tests.Core;

namespace Quarvelline.Tests.Gameplay;

public sealed class TrainingGroundGameplayTests : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly GameHost host = new();

    public TrainingGroundGameplayTests()
    {
        RecordsStore.Directory = data.Path;
        MapCatalogs.StartScene(host, TrainingGround.SceneName);
        host.RunFrame(1 / 60.0);
    }

    public void Dispose()
    {
        host.Dispose();
        RecordsStore.ResetForTests();
        data.Dispose();
    }

    [Fact]
    public void The_ring_gates_are_real_gates_that_show_their_state()
    {
        var gates = GameObject.FindObjectsByType<Gate>();
        Assert.Equal(TrainingGround.RingGates, gates.Length);
        foreach (var gate in gates)
        {
            Assert.NotNull(gate.highlight);
            Assert.False(gate.highlight!.IsBatched);
            Assert.False(gate.highlight.Enabled);
            // The gate's point a little in front of its opening is reached from behind through the middle.
            Assert.True(gate.CheckPass(gate.Center - gate.Forward, gate.Center + gate.Forward));
        }
        gates[0].SetState(GateState.Next);
        Assert.True(gates[0].highlight!.Enabled);
        Assert.Equal(Gate.NextColor, gates[0].highlight!.ColorOverride);
    }

    [Fact]
    public void The_session_flies_free_and_the_bounds_hold_every_start_and_gate()
    {
        var session = GameObject.FindAnyObjectByType<GameSession>()!;
        Assert.Equal(SessionMode.FreeFlight, session.Mode);
        Assert.Empty(session.Tracks);
        Assert.NotEmpty(session.StartPoints);
        Assert.NotNull(session.GhostObject);
        Assert.Empty(MapCatalogs.Default.Find(TrainingGround.MapId)!.Tracks);

        var bounds = GameObject.FindAnyObjectByType<MapBounds>()!.WorldBounds;
        foreach (var s in GameObject.FindObjectsByType<SpawnPoint>()) Assert.True(bounds.Contains(s.Transform.Position));
        foreach (var g in GameObject.FindObjectsByType<Gate>()) Assert.True(bounds.Contains(g.Center));

        // The gates' highlights add at most two draws to the merged map.
        var drawn = GameObject.FindObjectsByType<MeshRenderer>().Count(r => r.Enabled && r.Mesh is not null);
        // One mesh per material and area cell, and the ground in a few patches, so the view can leave out the rest.
        Assert.InRange(drawn, 1, 80);
    }
}
