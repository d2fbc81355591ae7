namespace Bumpfall.Labs;

/// <summary>
/// Drives the physics sandbox scene: advances the simulation every physics step and releases the
/// platform's fixed joint when <see cref="ReleaseKey"/> goes down.
/// </summary>
public sealed class PhysicsSandbox : Component, IFixedUpdate, IUpdate
{
    [SerializeField] FixedJoint? platformJoint;
    [SerializeField] Key releaseKey = Key.Space;

    /// <summary>The joint that holds the platform up; null once released.</summary>
    public FixedJoint? PlatformJoint => platformJoint;

    /// <summary>Key that drops the platform. Default Space.</summary>
    public Key ReleaseKey => releaseKey;

    public void FixedUpdate() => Physics.Simulate(Time.FixedDeltaTime);

    public void Update()
    {
        if (Keyboard.WasPressed(releaseKey)) Release();
    }

    /// <summary>Removes the platform's joint so the platform falls; does nothing once released.</summary>
    public void Release()
    {
        if (platformJoint == null || !platformJoint.IsAlive) return;
        Scene.Destroy(platformJoint);
        platformJoint = null;
    }
}
