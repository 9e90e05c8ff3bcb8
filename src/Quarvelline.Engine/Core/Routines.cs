using System.Collections;

namespace Quarvelline.Engine;

/// <summary>Wait this many seconds of scaled game time.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Wait this many real (unscaled) seconds.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Wait until the condition holds; tested once per frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>
/// A routine resumed once per frame, after the frame's updates. Yield null to wait a frame, or a
/// <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>, <see cref="WaitUntil"/>, another routine,
/// a nested enumerator or any <see cref="IPendingOperation"/>.
/// </summary>
public sealed class Routine : IPendingOperation
{
    private readonly Stack<IEnumerator> stack = new();
    private object? waitingFor;
    private double deadline;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    /// <summary>Runs the routine until its next wait; false once it has finished.</summary>
    internal bool Step()
    {
        if (IsDone) return false;
        if (!WaitOver()) return true;
        waitingFor = null;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Logging.Log.Error($"Routine of {Owner} failed: {e}");
                IsDone = true;
                return false;
            }
            if (IsDone) return false;
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case null:
                    waitingFor = FrameMarker;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case WaitSeconds s:
                    deadline = Time.TimeAsDouble + s.Seconds;
                    break;
                case WaitRealSeconds r:
                    deadline = Time.RealtimeSinceStartup + r.Seconds;
                    break;
            }
            waitingFor = yielded;
            if (!WaitOver()) return true;
            waitingFor = null;
        }
        IsDone = true;
        return false;
    }

    private static readonly object FrameMarker = new();

    private bool WaitOver() => waitingFor switch
    {
        null => true,
        WaitSeconds => Time.TimeAsDouble >= deadline,
        WaitRealSeconds => Time.RealtimeSinceStartup >= deadline,
        WaitUntil u => u.Condition(),
        IPendingOperation op => op.IsDone,
        _ when ReferenceEquals(waitingFor, FrameMarker) => false,
        _ => true,
    };

    internal void NewFrame()
    {
        if (ReferenceEquals(waitingFor, FrameMarker)) waitingFor = null;
    }
}

/// <summary>Runs the routines of every component once per frame.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> routines = new();
    private readonly List<Routine> started = new();

    public int Count => routines.Count + started.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed) { routine.Stop(); return routine; }
        // The first stretch runs at once, up to the first wait.
        if (routine.Step()) started.Add(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines) if (ReferenceEquals(r.Owner, owner)) r.Stop();
        foreach (var r in started) if (ReferenceEquals(r.Owner, owner)) r.Stop();
    }

    internal void ResumeAll()
    {
        // Routines started since the last frame ran to their first wait already; from now on they resume here.
        if (started.Count > 0)
        {
            routines.AddRange(started);
            started.Clear();
        }
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsDone || r.Owner.IsDestroyed) { r.Stop(); continue; }
            r.NewFrame();
            r.Step();
        }
        routines.RemoveAll(static r => r.IsDone);
    }
}
