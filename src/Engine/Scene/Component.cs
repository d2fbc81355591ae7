using System.Collections;
using System.Runtime.CompilerServices;

namespace Bumpfall.Engine;

/// <summary>
/// Behaviour attached to one scene object. The engine calls only what the component opts into
/// through the small interfaces (<see cref="IAwake"/>, <see cref="IStart"/>, <see cref="IUpdate"/>, ...).
/// </summary>
public abstract class Component
{
    SceneObject? owner;
    bool enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool live; // between OnEnable and OnDisable
    internal bool destroyRequested;
    internal bool destroyed;

    // The throw sits in its own method so this stays small enough to inline: it is read everywhere.
    public SceneObject SceneObject => owner ?? NotAttached();

    [MethodImpl(MethodImplOptions.NoInlining)]
    SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    internal void Attach(SceneObject o) => owner = o;

    /// <summary>Disabled components get no engine calls; their object stays active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.Refresh(this);
        }
    }

    // A component whose destroy is pending gets no further calls, though it stays until the end of the frame.
    internal bool IsActiveAndEnabled => enabled && !destroyed && !destroyRequested && owner != null && owner.ActiveInHierarchy;

    /// <summary>True until the end of the frame in which the component or its object was destroyed.</summary>
    public bool IsAlive => !destroyed && owner != null && !owner.IsDestroyed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a frame routine owned by this component; its first step runs at once. It ends when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(this, routine);

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
