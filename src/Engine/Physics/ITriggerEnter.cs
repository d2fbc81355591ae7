namespace Bumpfall.Engine;

/// <summary>Called after the physics step in which a collider and a trigger volume start to overlap; each side gets the other collider.</summary>
public interface ITriggerEnter
{
    void OnTriggerEnter(Collider other);
}
