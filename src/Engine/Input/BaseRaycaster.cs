namespace Bumpfall.Engine;

/// <summary>
/// Finds objects under a pointer for the event system. Registered while active and enabled; asked
/// about every live pointer every frame, after the UI. Higher <see cref="Priority"/> is asked first
/// and wins when several report hits.
/// </summary>
public abstract class BaseRaycaster : Component, IOnEnable, IOnDisable
{
    /// <summary>Order among raycasters: higher first (default 0).</summary>
    public virtual int Priority => 0;

    /// <summary>Appends what lies under <paramref name="eventData"/>'s position to <paramref name="results"/>.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    public virtual void OnEnable() => EventSystem.Register(this);

    public virtual void OnDisable() => EventSystem.Unregister(this);
}
