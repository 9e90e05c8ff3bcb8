/*
 * Runs an enumerator in stretches, keeping a stack so that a yielded nested enumerator finishes
 * before the one that yielded it goes on. Step first asks WaitOver whether the stored wait has
 * ended, then advances the top enumerator until it yields a wait that still holds. NewFrame has to
 * be called before Step on each new frame, since it alone ends the wait left by a yielded null.
 */
using System.Collections;

namespace Quarvelline.Engine;

/// <summary>
/// A routine resumed once per frame, after the frame's updates. Yield null to wait a frame, or a
/// <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>, <see cref="WaitUntil"/>, another routine,
/// a nested enumerator or any <see cref="IPendingOperation"/>.
/// </summary>
public sealed class Routine : IPendingOperation
{
    private readonly Stack<IEnumerator> stack = new();
    private object? waitingFor;
    /// <summary>
    /// Set on the game clock for WaitSeconds and on the real-time clock for WaitRealSeconds;
    /// WaitOver compares it with the same clock.
    /// </summary>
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
            // The body can call Stop on its own routine while it runs; whatever it yielded is then
            // ignored.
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
            // A wait that is already over, such as zero seconds or a finished operation, does not
            // cost a frame: the loop resumes the body at once.
            if (!WaitOver()) return true;
            waitingFor = null;
        }
        IsDone = true;
        return false;
    }

    private static readonly object FrameMarker = new();

    /// <summary>
    /// Yielded objects of an unknown type count as over, so they do not pause the routine.
    /// </summary>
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
