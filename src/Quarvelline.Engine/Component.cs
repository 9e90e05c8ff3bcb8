using System.Reflection;
using Quarvelline.Engine.Physics;

namespace Quarvelline.Engine;

/// <summary>
/// A piece of behaviour on a <see cref="GameObject"/>. The host calls the virtual callbacks at fixed points
/// of the frame; a callback that throws is logged and the game goes on.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    internal bool created, started, live, startQueued, activationQueued;
    internal long sequence;
    internal int order;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;

    /// <summary>A disabled component gets no per-frame callbacks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameHost.Current?.UpdateActivation(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => live;

    /// <summary>Once, when the component exists on an active object (for scene objects: after the whole scene is built).</summary>
    protected virtual void OnCreate() { }
    /// <summary>Before the component's first frame update.</summary>
    protected virtual void OnStart() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    /// <summary>Each frame.</summary>
    protected virtual void OnUpdate() { }
    /// <summary>Each fixed step, before the physics solve.</summary>
    protected virtual void OnFixedUpdate() { }
    /// <summary>Each frame after every update, routine and scene-load step.</summary>
    protected virtual void OnLateUpdate() { }
    /// <summary>When a rigid body on this object begins touching another collider.</summary>
    protected virtual void OnCollisionBegin(Collision collision) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on the copy after <see cref="GameObject.Instantiate"/>, before its creation callback.</summary>
    protected virtual void OnCloned(Component original) { }

    // The host calls the callbacks through these, so overrides anywhere are plain 'protected override'.
    internal void InvokeCreate() => OnCreate();
    internal void InvokeStart() => OnStart();
    internal void InvokeEnable() => OnEnable();
    internal void InvokeDisable() => OnDisable();
    internal void InvokeUpdate() => OnUpdate();
    internal void InvokeFixedUpdate() => OnFixedUpdate();
    internal void InvokeLateUpdate() => OnLateUpdate();
    internal void InvokeCollisionBegin(Collision collision) => OnCollisionBegin(collision);
    internal void InvokeApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void InvokeDestroy() => OnDestroy();
    internal void InvokeCloned(Component original) => OnCloned(original);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public Routine StartRoutine(System.Collections.IEnumerator routine) => GameHost.Require().Routines.Start(this, routine);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => GameHost.Current?.Routines.StopAll(this);

    internal Component CloneFor(GameObject target)
    {
        var copy = (Component)MemberwiseClone();
        copy.GameObject = target;
        copy.created = copy.started = copy.live = copy.startQueued = copy.activationQueued = false;
        copy.IsDestroyed = false;
        return copy;
    }

    private static readonly Dictionary<Type, int> orderCache = new();

    internal static int OrderOf(Type type)
    {
        lock (orderCache)
        {
            if (!orderCache.TryGetValue(type, out var value))
            {
                value = type.GetCustomAttribute<UpdateOrderAttribute>(true)?.Order ?? 0;
                orderCache[type] = value;
            }
            return value;
        }
    }
}
