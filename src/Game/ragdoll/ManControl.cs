/// <summary>
/// Motion controller of one ragdoll body. Owners drive it every physics step; it forwards the
/// parts' contacts to them.
/// </summary>
public abstract class ManControl : Component, IManPartEventReceiver
{
    public enum Motion
    {
        /// <summary>No motor control: the body goes limp.</summary>
        None = 0,

        /// <summary>Stand and balance in place.</summary>
        Idle = 1,

        /// <summary>Run toward the look target.</summary>
        Sprint = 2,
    }

    // Stored but never written here: a subclass computes these live in its getters.
    readonly Vector3 position = Vector3.Zero;
    readonly Vector3 chestPosition = Vector3.Zero;
    readonly Vector3 forward = Vector3.Zero;
    readonly bool isGrounding = false;

    public virtual Vector3 Position => position;

    public virtual Vector3 ChestPosition => chestPosition;

    public virtual Vector3 Forward => forward;

    public virtual bool IsGrounding => isGrounding;

    public bool IsDetectingGround { get; protected set; }

    /// <summary>Height of the ground found under the body at the last step, or null when there is none.</summary>
    public virtual float? GroundHeight => null;

    public Vector3 CenterOfMass { get; protected set; }

    public Vector3 Velocity { get; protected set; }

    public float Mass { get; protected set; }

    public float Energy { get; protected set; }

    public Motion PrevMotion { get; protected set; } = Motion.None;

    public virtual void ManualStart(IManPartEventReceiver owner)
    {
    }

    public virtual void ManualFixedUpdate(float deltaTime, Motion motion, Vector3 lookTargetPosition, float powerFactor)
    {
    }

    public virtual void ManualUpdate(float deltaTime)
    {
    }

    public virtual void SetMaterial(Material material)
    {
    }

    public virtual void AddForce(Vector3 force, ForceMode mode)
    {
    }

    public virtual void OnCollisionEnterPart(ManPart sender, Collision collision)
    {
    }

    public virtual void OnTriggerEnterPart(ManPart sender, Collider other)
    {
    }
}
