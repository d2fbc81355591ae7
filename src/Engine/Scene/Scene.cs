namespace Bumpfall.Engine;

/// <summary>
/// The loaded scene: its root objects, the components the frame loop calls, and the destroys
/// that take effect at the end of the frame.
/// </summary>
public static partial class Scene
{
    static readonly List<SceneObject> roots = new();
    static readonly List<SceneObject> pendingObjectDestroys = new();
    static readonly List<Component> pendingComponentDestroys = new();

    internal static readonly CallList<IStart> starts = new();
    internal static readonly CallList<IFixedUpdate> fixedUpdates = new();
    internal static readonly CallList<IUpdate> updates = new();
    internal static readonly CallList<ILateUpdate> lateUpdates = new();

    /// <summary>Raised after every component that is registered for the frame loop becomes live.</summary>
    internal static event Action<Component>? ComponentRegistered;

    /// <summary>Raised when a live component leaves the frame loop (disabled, deactivated or destroyed).</summary>
    internal static event Action<Component>? ComponentUnregistered;

    public static IReadOnlyList<SceneObject> Roots => roots;

    internal static void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal static void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal static void Register(Component c)
    {
        if (c is IStart s && !c.started) starts.Add(s);
        if (c is IFixedUpdate f) fixedUpdates.Add(f);
        if (c is IUpdate u) updates.Add(u);
        if (c is ILateUpdate l) lateUpdates.Add(l);
        ComponentRegistered?.Invoke(c);
    }

    internal static void Unregister(Component c)
    {
        if (c is IFixedUpdate f) fixedUpdates.Remove(f);
        if (c is IUpdate u) updates.Remove(u);
        if (c is ILateUpdate l) lateUpdates.Remove(l);
        ComponentUnregistered?.Invoke(c);
    }

    /// <summary>Hooks for engine services (physics, rendering) that track live components.</summary>
    internal static void AddComponentListener(Action<Component> registered, Action<Component> unregistered)
    {
        ComponentRegistered += registered;
        ComponentUnregistered += unregistered;
    }

    public static void RemoveComponentListener(Action<Component> registered, Action<Component> unregistered)
    {
        ComponentRegistered -= registered;
        ComponentUnregistered -= unregistered;
    }

    /// <summary>Runs an engine call, logging an exception instead of letting it stop the frame.</summary>
    internal static void Guard(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, Where(c));
        }
    }

    /// <summary>"content/Enemies/Enemy.json: Body/Hips (Hinge)": the template a component came from and its object in it; null for objects built in code.</summary>
    internal static string? Describe(Component c)
    {
        string path = "";
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.templatePath is string template)
                return $"content/{template}.json: {(path.Length == 0 ? t.SceneObject.Name : path)} ({c.GetType().Name})";
            path = path.Length == 0 ? t.SceneObject.Name : t.SceneObject.Name + "/" + path;
        }
        return null;
    }

    /// <summary>Deactivates the object at once and destroys it with its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? o)
    {
        if (o == null || o.IsDestroyed || o.destroyRequested) return;
        o.destroyRequested = true;
        o.SetActive(false);
        pendingObjectDestroys.Add(o);
    }

    /// <summary>Removes the component at the end of the frame; it gets no further calls.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.destroyed || c.destroyRequested) return;
        c.destroyRequested = true;
        c.SceneObject.Refresh(c);
        pendingComponentDestroys.Add(c);
    }

    /// <summary>Destroys at once, without waiting for the end of the frame (tools and tests).</summary>
    public static void DestroyImmediate(SceneObject o)
    {
        if (o.IsDestroyed) return;
        o.destroyRequested = true;
        o.SetActive(false);
        Finish(o);
    }

    /// <summary>The first live component of type T in the loaded scene, depth-first over the roots.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public static SceneObject? FindObject(string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindByName(roots[i], name);
            if (found != null) return found;
        }
        return null;
    }

    static SceneObject? FindByName(SceneObject o, string name)
    {
        if (o.Name == name && o.ActiveInHierarchy) return o;
        foreach (var c in o.Transform.children)
        {
            var found = FindByName(c.SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Applies the destroys requested during the frame.</summary>
    internal static void FlushDestroys()
    {
        // A destroy call inside OnDestroy lands in the lists again and is handled in this same pass.
        for (int i = 0; i < pendingComponentDestroys.Count; i++)
        {
            var c = pendingComponentDestroys[i];
            if (c.destroyed) continue;
            FinishComponent(c);
            c.SceneObject.RemoveComponent(c);
        }
        pendingComponentDestroys.Clear();
        for (int i = 0; i < pendingObjectDestroys.Count; i++) Finish(pendingObjectDestroys[i]);
        pendingObjectDestroys.Clear();
    }

    static void Finish(SceneObject o)
    {
        if (o.IsDestroyed) return;
        for (int i = o.Transform.children.Count - 1; i >= 0; i--) Finish(o.Transform.children[i].SceneObject);
        // Indexed: a foreach over the read-only list would box its enumerator for every object.
        var components = o.Components;
        for (int i = 0; i < components.Count; i++) FinishComponent(components[i]);
        o.IsDestroyed = true;
        if (o.Transform.parent == null) roots.Remove(o);
        else o.Transform.parent.children.Remove(o.Transform);
    }

    static void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.live)
        {
            c.live = false;
            Unregister(c);
        }
        Routines.StopAll(c);
        if (c.awoken && c is IOnDestroy) Guard(c, static x => ((IOnDestroy)x).OnDestroy());
        c.destroyed = true;
    }

    /// <summary>Where a component's fault happened, for the log: its file and object, or null for a torn-down one.</summary>
    internal static string? Where(Component? c)
    {
        try
        {
            return c == null ? null : Describe(c);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Destroys everything at once; hosts and tests start from an empty scene.</summary>
    internal static void Clear()
    {
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (i < roots.Count) DestroyImmediate(roots[i]);
        }
        roots.Clear();
        pendingObjectDestroys.Clear();
        pendingComponentDestroys.Clear();
        starts.Clear();
        fixedUpdates.Clear();
        updates.Clear();
        lateUpdates.Clear();
        Routines.Clear();
    }
}
