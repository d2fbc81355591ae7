/// <summary>
/// Finds the ground under a fighter's foot for its contact shadow, once a drawn frame: a short ray
/// down that passes through the fighter's own body. Only in the window; it touches no physics state.
/// </summary>
public sealed class FootShadowProbe : Component, IStart, ILateUpdate
{
    // How far above and below the foot the ground is looked for.
    const float Above = 0.15f;
    const float Reach = 1.3f;

    ContactShadow? shadow;
    RigidBody[] ownBodies = [];

    public void Start()
    {
        shadow = GetComponent<ContactShadow>();
        var man = GetComponentInParent<Man>();
        ownBodies = man != null ? man.GetComponentsInChildren<RigidBody>(includeInactive: true) : [];
    }

    public void LateUpdate()
    {
        if (shadow != null && Platform.HasWindow) Probe(shadow, ownBodies);
    }

    /// <summary>Tells the shadow the nearest ground below it that is not part of <paramref name="ownBodies"/>, or that there is none.</summary>
    internal static void Probe(ContactShadow shadow, ReadOnlySpan<RigidBody> ownBodies)
    {
        var origin = shadow.Transform.Position + Vector3.UnitY * Above;
        if (Physics.Raycast(origin, -Vector3.UnitY, out var hit, Above + Reach, QueryTriggerInteraction.Ignore, ownBodies))
            shadow.SetGround(hit.Point, hit.Normal);
        else
            shadow.ClearGround();
    }
}
