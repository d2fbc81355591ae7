public sealed partial class Player
{
    public void OnCollisionEnterPart(ManPart sender, Collision collision)
    {
    }

    /// <summary>Records the first contact with each enemy since the last step; the step settles it.</summary>
    public void OnTriggerEnterPart(ManPart sender, Collider other)
    {
        var enemy = other.GetComponentInParent<Enemy>();
        if (enemy == null || enemy.IsDead) return;
        if (collisionEnemyInfos.ContainsKey(enemy.Id)) return;
        collisionEnemyInfos[enemy.Id] = new CollisionEnemyInfo(enemy, enemy.Velocity, Control.Velocity);
    }

    public void OnHitGround(ManPart sender, Collision collision)
    {
        if (sender.Type == ManPart.PartType.LegL || sender.Type == ManPart.PartType.LegR)
            level?.PlayPlayerSound(SE.TackleFootstep, Position);
    }

    /// <summary>Splits the knock-back of each contact between the two fighters by their speeds.</summary>
    void UpdateAttack()
    {
        foreach (var info in collisionEnemyInfos.Values)
        {
            // Two fighters at rest exchange nothing: no hit, no sound, no shake.
            if (!SplitKnockBack(info.PlayerVelocity, info.EnemyVelocity, knockBackPowerFactor,
                    Control.PrevMotion == ManControl.Motion.Sprint, info.Enemy.PrevMotion == ManControl.Motion.Sprint,
                    info.Enemy.AttackFactor, out Vector3 toEnemy, out Vector3 toPlayer)) continue;
            info.Enemy.OnDamage(toEnemy);
            inTackle = true;
            OnDamage(toPlayer);
            inTackle = false;
            level?.OnTackle(0.5f * (Control.ChestPosition + info.Enemy.ChestPosition), toEnemy, toPlayer);

            float ratio = damageMotionSettings.CalculateRatio(damageMotionSettings.CalculateTime(toEnemy.LengthSquared()));
            PlayVibration(attackVibrationSettings, ratio);
        }
        collisionEnemyInfos.Clear();
    }

    /// <summary>
    /// The two impulses of one contact: each fighter's share of <paramref name="factor"/> goes by its speed
    /// and counts only if it was sprinting; each impulse follows the hitter's velocity, never downwards.
    /// False when both were at rest.
    /// </summary>
    internal static bool SplitKnockBack(Vector3 vp, Vector3 ve, float factor, bool playerSprinting, bool enemySprinting,
        float enemyAttackFactor, out Vector3 toEnemy, out Vector3 toPlayer)
    {
        float sp = vp.Length(), se = ve.Length();
        float sum = sp + se;
        if (!(sum > 0f))
        {
            toEnemy = toPlayer = Vector3.Zero;
            return false;
        }
        float kp = playerSprinting ? factor * sp / sum : 0f;
        toEnemy = new Vector3(vp.X * kp, MathF.Abs(vp.Y) * kp, vp.Z * kp);
        float ke = enemySprinting ? factor * se / sum : 0f;
        float a = enemyAttackFactor;
        toPlayer = new Vector3(ve.X * ke * a, MathF.Abs(ve.Y) * ke * a, ve.Z * ke * a);
        return true;
    }

    // Set while a tackle settles, whose feel the level plays once for both sides.
    bool inTackle;

    /// <summary>Takes a hit given as an impulse; also reached by gimmicks.</summary>
    bool IDamageReceiver.IsPlayer => true;

    int IDamageReceiver.Id => -1;

    public void OnDamage(Vector3 damage)
    {
        if (!(damage.Length() > 0f) || damageIgnoreCountDown > 0f) return;
        Control.AddForce(damage, ForceMode.Impulse);
        level?.PlayPlayerSound(SE.TackleHit, Position);
        damageIgnoreCountDown = damageInterval;
        float t = damageMotionSettings.CalculateTime(damage.LengthSquared());
        damageMotionCountDown = MathF.Max(damageMotionCountDown, t);
        PlayVibration(damageVibrationSettings, damageMotionSettings.CalculateRatio(t));
        if (flashMaterial != null)
        {
            damageFlashCountDown = damageMotionCountDown * 3f / 10f;
            flash.Begin(damageFlashCountDown, flashMaterial);
            flash.Apply(damageFlashCountDown, level?.Feel.FlashWhiteness ?? 0f);
        }
        if (!inTackle) level?.OnTackle(Control.ChestPosition, Vector3.Zero, damage);
    }

    void PlayVibration(CameraVibrationSettings settings, float ratio)
    {
        if (settings == null || !settings.Enable) return;
        float r = Math.Clamp(ratio, 0f, 1f);
        level?.PlayCameraVibration(settings.SizeMin + r * (settings.SizeMax - settings.SizeMin), settings.TimeMin + r * (settings.TimeMax - settings.TimeMin));
    }

    /// <summary>An enemy touched since the last step, with both velocities at the first contact.</summary>
    public readonly record struct CollisionEnemyInfo(Enemy Enemy, Vector3 EnemyVelocity, Vector3 PlayerVelocity);

    /// <summary>How long a hit keeps the fighter limp; "damage" is an impulse's squared length.</summary>
    [Serializable]
    public sealed class DamageMotionSettings
    {
        [SerializeField] float timeMin = 0.3f;
        [SerializeField] float timeMax = 0.6f;
        [SerializeField] float damageFactor = 0.0001f;

        public DamageMotionSettings()
        {
        }

        public DamageMotionSettings(float timeMin, float timeMax, float damageFactor)
        {
            this.timeMin = timeMin;
            this.timeMax = timeMax;
            this.damageFactor = damageFactor;
        }

        public float TimeMin => timeMin;

        public float TimeMax => timeMax;

        public float DamageFactor => damageFactor;

        public float CalculateTime(float damage) => Clamp(damageFactor * damage, timeMin, timeMax);

        public float CalculateRatio(float time) => timeMin == timeMax ? 0f : Clamp((time - timeMin) / (timeMax - timeMin), 0f, 1f);

        // Unlike Math.Clamp this does not throw when content gives a minimum above the maximum.
        internal static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    }
}
