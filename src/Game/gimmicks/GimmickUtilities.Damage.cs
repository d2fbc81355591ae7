public static partial class GimmickUtilities
{
    /// <summary>Damages the fighter that <paramref name="target"/> belongs to, or pushes its plain rigid body, once.</summary>
    public static void ApplyDamage(Collider target, Vector3 power)
    {
        bool ignorePlayer = false;
        ApplyDamageInner(target, power, ref ignorePlayer, null, null);
    }

    /// <summary>
    /// Gives <paramref name="power"/> to what <paramref name="target"/> belongs to: the player or an
    /// enemy through its <c>OnDamage</c>, any other rigid body as an impulse (N·s). The flag and the
    /// sets, when given, keep one area damage from hitting anything twice; static colliders take nothing.
    /// </summary>
    public static void ApplyDamageInner(Collider target, Vector3 power, ref bool ignorePlayer, HashSet<int>? ignoreEnemies, HashSet<RigidBody>? ignoreTargets)
    {
        var rb = target.AttachedRigidBody ?? target.GetComponentInParent<RigidBody>();
        if (rb == null) return;
        var fighter = rb.GetComponentInParent<IDamageReceiver>();
        if (fighter is { IsPlayer: true })
        {
            if (!ignorePlayer)
            {
                fighter.OnDamage(power);
                ignorePlayer = true;
            }
            return;
        }
        if (fighter is { } enemy)
        {
            if (ignoreEnemies == null) enemy.OnDamage(power);
            else if (ignoreEnemies.Add(enemy.Id)) enemy.OnDamage(power);
            return;
        }
        if (ignoreTargets == null) rb.AddForce(power, ForceMode.Impulse);
        else if (ignoreTargets.Add(rb)) rb.AddForce(power, ForceMode.Impulse);
    }

    /// <summary>Area damage falling linearly from <paramref name="powerMax"/> at the centre to <paramref name="powerMin"/> at <paramref name="radius"/> (m); the bounds may come in either order.</summary>
    public static void ApplyAreaDamage(Vector3 position, float radius, float powerMin, float powerMax)
    {
        if (powerMin > powerMax) (powerMin, powerMax) = (powerMax, powerMin);
        var falloff = new LinearFalloff(powerMax, powerMin, radius);
        ApplyAreaDamage(position, radius, falloff.Power);
    }

    /// <summary>
    /// Hits everything whose collider overlaps the sphere, each fighter and body once, pushing away
    /// from the centre with <paramref name="powerCalc"/>(distance to the collider's object).
    /// </summary>
    public static void ApplyAreaDamage(Vector3 position, float radius, Func<float, float> powerCalc)
    {
        var cache = raycastCache ?? throw new InvalidOperationException("GimmickUtilities.Initialize must run before area damage.");
        int n = Physics.OverlapSphere(position, radius, cache);
        bool ignorePlayer = false;
        var ignoreEnemies = new HashSet<int>();
        var ignoreTargets = new HashSet<RigidBody>();
        for (int i = 0; i < n; i++)
        {
            var c = cache[i];
            Vector3 d = c.Transform.Position - position;
            float dist = d.Length();
            Vector3 dir = dist > 1e-5f ? d / dist : Vector3.Zero;
            ApplyDamageInner(c, dir * powerCalc(dist), ref ignorePlayer, ignoreEnemies, ignoreTargets);
        }
        // Nothing should keep colliders alive through the shared buffer.
        Array.Clear(cache, 0, n);
    }

    sealed class LinearFalloff(float powerMax, float powerMin, float radius)
    {
        public float Power(float dist)
        {
            float t = radius > 0f ? Math.Clamp(dist / radius, 0f, 1f) : 1f;
            return powerMax + (powerMin - powerMax) * t;
        }
    }
}
