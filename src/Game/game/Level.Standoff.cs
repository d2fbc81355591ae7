public sealed partial class Level
{
    [SerializeField] float engageAfter;
    [SerializeField] float hurryAfter;
    float quietTime;
    float runTime;

    /// <summary>Seconds of standoff after which the idle enemy nearest the player closes in; 0: never.</summary>
    public float EngageAfter => engageAfter;

    /// <summary>Seconds after which the level hurries: one quiet second is a standoff; 0: never.</summary>
    public float HurryAfter => hurryAfter;

    // A standoff: nobody is limp and no enemy charges (a wanderer's walk does not count). Stepped with
    // the physics, so a seeded game still replays exactly.
    void StepStandoff(float deltaTime)
    {
        if (engageAfter <= 0f || Player == null || State != StateType.None) return;
        runTime += deltaTime;
        bool busy = Player.DamageMotionCountDown > 0f;
        for (int i = 0; i < enemies.Count && !busy; i++)
        {
            if (enemies[i] is EnemyNormal enemy && enemy.Exists() && !enemy.IsDead)
                busy = enemy.DamageMotionCountDown > 0f || (enemy.TargetPosition != null && enemy is not EnemyRandomWalk);
        }
        quietTime = busy ? 0f : quietTime + deltaTime;
        float limit = hurryAfter > 0f && runTime >= hurryAfter ? MathF.Min(engageAfter, 1f) : engageAfter;
        if (quietTime < limit) return;
        // Only now look for who can close in: the lane check casts rays.
        var nearest = NearestIdleEnemyWithLane(Player);
        if (nearest == null) return;
        nearest.Engage(Player);
        quietTime = 0f;
    }

    EnemyNormal? NearestIdleEnemyWithLane(Player player)
    {
        EnemyNormal? nearest = null;
        float nearestDistance = float.PositiveInfinity;
        for (int i = 0; i < enemies.Count; i++)
        {
            if (enemies[i] is not EnemyNormal { IsDead: false, TargetPosition: null } enemy || !enemy.Exists()) continue;
            float d = Vector3.DistanceSquared(enemy.Position, player.Position);
            if (d < nearestDistance && EnemyGround.LaneHasGround(enemy.Position, player.Position))
            {
                nearest = enemy;
                nearestDistance = d;
            }
        }
        return nearest;
    }
}
