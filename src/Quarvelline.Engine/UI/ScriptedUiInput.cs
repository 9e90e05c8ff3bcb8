using System.Numerics;

namespace Quarvelline.Engine.UI;

/// <summary>An input module driven by code: tests and tools set what the next frame reports.</summary>
public sealed class ScriptedUiInput : IUiInputModule
{
    private readonly List<UiPointer> pointers = new();
    private MoveDirection move;
    private bool submit, cancel;
    private readonly Dictionary<int, (Vector2 Position, bool Down)> held = new();

    public bool IsActive { get; set; } = true;

    /// <summary>A pointer goes down at a window pixel (one frame).</summary>
    public void Press(Vector2 position, int id = 0)
    {
        held[id] = (position, true);
        pointers.Add(new UiPointer { Id = id, Position = position, IsDown = true, Pressed = true });
    }

    /// <summary>A held pointer moves (one frame).</summary>
    public void MoveTo(Vector2 position, int id = 0)
    {
        var down = held.TryGetValue(id, out var h) && h.Down;
        held[id] = (position, down);
        pointers.Add(new UiPointer { Id = id, Position = position, IsDown = down });
    }

    /// <summary>The pointer goes up where it is (one frame).</summary>
    public void Release(int id = 0)
    {
        var pos = held.TryGetValue(id, out var h) ? h.Position : Vector2.Zero;
        held.Remove(id);
        pointers.Add(new UiPointer { Id = id, Position = pos, Released = true });
    }

    /// <summary>Press and release in one frame, as a quick tap.</summary>
    public void Click(Vector2 position, int id = 0)
    {
        held.Remove(id);
        pointers.Add(new UiPointer { Id = id, Position = position, IsDown = false, Pressed = true, Released = true });
    }

    public void Wheel(Vector2 position, float amount, int id = 0) =>
        pointers.Add(new UiPointer { Id = id, Position = position, Scroll = new Vector2(0, amount) });

    public void Navigate(MoveDirection direction) => move = direction;
    public void PressSubmit() => submit = true;
    public void PressCancel() => cancel = true;

    public void Read(UiInputFrame frame)
    {
        foreach (var p in pointers) frame.AddPointer(p);
        // A held pointer keeps reporting its position while nothing new is scripted for it.
        foreach (var (id, h) in held)
        {
            var reported = false;
            foreach (var p in pointers) reported |= p.Id == id;
            if (!reported && h.Down) frame.AddPointer(new UiPointer { Id = id, Position = h.Position, IsDown = true });
        }
        frame.Move = move;
        frame.Submit = submit;
        frame.Cancel = cancel;
        pointers.Clear();
        move = MoveDirection.None;
        submit = cancel = false;
    }
}
