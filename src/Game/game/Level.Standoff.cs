public sealed partial class Level
{
    [SerializeField] float engageAfter;
    [SerializeField] float hurryAfter;
    float[] quietTimes = [];
    float runTime;

    /// <summary>Seconds an enemy may stand idle before it closes in on the player by itself; 0: never.</summary>
    public float EngageAfter => engageAfter;

    /// <summary>Seconds after which the level hurries: idle enemies close in after one second; 0: never.</summary>
    public float HurryAfter => hurryAfter;

    // Breaks standoffs: an enemy that is neither charging, walking nor limp counts as idle, and one
    // idle for too long charges. Stepped with the physics, so a seeded game still replays exactly.
    void StepStandoff(float deltaTime)
    {
        if (engageAfter <= 0f || Player == null || State != StateType.None) return;
        runTime += deltaTime;
        if (quietTimes.Length != enemies.Count) quietTimes = new float[enemies.Count];
        float limit = hurryAfter > 0f && runTime >= hurryAfter ? MathF.Min(engageAfter, 1f) : engageAfter;
        for (int i = 0; i < enemies.Count; i++)
        {
            if (enemies[i] is not EnemyNormal enemy || !enemy.Exists() || enemy.IsDead) continue;
            bool idle = enemy.TargetPosition == null && enemy.DamageMotionCountDown <= 0f;
            quietTimes[i] = idle ? quietTimes[i] + deltaTime : 0f;
            if (quietTimes[i] < limit) continue;
            enemy.Engage(Player);
            quietTimes[i] = 0f;
        }
    }
}
