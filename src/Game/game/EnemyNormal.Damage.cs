public partial class EnemyNormal
{
    const float FriendlyKnockBackFactor = 20f;

    public override void OnDamage(Vector3 damage)
    {
        // The negated comparison also rejects a NaN length. Hits inside the damageInterval after
        // an accepted one are dropped whole, with no push, sound or flash.
        if (!(damage.Length() > 0f) || damageIgnoreCountDown > 0f) return;
        Vector3 i = damage * damageFactor;
        Control.AddForce(i, ForceMode.Impulse);
        level?.PlayEnemySound(SE.TackleHit, soundName, Position);
        damageIgnoreCountDown = damageInterval;
        // With the default factor 0.0001, a scaled impulse of length 60 gives 3600 × 0.0001 = 0.36
        // s, inside the 0.3 to 0.6 s range. The larger of this and the time left is kept, so a
        // weak hit cannot shorten a long limp.
        float t = damageMotionSettings.CalculateTime(i.LengthSquared());
        damageMotionCountDown = MathF.Max(damageMotionCountDown, t);
        // A long limp cancels the current run and restarts the targeting count; a shorter one only
        // interrupts it, and the enemy sprints on to the same spot afterwards.
        if (damageMotionCountDown > 0.4f)
        {
            targetPosition = null;
            targetedCount = 0f;
        }
        if (flashMaterial != null)
        {
            // The flash lasts three tenths of the limp: 0.18 s for 0.6 s.
            damageFlashCountDown = damageMotionCountDown * 3f / 10f;
            flash.Begin(damageFlashCountDown, flashMaterial);
            flash.Apply(damageFlashCountDown, level?.Feel.FlashWhiteness ?? 0f);
        }
    }

    public override void OnCollisionEnterPart(ManPart sender, Collision collision)
    {
    }

    /// <summary>With friendly attack on, records the first contact with each other enemy since the last step.</summary>
    public override void OnTriggerEnterPart(ManPart sender, Collider other)
    {
        if (!enableFriendlyAttack) return;
        var enemy = other.GetComponentInParent<Enemy>();
        if (enemy == null || enemy.IsDead || enemy.Id == Id) return;
        // Several body parts can touch the same enemy in one step; keeping the first contact
        // preserves both velocities from that moment.
        if (collisionEnemyInfos.ContainsKey(enemy.Id)) return;
        collisionEnemyInfos[enemy.Id] = new CollisionEnemyInfo(enemy, enemy.Velocity, Control.Velocity);
    }

    public override void OnHitGround(ManPart sender, Collision collision)
    {
        if (sender.Type == ManPart.PartType.LegL || sender.Type == ManPart.PartType.LegR)
            level?.PlayEnemySound(SE.TackleFootstep, soundName, Position);
    }

    /// <summary>
    /// ManualFixedUpdate calls this after the ignore countdown has run, to turn the recorded
    /// contacts into hits.
    /// </summary>
    void UpdateAttack()
    {
        foreach (var info in collisionEnemyInfos.Values)
        {
            Vector3 sv = info.SelfVelocity, tv = info.TargetVelocity;
            // Vertical speed is made positive, so a collision never pushes a fighter downwards.
            sv.Y = MathF.Abs(sv.Y);
            tv.Y = MathF.Abs(tv.Y);
            float s = sv.Length(), t = tv.Length();
            if (!(s + t > 0f)) continue;
            // Knock-back is shared by speed: at 6 and 2 m/s the factors are 20 × 6 / 8 = 15 and 20
            // × 2 / 8 = 5. A side that was not sprinting gets factor 0 unless the motion check is
            // disabled.
            float ks = disableFriendlyAttackMotionFactor || Control.PrevMotion == ManControl.Motion.Sprint ? FriendlyKnockBackFactor * s / (s + t) : 0f;
            info.Target.OnDamage(sv * ks);
            float kt = disableFriendlyAttackMotionFactor || info.Target.PrevMotion == ManControl.Motion.Sprint ? FriendlyKnockBackFactor * t / (s + t) : 0f;
            OnDamage(tv * kt * info.Target.AttackFactor);
        }
        collisionEnemyInfos.Clear();
    }

    /// <summary>Another enemy touched since the last step, with both velocities at the first contact.</summary>
    public readonly record struct CollisionEnemyInfo(Enemy Target, Vector3 TargetVelocity, Vector3 SelfVelocity);

    /// <summary>Limp time from a hit's squared impulse length.</summary>
    [Serializable]
    public sealed class DamageMotionSettings
    {
        [SerializeField] float timeMin = 0.3f;
        [SerializeField] float timeMax = 0.6f;
        [SerializeField] float damageFactor = 0.0001f;

        public float TimeMin => timeMin;

        public float TimeMax => timeMax;

        public float DamageFactor => damageFactor;

        public float CalculateTime(float damage) => Player.DamageMotionSettings.Clamp(damageFactor * damage, timeMin, timeMax);
    }
}
