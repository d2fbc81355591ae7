namespace Bumpfall.Engine;

/// <summary>
/// A named node of the scene with a transform and components. Objects made with the public
/// constructor live in the loaded scene; template prototypes live outside it and get no engine calls.
/// </summary>
public sealed partial class SceneObject
{
    static int nextInstanceId = 1;

    /// <summary>Numbers start again; only for an empty scene, when no object that holds one is left.</summary>
    internal static void ResetIds() => nextInstanceId = 1;

    readonly List<Component> components = new();
    bool activeSelf = true;

    internal bool inScene;

    // The resource path of the template this object is the root of (also on copies of it), so that a
    // template instantiated inside its own copy is caught before it runs away.
    internal string? templatePath;

    /// <summary>The resource path of the template this object is (a copy of) the root of, or null; for messages.</summary>
    public string? TemplatePath => templatePath;
    internal bool destroyRequested;

    public string Name { get; set; }

    public Transform Transform { get; }

    public int InstanceId { get; }

    internal bool IsDestroyed { get; set; }

    /// <summary>Creates an active root object in the loaded scene.</summary>
    public SceneObject(string name = "Object") : this(name, inScene: true)
    {
    }

    internal SceneObject(string name, bool inScene)
    {
        Name = name;
        Transform = new Transform(this);
        InstanceId = Interlocked.Increment(ref nextInstanceId);
        this.inScene = inScene;
        if (inScene) Scene.AddRoot(this);
    }

    /// <summary>Creates an object outside the scene (a template prototype); it never receives engine calls.</summary>
    public static SceneObject CreateDetached(string name) => new(name, inScene: false);

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Asked for every handler call and every push, on objects deep in a fighter: walk up only
            // after something somewhere was switched on or off or moved to another parent.
            if (activeCheckedAt == HierarchyChanges) return activeInHierarchy;
            bool active = true;
            for (var t = Transform; t != null && active; t = t.parent) active = t.SceneObject.activeSelf;
            activeInHierarchy = active;
            activeCheckedAt = HierarchyChanges;
            return active;
        }
    }

    int activeCheckedAt = -1;
    bool activeInHierarchy;

    /// <summary>Counts SetActive changes and reparentings on every object, for the cached <see cref="ActiveInHierarchy"/>.</summary>
    internal static int HierarchyChanges { get; set; }

    /// <summary>Whether this object belongs to the loaded scene (not a detached prototype).</summary>
    internal bool IsInScene => inScene;

    public SceneObject? Parent => Transform.parent?.SceneObject;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        HierarchyChanges++;
        if (inScene && (Parent == null || Parent.ActiveInHierarchy)) RefreshTree();
    }

    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true) => SetParentInternal(parent, keepWorldPlacement);

    internal void SetParentInternal(SceneObject? parent, bool keepWorldPlacement)
    {
        if (parent == this) throw new InvalidOperationException("An object cannot be its own parent.");
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"'{parent!.Name}' is below '{Name}'; moving it there would make a loop.");
        }
        bool wasRoot = Transform.parent == null;
        Transform.AttachTo(parent?.Transform, keepWorldPlacement);
        bool nowInScene = parent?.inScene ?? inScene;
        if (inScene && wasRoot && parent != null) Scene.RemoveRoot(this);
        if (!inScene && nowInScene) EnterScene();
        else if (inScene && parent == null) Scene.AddRoot(this);
        if (inScene) RefreshTree();
    }

    void EnterScene()
    {
        inScene = true;
        foreach (var t in Transform.children) t.SceneObject.EnterScene();
    }

    /// <summary>Adds a new component; its awake and enable calls run at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches an already constructed component (used by template loading and instantiation).</summary>
    public Component AddComponent(Component component, bool runEngineCalls = true)
    {
        component.Attach(this);
        components.Add(component);
        ComponentChanges++;
        if (runEngineCalls && inScene) Refresh(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].destroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed) return components[i];
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
        }
    }

    /// <summary>The component on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Depth-first, this object first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    static T? FindInChildren<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.activeSelf) return null;
        var c = o.GetComponent<T>();
        if (c != null) return c;
        foreach (var child in o.Transform.children)
        {
            var found = FindInChildren<T>(child.SceneObject, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Appends to <paramref name="results"/> depth-first, this object first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        Collect(this, results, includeInactive);
    }

    static void Collect<T>(SceneObject o, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.activeSelf) return;
        o.GetComponents(results);
        foreach (var child in o.Transform.children) Collect(child.SceneObject, results, includeInactive);
    }

    /// <summary>Brings one component's engine calls in line with its enabled and active state.</summary>
    internal void Refresh(Component c)
    {
        if (!inScene || c.destroyed) return;
        bool shouldLive = c.Enabled && ActiveInHierarchy && !c.destroyRequested;
        if (ActiveInHierarchy && !c.awoken)
        {
            c.awoken = true;
            Scene.Guard(c, static x => (x as IAwake)?.Awake());
            if (c.destroyed || c.destroyRequested) return;
        }
        if (shouldLive && !c.live)
        {
            c.live = true;
            Scene.Register(c);
            // Static calls: a lambda holding the cast component would be a closure for every refresh.
            if (c is IOnEnable) Scene.Guard(c, static x => ((IOnEnable)x).OnEnable());
        }
        else if (!shouldLive && c.live)
        {
            c.live = false;
            Scene.Unregister(c);
            if (c is IOnDisable) Scene.Guard(c, static x => ((IOnDisable)x).OnDisable());
        }
    }

    /// <summary>Runs awake for every component of the tree first, then the enable calls, as a loaded tree expects.</summary>
    internal void RefreshTree()
    {
        if (!inScene) return;
        if (ActiveInHierarchy) AwakeTree(this);
        RefreshAll(this);
    }

    static void AwakeTree(SceneObject o)
    {
        if (!o.activeSelf) return;
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            if (c.awoken || c.destroyed) continue;
            c.awoken = true;
            Scene.Guard(c, static x => (x as IAwake)?.Awake());
        }
        for (int i = 0; i < o.Transform.children.Count; i++) AwakeTree(o.Transform.children[i].SceneObject);
    }

    static void RefreshAll(SceneObject o)
    {
        for (int i = 0; i < o.components.Count; i++) o.Refresh(o.components[i]);
        for (int i = 0; i < o.Transform.children.Count; i++) RefreshAll(o.Transform.children[i].SceneObject);
    }

    internal void RemoveComponent(Component c)
    {
        if (components.Remove(c)) ComponentChanges++;
    }

    /// <summary>Counts component additions and removals on every object, for caches of what an object's components are.</summary>
    internal static int ComponentChanges { get; private set; }

    public override string ToString() => Name;
}
