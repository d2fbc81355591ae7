/// <summary>What the level, the player, the cursor, the camera and the gimmicks see of an enemy fighter.</summary>
public abstract class Enemy : Component, IManPartEventReceiver, IDamageReceiver
{
    /// <summary>
    /// These fields back the virtual properties below as neutral defaults; a subclass that does not
    /// override a property reports zero, false or Motion.None.
    /// </summary>
    readonly Vector3 position = Vector3.Zero;
    readonly Vector3 chestPosition = Vector3.Zero;
    readonly Vector3 velocity = Vector3.Zero;
    readonly float mass = 0f;
    readonly bool ignorePhantomBlock = false;
    readonly float attackFactor = 0f;
    readonly float damageFactor = 0f;
    readonly ManControl.Motion prevMotion = ManControl.Motion.None;

    /// <summary>1, 2, 3 ... in spawn order, given by the level.</summary>
    public int Id { get; protected set; }

    /// <summary>
    /// Implemented explicitly, so it is visible only through an IDamageReceiver reference.
    /// </summary>
    bool IDamageReceiver.IsPlayer => false;

    /// <summary>
    /// Only the class and its subclasses can set this; EnemyNormal sets it once its knocked-off
    /// check succeeds and never clears it.
    /// </summary>
    public bool IsDead { get; protected set; }

    public virtual Vector3 Position => position;

    public virtual Vector3 ChestPosition => chestPosition;

    public virtual Vector3 Velocity => velocity;

    public virtual float Mass => mass;

    public virtual bool IgnorePhantomBlock => ignorePhantomBlock;

    /// <summary>
    /// Scales the hit this enemy gives back when another enemy runs into it. Left at the default 0,
    /// that hit has zero length and EnemyNormal.OnDamage ignores it.
    /// </summary>
    public virtual float AttackFactor => attackFactor;

    public virtual float DamageFactor => damageFactor;

    public virtual ManControl.Motion PrevMotion => prevMotion;

    public virtual void ManualStart(Level level, int id, bool enableFriendlyAttack, bool disableFriendlyAttackMotionFactor)
    {
    }

    /// <summary>
    /// The default does nothing, so a subclass must override this to move or choose a target.
    /// </summary>
    public virtual void ManualFixedUpdate(float deltaTime, Player player)
    {
    }

    public virtual void ManualUpdate(float deltaTime)
    {
    }

    /// <summary>Takes a hit given as an impulse vector.</summary>
    public virtual void OnDamage(Vector3 damage)
    {
    }

    public virtual void OnCollisionEnterPart(ManPart sender, Collision collision)
    {
    }

    public virtual void OnTriggerEnterPart(ManPart sender, Collider other)
    {
    }

    public virtual void OnHitGround(ManPart sender, Collision collision)
    {
    }
}
