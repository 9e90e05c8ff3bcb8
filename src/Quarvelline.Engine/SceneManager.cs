/*
 * Turns named builders into scenes, at once through LoadScene or over several Advance calls
 * through LoadSceneAsync. Both ways go through Build, which fills a scene not yet activated, and
 * Activate, which destroys the old scene's roots and then wakes the components queued in the new
 * one. While a builder runs, the building field makes SceneForNewObjects return its scene instead
 * of the active one.
 */
namespace Quarvelline.Engine;

/// <summary>Scene registry and loading. Scenes are built in code by named builders.</summary>
public sealed class SceneManager
{
    private readonly GameHost host;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> operations = new();
    private Scene? building;

    internal SceneManager(GameHost host)
    {
        this.host = host;
        ActiveScene = new Scene("Untitled", activated: true);
        PersistentScene = new Scene("Persistent", activated: true);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene PersistentScene { get; }

    public event Action<Scene>? SceneActivated;

    internal Scene SceneForNewObjects => building ?? ActiveScene;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public IEnumerable<string> RegisteredNames => builders.Keys;

    /// <summary>Starts loading a scene; the engine advances it once per frame.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!builders.ContainsKey(name))
        {
            Logging.Log.Error($"Scene '{name}' is not registered.");
            // The operation comes back finished but is not queued, so a routine waiting on it goes
            // on, while Progress stays 0 and Completed is not raised.
            op.IsDone = true;
            op.State = 3;
            return op;
        }
        operations.Add(op);
        return op;
    }

    /// <summary>Builds and activates a scene at once, replacing the active one.</summary>
    public void LoadScene(string name)
    {
        if (!builders.TryGetValue(name, out var builder)) throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        var scene = Build(name, builder);
        Activate(scene);
    }

    /// <summary>
    /// Moves each operation at most one state per call: 0 queued, 1 ready to build, 2 built and
    /// waiting for permission, 3 finished. A load thus takes at least three calls, with progress
    /// 0.1, 0.9 and 1.
    /// </summary>
    internal void Advance()
    {
        for (var i = 0; i < operations.Count; i++)
        {
            var op = operations[i];
            if (op.State == 0)
            {
                op.Progress = 0.1f;
                op.State = 1;
            }
            else if (op.State == 1)
            {
                op.Scene = Build(op.SceneName, builders[op.SceneName]);
                op.Progress = 0.9f;
                op.State = 2;
            }
            else if (op.State == 2 && op.AllowSceneActivation)
            {
                Activate(op.Scene!);
                op.Progress = 1f;
                op.IsDone = true;
                op.State = 3;
                // Stepping the index back keeps the next operation, which slides into this slot,
                // from being skipped. Removal comes before the callback, so a handler may queue
                // another load.
                operations.RemoveAt(i--);
                op.RaiseCompleted();
            }
        }
    }

    private Scene Build(string name, Action<Scene> builder)
    {
        var scene = new Scene(name, activated: false);
        var previous = building;
        building = scene;
        // A builder that throws is only logged; the partly built scene is still returned and gets
        // activated. Restoring the previous value lets builds nest.
        try { builder(scene); }
        catch (Exception e) { Logging.Log.Error($"Building scene '{name}' failed: {e}"); }
        finally { building = previous; }
        return scene;
    }

    private void Activate(Scene scene)
    {
        var old = ActiveScene;
        foreach (var root in old.roots.ToArray()) host.DestroyObject(root);
        old.IsUnloaded = true;
        ActiveScene = scene;
        scene.IsActivated = true;
        // Every scene starts from the default look; its own components (sun, look, graphics) set theirs as they wake.
        Rendering.RenderSettings.Reset();
        Rendering.QualitySettings.Reset();
        // Copied and cleared first, because waking a component may queue others while the loop
        // runs.
        var pending = scene.pendingActivation.ToArray();
        scene.pendingActivation.Clear();
        foreach (var c in pending)
        {
            c.activationQueued = false;
            host.UpdateActivation(c);
        }
        SceneActivated?.Invoke(scene);
    }

    /// <summary>
    /// Also brings the root list up to date when the scene stays the same: the object is listed
    /// only if it has no parent and is not destroyed.
    /// </summary>
    internal void MoveToScene(GameObject go, Scene scene)
    {
        var old = go.Scene;
        old.roots.Remove(go);
        if (go.Transform.Parent is null && !go.IsDestroyed) scene.roots.Add(go);
        if (!ReferenceEquals(old, scene)) SetSceneRecursive(go, scene);
    }

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var child in go.Transform.children) SetSceneRecursive(child.GameObject, scene);
    }
}
