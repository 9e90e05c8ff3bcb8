/*
 * Drives the game one frame at a time and carries components from registration to destruction.
 * RunFrame advances the clocks, runs queued starts and due fixed steps, then goes through updates,
 * routines, scene work and late updates, with the systems called around them. RegisterComponent
 * puts a component in a waiting list and hands it to UpdateActivation, which runs the create,
 * enable and disable callbacks and queues the start; Dispatch reaches only components that are
 * live and started. Destruction marks objects at once, but they stay in the host's lists until
 * Compact runs at the end of the frame. These lists are shared by all phases without locking.
 */
using System.Reflection;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Physics;

namespace Quarvelline.Engine;

/// <summary>
/// Runs the game: owns the objects, the scenes, the routines, the systems and the frame loop.
/// One host is current per process; the headless host is driven by a test, the SDL host by a real clock.
/// </summary>
public class GameHost : IDisposable
{
    private enum Phase { FixedUpdate, Update, LateUpdate }

    /// <summary>
    /// Sorted by order, then by sequence. MergePending keeps that order on insertion, and destroyed
    /// entries stay until Compact, so indexes hold still while Dispatch walks the list.
    /// </summary>
    private readonly List<Component> behaviours = new();
    private readonly List<Component> pendingAdd = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> deferred = new();
    private readonly List<GameObject> objects = new();
    private readonly List<EngineSystem> systems = new();
    private long nextSequence;
    private int deferDepth;
    private bool needsCompaction;
    /// <summary>
    /// Scaled seconds not yet used up by fixed steps; the remainder carries over to the next frame.
    /// </summary>
    private double accumulator;

    public GameHost()
    {
        // Dispose does its work only while the host is Current, so the previous host has to go
        // before Current is replaced.
        Current?.Dispose();
        Current = this;
        Time.Reset();
        Application.ResetForHost();
        Rendering.RenderSettings.Reset();
        Rendering.QualitySettings.Reset();
        Rendering.Camera.ResetAll();
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler();
        Physics = AddSystem(new PhysicsWorld());
    }

    /// <summary>The running host, or null before one is made.</summary>
    public static GameHost? Current { get; private set; }

    internal static GameHost Require() => Current ?? throw new InvalidOperationException("No game host is running.");

    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>How far game time has run past the last fixed step, as a share of one step (0..1); for interpolation.</summary>
    public float FixedStepFraction => Time.FixedDeltaTime > 0 ? (float)Math.Clamp(accumulator / Time.FixedDeltaTime, 0, 1) : 0f;

    /// <summary>Fixed steps run in the last frame.</summary>
    public int FixedStepsLastFrame { get; private set; }

    public IReadOnlyList<EngineSystem> Systems => systems;

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Host = this;
        systems.Add(system);
        // The sort is not stable, so systems with equal Order have no guaranteed order among
        // themselves. Do not add a system from a system's own frame callback: RunFrame is
        // enumerating this list then, and a change makes the enumerator throw.
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>
    /// Runs the start-up hooks of the given assemblies (earliest first, then those before the first scene)
    /// and loads the first scene.
    /// </summary>
    public void Boot(IEnumerable<Assembly> assemblies, string? firstScene)
    {
        // The sequence is walked once per stage, so a lazy one is turned into a list first.
        var list = assemblies as IReadOnlyCollection<Assembly> ?? assemblies.ToList();
        foreach (var stage in Enum.GetValues<StartupStage>()) RunStartupHooks(list, stage);
        if (firstScene is not null) Scenes.LoadScene(firstScene);
    }

    /// <summary>Runs the start-up hooks of one stage in the given assemblies; a failing hook is logged and the others still run.</summary>
    public static void RunStartupHooks(IEnumerable<Assembly> assemblies, StartupStage stage)
    {
        var hooks = assemblies.SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Where(m => m.GetCustomAttribute<StartupHookAttribute>()?.Stage == stage)
            .ToList();
        foreach (var method in hooks)
        {
            // Reflection wraps an exception thrown by the hook, so the log prefers the inner one;
            // a failure of the call itself, such as a wrong parameter count, has no inner
            // exception and is logged as it is.
            try { method.Invoke(null, null); }
            catch (Exception e) { Log.Error($"Start-up hook {method.DeclaringType?.Name}.{method.Name} failed: {e.InnerException ?? e}"); }
        }
    }

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void RunFrame(double realDeltaSeconds)
    {
        if (realDeltaSeconds < 0 || double.IsNaN(realDeltaSeconds)) realDeltaSeconds = 0;
        Time.FrameCount++;
        Time.realtimeSinceStartup += realDeltaSeconds;
        Time.unscaledDeltaTime = (float)realDeltaSeconds;
        Time.unscaledTime += realDeltaSeconds;
        var scale = Time.TimeScale;
        // The negated comparison also catches NaN, for which scale >= 0 is false.
        if (!(scale >= 0) || float.IsInfinity(scale)) scale = 0;
        // The cap applies before the scale and to game time only; the unscaled clocks above get
        // the whole delta. With a cap of 0.1, a 2 s frame at scale 0.5 advances game time by 0.05
        // s.
        var scaled = Math.Min(realDeltaSeconds, Time.MaximumDeltaTime) * scale;
        Time.deltaTime = (float)scaled;
        Time.time += scaled;

        foreach (var s in systems) s.BeginFrame();
        RunStarts();

        var fixedDt = (double)Time.FixedDeltaTime;
        var steps = 0;
        if (fixedDt > 0)
        {
            // With a step of 0.02 and 0.05 s of scaled time on an empty accumulator, two steps run
            // and 0.01 stays, which FixedStepFraction reports as 0.5.
            accumulator += scaled;
            // A small tolerance keeps 8 steps of 1/120 s inside a 1/15 s frame despite float rounding.
            var tolerance = fixedDt * 1e-4;
            while (accumulator >= fixedDt - tolerance)
            {
                accumulator -= fixedDt;
                // The tolerance can let a step run slightly early and leave a tiny negative rest.
                // With a step of 0.02, a value of 0.019999 passes the limit of 0.019998 and would
                // leave -0.000001.
                if (accumulator < 0) accumulator = 0;
                RunFixedStep(fixedDt);
                steps++;
            }
        }
        FixedStepsLastFrame = steps;
        Time.inFixedStep = false;
        foreach (var s in systems) s.AfterFixedSteps();

        // Catches components enabled during the fixed steps, so they get OnStart before this
        // frame's update.
        RunStarts();
        Dispatch(Phase.Update);
        Routines.ResumeAll();
        Scenes.Advance();
        // A component first enabled after the RunStarts above, for example by a routine, is live
        // but not started, so it is skipped here and starts next frame.
        Dispatch(Phase.LateUpdate);
        foreach (var s in systems) s.EndFrame();
        Compact();
    }

    private void RunFixedStep(double fixedDt)
    {
        Time.fixedTime += fixedDt;
        Time.inFixedStep = true;
        // Component exceptions are caught in Dispatch, but one from a system passes through here,
        // and the flag must not stay set after it.
        try
        {
            Dispatch(Phase.FixedUpdate);
            foreach (var s in systems) s.FixedStep((float)fixedDt);
        }
        finally { Time.inFixedStep = false; }
    }

    /// <summary>Runs one fixed step on its own, outside a frame (benchmarks and tools).</summary>
    public void StepFixedOnce() => RunFixedStep(Time.FixedDeltaTime);

    /// <summary>Tells every live component that the application gained or lost focus.</summary>
    public void SetFocus(bool focused)
    {
        if (Application.IsFocused == focused) return;
        Application.IsFocused = focused;
        // Includes components registered since the last dispatch. Being live is enough for this
        // callback; OnStart may not have run yet.
        MergePending();
        for (var i = 0; i < behaviours.Count; i++)
        {
            var c = behaviours[i];
            if (!c.live) continue;
            try { c.InvokeApplicationFocus(focused); }
            catch (Exception e) { Report(c, e); }
        }
    }

    /// <summary>Delivers a collision-begin report to the live components of an object.</summary>
    public void DispatchCollision(GameObject target, Collision collision)
    {
        var list = target.components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.live) continue;
            try { c.InvokeCollisionBegin(collision); }
            catch (Exception e) { Report(c, e); }
        }
    }

    // ---- object bookkeeping ----

    internal void RegisterObject(GameObject go)
    {
        objects.Add(go);
        go.Scene.roots.Add(go);
    }

    internal void RegisterComponent(Component c)
    {
        if (c is Transform) return;
        c.sequence = nextSequence++;
        c.order = Component.OrderOf(c.GetType());
        pendingAdd.Add(c);
        // Comes last because it may run OnCreate and OnEnable before this method returns, and
        // those need the sequence and order in place.
        UpdateActivation(c);
    }

    /// <summary>Holds creation and enable callbacks until the returned scope ends.</summary>
    internal IDisposable DeferCallbacks()
    {
        deferDepth++;
        return new DeferScope(this);
    }

    private sealed class DeferScope : IDisposable
    {
        private GameHost? host;
        public DeferScope(GameHost host) => this.host = host;

        public void Dispose()
        {
            var h = host;
            // Makes a second Dispose harmless; otherwise it would lower the depth twice and end an
            // outer scope early.
            host = null;
            if (h is null) return;
            if (--h.deferDepth > 0) return;
            // Only the outermost scope gets here. The list is copied and cleared first because the
            // callbacks below may defer further components.
            var pending = h.deferred.ToArray();
            h.deferred.Clear();
            foreach (var c in pending)
            {
                c.activationQueued = false;
                h.UpdateActivation(c);
            }
        }
    }

    /// <summary>
    /// Brings the callbacks in line with the component's current state, so it can be called after
    /// any change and does nothing when nothing differs. On an active object a new component gets
    /// OnCreate and OnEnable and is queued for OnStart; disabling it gives OnDisable, and enabling
    /// it again gives OnEnable alone.
    /// </summary>
    internal void UpdateActivation(Component c)
    {
        if (c.IsDestroyed || c is Transform) return;
        var go = c.GameObject;
        if (!go.Scene.IsActivated || deferDepth > 0)
        {
            if (!c.activationQueued)
            {
                // The flag keeps a component from being queued twice, however often its state
                // changes while callbacks are held.
                c.activationQueued = true;
                if (!go.Scene.IsActivated) go.Scene.pendingActivation.Add(c);
                else deferred.Add(c);
            }
            return;
        }

        var active = go.ActiveInHierarchy;
        if (active && !c.created)
        {
            // Set before the callback, so an OnCreate that changes Enabled and re-enters this
            // method does not run twice.
            c.created = true;
            Invoke(c, static x => x.InvokeCreate());
            if (c.IsDestroyed) return;
        }
        // Enabled is read after OnCreate, so a component that disables itself there gets no
        // OnEnable.
        var shouldLive = active && c.Enabled && c.created && !go.IsDestroyed;
        if (shouldLive && !c.live)
        {
            c.live = true;
            Invoke(c, static x => x.InvokeEnable());
            if (!c.started && !c.startQueued && c.live)
            {
                c.startQueued = true;
                startQueue.Add(c);
            }
        }
        else if (!shouldLive && c.live)
        {
            c.live = false;
            // Stopped routines are finished for good; enabling the component again does not resume
            // them.
            Routines.StopAll(c);
            Invoke(c, static x => x.InvokeDisable());
        }
    }

    internal void UpdateHierarchyActivation(GameObject go)
    {
        var list = go.components;
        for (var i = 0; i < list.Count; i++) UpdateActivation(list[i]);
        var children = go.Transform.children;
        for (var i = 0; i < children.Count; i++) UpdateHierarchyActivation(children[i].GameObject);
    }

    internal void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Children go first. The loops walk copies because DestroyComponent removes entries from
        // the component list and callbacks may change the lists too.
        foreach (var child in go.Transform.children.ToArray()) DestroyObject(child.GameObject);
        foreach (var c in go.components.ToArray())
            if (c is not Transform) DestroyComponent(c);
        go.IsDestroyed = true;
        go.Transform.IsDestroyed = true;
        go.Scene.roots.Remove(go);
        go.Transform.DetachForDestroy();
        needsCompaction = true;
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.live)
        {
            c.live = false;
            Routines.StopAll(c);
            Invoke(c, static x => x.InvokeDisable());
        }
        // OnDestroy runs only for a component that had OnCreate. IsDestroyed is set afterwards, so
        // both callbacks still see the component as not destroyed.
        if (c.created) Invoke(c, static x => x.InvokeDestroy());
        c.IsDestroyed = true;
        c.GameObject.components.Remove(c);
        needsCompaction = true;
    }

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var go in objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Goes by the activity of the object, not of the component: disabled components on active
    /// objects are included, and callers that mind must check IsActiveAndEnabled.
    /// </summary>
    internal T[] FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var go in objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            go.GetComponents(list);
        }
        return list.ToArray();
    }

    internal GameObject? FindByName(string name)
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Name == name) return go;
        return null;
    }

    // ---- phases ----

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        startQueue.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.sequence.CompareTo(b.sequence));
        // Count is read on each pass, so a component enabled by another's OnStart is appended and
        // started in this same run, after the sorted ones.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            // Cleared before the live check, so a component disabled while waiting can be queued
            // again when it is next enabled.
            c.startQueued = false;
            if (!c.live || c.started) continue;
            c.started = true;
            Invoke(c, static x => x.InvokeStart());
        }
        startQueue.Clear();
    }

    private void Dispatch(Phase phase)
    {
        MergePending();
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var c = behaviours[i];
            if (!c.live || !c.started) continue;
            try
            {
                switch (phase)
                {
                    case Phase.FixedUpdate: c.InvokeFixedUpdate(); break;
                    case Phase.Update: c.InvokeUpdate(); break;
                    default: c.InvokeLateUpdate(); break;
                }
            }
            catch (Exception e) { Report(c, e); }
        }
    }

    private void MergePending()
    {
        if (pendingAdd.Count == 0) return;
        foreach (var c in pendingAdd)
        {
            if (c.IsDestroyed) continue;
            // Sequences only grow, so a new component goes after every other of its order.
            int lo = 0, hi = behaviours.Count;
            // Finds the first position whose order is greater. Inserting order 0 into -5, 0, 0, 10
            // tests index 2, then 3, and inserts at 3, behind the equal ones.
            while (lo < hi)
            {
                var mid = (lo + hi) >> 1;
                if (behaviours[mid].order <= c.order) lo = mid + 1; else hi = mid;
            }
            behaviours.Insert(lo, c);
        }
        pendingAdd.Clear();
    }

    private void Compact()
    {
        if (!needsCompaction) return;
        needsCompaction = false;
        // RemoveAll keeps the relative order of what remains, so the list stays sorted for
        // MergePending.
        behaviours.RemoveAll(static c => c.IsDestroyed);
        objects.RemoveAll(static o => o.IsDestroyed);
    }

    /// <summary>
    /// A failing callback is logged and the caller carries on, so state flags set before it stand:
    /// a component whose OnCreate throws still counts as created and can be enabled.
    /// </summary>
    private static void Invoke(Component c, Action<Component> callback)
    {
        try { callback(c); }
        catch (Exception e) { Report(c, e); }
    }

    private static void Report(Component c, Exception e) => Log.Error($"{c.GetType().Name} on '{c.GameObject?.Name}' failed: {e}");

    /// <summary>Number of live objects (for tests and diagnostics).</summary>
    public int ObjectCount => objects.Count(o => !o.IsDestroyed);

    public virtual void Dispose()
    {
        if (!ReferenceEquals(Current, this)) return;
        // Objects go before the systems and while Current is still set, so their OnDisable and
        // OnDestroy can still reach both.
        foreach (var go in objects.ToArray()) DestroyObject(go);
        Compact();
        // AsEnumerable selects the LINQ Reverse, which leaves the list itself untouched. Systems
        // shut down from the highest Order to the lowest, and one that throws does not stop the
        // others.
        foreach (var s in systems.AsEnumerable().Reverse())
        {
            try { s.Dispose(); } catch (Exception e) { Log.Error($"Shutting down {s.GetType().Name} failed: {e.Message}"); }
        }
        systems.Clear();
        Current = null;
        GC.SuppressFinalize(this);
    }
}
