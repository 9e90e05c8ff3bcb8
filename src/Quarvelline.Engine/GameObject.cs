/*
 * Implements the scene object: it owns its components, answers lookups over itself, its children
 * and its parents, and copies whole hierarchies. The tree lives in the transforms, so walks go
 * from Transform to Transform and back through GameObject. Creating, activating and attaching set
 * the local state first and then tell GameHost; destroying and searching the scene are handed to
 * the host. Instantiate works in passes under deferred callbacks: clone the tree, redirect
 * references, then notify the copies.
 */
using System.Reflection;

namespace Quarvelline.Engine;

/// <summary>A named object in a scene: a transform, an active flag and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The constructor puts the Transform in first; the rest follow in the order added, which
    /// decides what GetComponent finds first.
    /// </summary>
    internal readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>
    /// Needs a running host. Scene is set and the Transform listed before RegisterObject, so the
    /// host receives an object with both in place; the parent is attached last.
    /// </summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        var host = GameHost.Require();
        Name = name;
        Transform = new Transform { GameObject = this, Name = name };
        components.Add(Transform);
        Scene = host.Scenes.SceneForNewObjects;
        host.RegisterObject(this);
        if (parent is not null) Transform.SetParent(parent, false);
    }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    /// <summary>Rendering and lookup layer, 0..31.</summary>
    public int Layer { get; set; }

    public string Tag { get; set; } = "";

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Worked out on each read by climbing the parents: one inactive or destroyed ancestor makes it
    /// false, even while this object's own ActiveSelf is true.
    /// </summary>
    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        // An unchanged flag returns early, so the host recomputes activation only for a real
        // change. Without a host just the flag is stored.
        if (activeSelf == value) return;
        activeSelf = value;
        GameHost.Current?.UpdateHierarchyActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        // The constructor already made the Transform, so a second one is refused. Activator needs
        // a public parameterless constructor on the type and throws without one.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component that can be added.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        // The owner, name and list entry are set before registration, so the host never receives a
        // component without its GameObject.
        component.GameObject = this;
        component.Name = Name;
        components.Add(component);
        GameHost.Require().RegisterComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // T may also be an interface. Destroyed components can still be in the list and are passed
        // over.
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The "!" only quiets the compiler: after a false result, component is null in spite of
        // its type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing, which lets GetComponentsInChildren gather a whole tree in one
        // list.
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>This object first, then its children depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since its descendants cannot be
        // active in the hierarchy either.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.children)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, not at its parent, and does not look at active flags.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void OnParentChanged()
    {
        var host = GameHost.Current;
        if (host is null) return;
        // The root decides the scene: an object moved under a parent in another scene takes the
        // scene of that tree's topmost object. Activation is updated afterwards, as the new
        // ancestors may be inactive.
        var root = this;
        while (root.Transform.Parent is not null) root = root.Transform.Parent.GameObject;
        host.Scenes.MoveToScene(this, root.Scene);
        host.UpdateHierarchyActivation(this);
    }

    // ---- static helpers over the running host ----

    /// <summary>Destroys an object with its children, or a single component. The object reads as gone at once.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        var host = GameHost.Require();
        switch (obj)
        {
            case GameObject go: host.DestroyObject(go); break;
            // Must stand before the Component case, because a Transform is a component too.
            // Destroying it destroys its whole object.
            case Transform t: host.DestroyObject(t.GameObject); break;
            case Component c: host.DestroyComponent(c); break;
            // Assets (clips and the like) only read as gone.
            default: obj.IsDestroyed = true; break;
        }
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var host = GameHost.Require();
        // A child may be passed: the climb finds its root, and that is what moves to the
        // persistent scene.
        var root = obj;
        while (root.Transform.Parent is not null) root = root.Transform.Parent.GameObject;
        host.Scenes.MoveToScene(root, host.Scenes.PersistentScene);
    }

    /// <summary>
    /// Copies an object with its children and components. References between components inside the copied
    /// hierarchy point at the copies; references outside it stay as they were.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        var host = GameHost.Require();
        // Maps each source object, transform and component to its copy. Keys compare by reference,
        // so a type's own Equals cannot mix up two objects.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Copy, Component Original)>();
        GameObject copy;
        // Callbacks are held back until this block ends, when the tree is complete and its
        // references are redirected.
        using (host.DeferCallbacks())
        {
            copy = CloneTree(original, parent, map, pairs, isRoot: true);
            // Runs after the whole tree is cloned, because a component may refer to one that is
            // copied later. InvokeCloned has its own loop for the same reason: each copy is
            // notified only once every reference is redirected.
            foreach (var (c, _) in pairs) Remap(c, map);
            foreach (var (c, o) in pairs) c.InvokeCloned(o);
        }
        return copy;
    }

    private static GameObject CloneTree(GameObject source, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs, bool isRoot)
    {
        var go = new GameObject(isRoot ? source.Name + " (Clone)" : source.Name, parent)
        {
            Layer = source.Layer,
            Tag = source.Tag,
            activeSelf = source.activeSelf,
        };
        // Local values alone lose the effect of the source's parents. With the source at local x 1
        // under a plain parent at x 10, a copy without a parent would land at 1; the lines below
        // put it at 11.
        go.Transform.CopyLocalFrom(source.Transform);
        if (isRoot && parent is null)
        {
            go.Transform.Position = source.Transform.Position;
            go.Transform.Rotation = source.Transform.Rotation;
        }
        map[source] = go;
        map[source.Transform] = go.Transform;
        foreach (var c in source.components)
        {
            // The new object already has its own Transform, which was mapped above, and destroyed
            // components are not copied.
            if (c is Transform || c.IsDestroyed) continue;
            var clone = c.CloneFor(go);
            go.components.Add(clone);
            map[c] = clone;
            pairs.Add((clone, c));
        }
        foreach (var child in source.Transform.children.ToArray())
            CloneTree(child.GameObject, go.Transform, map, pairs, isRoot: false);
        var host = GameHost.Require();
        // The list is shared by the whole tree, so the check picks this object's own copies.
        // Children were cloned just before, so their components are registered ahead of the
        // parent's.
        foreach (var (clone, _) in pairs)
            if (ReferenceEquals(clone.GameObject, go)) host.RegisterComponent(clone);
        return go;
    }

    /// <summary>
    /// Reflection results per component type, guarded by the lock in Remap. A stored array is not
    /// changed later, so it can be read outside the lock.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> referenceFields = new();

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        FieldInfo[] fields;
        lock (referenceFields)
        {
            if (!referenceFields.TryGetValue(copy.GetType(), out fields!))
            {
                var list = new List<FieldInfo>();
                // Climbs class by class with DeclaredOnly, since GetFields on a derived type
                // leaves out the private fields of its bases. It stops before Component, so the
                // owner set there is not touched. Only writable fields declared as an EngineObject
                // type are collected, not lists or arrays.
                for (var t = copy.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (typeof(EngineObject).IsAssignableFrom(f.FieldType) && !f.IsInitOnly) list.Add(f);
                fields = list.ToArray();
                referenceFields[copy.GetType()] = fields;
            }
        }
        foreach (var f in fields)
        {
            var value = f.GetValue(copy);
            // A value without an entry lies outside the copied tree and is kept.
            if (value is not null && map.TryGetValue(value, out var replacement)) f.SetValue(copy, replacement);
        }
    }

    public static T? FindAnyObjectByType<T>(bool includeInactive = false) where T : class
        => GameHost.Current?.FindFirst<T>(includeInactive);

    /// <summary>
    /// Without a host the result is an empty array, not null.
    /// </summary>
    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class
        => GameHost.Current?.FindAll<T>(includeInactive) ?? Array.Empty<T>();

    /// <summary>The first active root or child object with the name.</summary>
    public static GameObject? Find(string name) => GameHost.Current?.FindByName(name);
}
