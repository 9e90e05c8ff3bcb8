using System.Collections;

namespace Quarvelline.Engine;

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
