namespace Bumpfall.Engine;

/// <summary>
/// A soft darkening of the surfaces near a sphere round its object (a fighter's feet), so what
/// stands on the ground looks grounded even where the shadow map's shadow falls elsewhere.
/// Drawing only; the nearest ones to the camera are used when there are many.
/// </summary>
public sealed class ContactShadow : Component
{
    [SerializeField] float radius = 0.18f;

    /// <summary>Radius of the occluding sphere in metres (default 0.18).</summary>
    public float Radius
    {
        get => radius;
        set => radius = value;
    }
}
