/// <summary>An enemy that flees: once targeted long enough it sprints to the reachable spot that points most away from the player.</summary>
public sealed class EnemyRunaway : EnemyNormal
{
    const int Directions = 16;

    [SerializeField] float moveInterval;
    [SerializeField] float groundMargin;
    float moveIntervalCountDown;
    /// <summary>
    /// Reused by every search to avoid allocating; its contents matter only within one
    /// FindRunawayTarget call.
    /// </summary>
    readonly List<Vector3> candidates = new(Directions);

    public float MoveInterval => moveInterval;

    public float GroundMargin => groundMargin;

    protected override void UpdateTarget(float deltaTime, Player player)
    {
        if (targetPosition is Vector3 target)
        {
            if (FlatDistance(Position, target) < 0.5f)
            {
                targetPosition = null;
                // Unlike the base class, targetedCount is kept on arrival, so an enemy still
                // targeted waits only moveInterval before fleeing again.
                moveIntervalCountDown = moveInterval;
            }
        }
        else if (IsTargetedBy(player))
        {
            targetedCount += deltaTime;
            if (targetedCount > targetedTimeThreshold)
            {
                moveIntervalCountDown -= deltaTime;
                // The scan runs only once the wait is over. If it finds nothing, the countdown
                // stays negative and the next step searches again.
                if (moveIntervalCountDown < 0f && FindRunawayTarget(player) is Vector3 t)
                {
                    targetPosition = t;
                    tackleStartPowerDelayCount = 0f;
                    moveIntervalCountDown = moveInterval;
                    level?.PlayEnemySound(SE.TackleStart, soundName, Position);
                }
            }
        }
        else
        {
            targetedCount = 0f;
            // Losing the player's aim clears the wait too, so the next flight depends on the
            // targeting threshold alone.
            moveIntervalCountDown = 0f;
        }
    }

    /// <summary>Of the farthest ground points in 16 directions (straight behind first), the one pointing most away from the player.</summary>
    public Vector3? FindRunawayTarget(Player player) => FindRunawayTarget(Position, Control.Forward, player.Position);

    internal Vector3? FindRunawayTarget(Vector3 position, Vector3 controlForward, Vector3 playerPosition)
    {
        Vector3 forward = Utilities.OverrideY(controlForward, 0f);
        // A forward vector with no flat part gives zero, and then every direction scans the
        // enemy's own position.
        Vector3 b = forward.Length() > 1e-5f ? Vector3.Normalize(forward) : Vector3.Zero;
        candidates.Clear();
        for (int i = 0; i < Directions; i++)
        {
            Vector3 dir = Vector3.Transform(-b, EngineMath.AngleAxis(i * 22.5f, Vector3.UnitY));
            if (ScanFarthestGround(position, dir, 0.5f, 10f) is Vector3 p) candidates.Add(p);
        }
        Vector3 a = playerPosition - position;
        Vector3? best = null;
        float bestAngle = float.NegativeInfinity;
        for (int i = 0; i < candidates.Count; i++)
        {
            Vector3 c = candidates[i] - position;
            // The guard covers a player or candidate at the enemy's own position, where no angle
            // is defined.
            float angle = a.Length() * c.Length() < 1e-15f ? 0f : EngineMath.Angle(a, c);
            // The strict comparison lets the earlier direction win a tie. With the player straight
            // ahead on level ground, the point behind scores 180 degrees and its neighbours about
            // 157.5.
            if (angle > bestAngle)
            {
                best = candidates[i];
                bestAngle = angle;
            }
        }
        return best;
    }

    /// <summary>The farthest point along <paramref name="dir"/> reached over continuous ground, below <paramref name="maxDist"/>.</summary>
    public Vector3? ScanFarthestGround(Vector3 startPos, Vector3 dir, float stepDist, float maxDist)
    {
        // With a margin of 0.5 and steps of 0.5, the tests run at 1.5, 2.0 and so on up to 9.5,
        // since maxDist 10 is excluded.
        float d = groundMargin + 2f * stepDist;
        Vector3? result = null;
        // Stops at the first gap, so ground beyond it is never offered; if the first test fails,
        // the result is null.
        while (d < maxDist && CheckGround(startPos + dir * d, groundMargin))
        {
            result = startPos + dir * d;
            d += stepDist;
        }
        return result;
    }

    bool CheckGround1(Vector3 pos) => EnemyGround.CheckGround1(pos, EnemyGround.SharedHits);

    bool CheckGround(Vector3 pos, float radius) => EnemyGround.CheckGround(pos, radius, EnemyGround.SharedHits);
}
