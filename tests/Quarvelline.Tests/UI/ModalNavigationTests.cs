/*
 * Opens one screen over the training ground and asks its controls where a move in the four
 * directions would lead. The screen name from the theory data picks which menu is opened, a few
 * frames let it settle, and the topmost canvas with usable controls is taken as the one to check.
 * Moves that land on another canvas are gathered and reported together.
 */
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.UI;
using Quarvelline.Gameplay;
using Quarvelline.Scenes;
using Quarvelline.Scenes.Maps;
using Quarvelline.Tests.Core;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

/// <summary>
/// With a screen open over the flight (pause menu, its settings, race menu), no arrow or d-pad move from any of its
/// controls selects a control of a screen under it, such as the flight HUD's buttons.
/// </summary>
public sealed class ModalNavigationTests : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly GameHost host = new();

    /// <summary>
    /// The modal flag, time scale, records and launch state are static and would leak into later
    /// tests, so they go back by hand even when the test fails with a menu open.
    /// </summary>
    public void Dispose()
    {
        UiModal.IsOpen = false;
        Time.TimeScale = 1f;
        host.Dispose();
        RecordsStore.ResetForTests();
        GameLaunch.ResetState();
        data.Dispose();
    }

    public static TheoryData<string> Screens => new() { "pause", "settings", "race" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Moves_stay_on_the_screen_on_top(string screen)
    {
        // Set before the scene starts, so that records are looked up in the temporary folder from
        // the first frame.
        RecordsStore.Directory = data.Path;
        Loc.Apply(Language.English);
        MapCatalogs.StartScene(host, TrainingGround.SceneName);
        host.RunFrame(1 / 60.0);
        var pause = GameObject.FindAnyObjectByType<PauseMenu>()!;
        switch (screen)
        {
            case "pause": pause.Open(); break;
            case "settings": pause.Open(); pause.OpenSettings(); break;
            default: GameObject.FindAnyObjectByType<RaceMenu>()!.Open(); break;
        }
        for (var i = 0; i < 3; i++) host.RunFrame(1 / 60.0);

        // Canvases without a usable control are skipped, so a text-only canvas with a higher
        // sorting order is not taken for the top screen.
        var top = Canvas.Active.Where(c => c.GameObject.ActiveInHierarchy && Controls(c).Any()).MaxBy(c => c.SortingOrder)!;
        var controls = Controls(top).ToArray();
        // With no controls the loops below would pass without checking a move.
        Assert.True(controls.Length > 1, $"the {screen} screen shows its controls");
        var escapes = new List<string>();
        foreach (var control in controls)
        foreach (var direction in new[] { MoveDirection.Up, MoveDirection.Down, MoveDirection.Left, MoveDirection.Right })
        {
            // Null means the move leads nowhere, which is allowed.
            var next = control.FindSelectable(direction);
            if (next is not null && !ReferenceEquals(next.RectTransform.Canvas, top))
                escapes.Add($"{direction} from {control.GameObject.Name} goes to {next.GameObject.Name} on {next.RectTransform.Canvas?.GameObject.Name}");
        }
        Assert.True(escapes.Count == 0, string.Join("\n", escapes));
    }

    private static IEnumerable<Selectable> Controls(Canvas canvas) =>
        Selectable.All.Where(s => s.IsInteractable() && ReferenceEquals(s.RectTransform.Canvas, canvas));
}
