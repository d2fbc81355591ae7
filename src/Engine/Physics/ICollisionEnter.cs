namespace Bumpfall.Engine;

/// <summary>
/// Called after the physics step in which a collider of this object (or of the rigid body on it)
/// starts touching another. The <see cref="Collision"/> is reused: copy what you keep.
/// </summary>
public interface ICollisionEnter
{
    void OnCollisionEnter(Collision collision);
}
