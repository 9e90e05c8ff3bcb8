using Quarvelline.Engine.Logging;

namespace Quarvelline.Engine.UI;

/// <summary>An ordered list of callbacks; a failing listener is logged and the others still run.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();
    private Action[] running = Array.Empty<Action>();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        var count = listeners.Count;
        if (count == 0) return;
        // A listener may add or remove listeners; the call runs over the list as it was when it started.
        if (running.Length < count) running = new Action[count];
        listeners.CopyTo(running);
        for (var i = 0; i < count; i++)
        {
            var l = running[i];
            running[i] = null!;
            try { l(); }
            catch (Exception e) { Log.Error($"An interface listener failed: {e}"); }
        }
    }
}

/// <summary>An ordered list of callbacks taking a value; a failing listener is logged and the others still run.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] running = Array.Empty<Action<T>>();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        var count = listeners.Count;
        if (count == 0) return;
        if (running.Length < count) running = new Action<T>[count];
        listeners.CopyTo(running);
        for (var i = 0; i < count; i++)
        {
            var l = running[i];
            running[i] = null!;
            try { l(value); }
            catch (Exception e) { Log.Error($"An interface listener failed: {e}"); }
        }
    }
}
