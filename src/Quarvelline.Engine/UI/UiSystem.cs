namespace Quarvelline.Engine.UI;

/// <summary>Brings every canvas up to date at the end of each frame, after all game code ran.</summary>
public sealed class UiSystem : EngineSystem
{
    /// <summary>After the game's systems, before the window presents.</summary>
    public override int Order => 900;

    /// <summary>Adds the system to the running host if it has none.</summary>
    public static void Ensure()
    {
        var host = GameHost.Current;
        if (host is null || host.GetSystem<UiSystem>() is not null) return;
        host.AddSystem(new UiSystem());
    }

    public override void EndFrame() => RefreshAll();

    /// <summary>Refreshes every enabled canvas (also for tests that draw without running a frame).</summary>
    public static void RefreshAll()
    {
        var list = Canvas.Active;
        var generation = GlyphAtlas.Generation;
        for (var i = 0; i < list.Count; i++) list[i].Refresh();
        // The glyph atlas started over while a canvas drew: the canvases drawn before it point at cleared pixels.
        if (GlyphAtlas.Generation != generation)
            for (var i = 0; i < list.Count; i++) list[i].Refresh();
    }
}
