/// <summary>Marks colliders that count as ground (on this object or below it) for footing and footsteps.</summary>
public sealed class Ground : Component, IOnEnable, IOnDisable, IOnDestroy
{
    /// <summary>Moves on when a ground comes or goes, so lists of ground colliders know to be gathered again.</summary>
    internal static int Changes { get; private set; }

    void IOnEnable.OnEnable() => Changes++;

    void IOnDisable.OnDisable() => Changes++;

    void IOnDestroy.OnDestroy() => Changes++;
}
