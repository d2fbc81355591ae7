/// <summary>An enemy that wanders: every so often it sprints to a random spot of the ground piece it stands on.</summary>
public sealed class EnemyRandomWalk : EnemyNormal
{
    [SerializeField] float moveInterval;
    [SerializeField] float moveRadius;
    [SerializeField] float groundMargin;
    float moveIntervalCount;

    public float MoveInterval => moveInterval;

    public float MoveRadius => moveRadius;

    public float GroundMargin => groundMargin;

    /// <summary>
    /// Replaces the base targeting entirely: being targeted by the player plays no part, only the
    /// time spent without a destination.
    /// </summary>
    protected override void UpdateTarget(float deltaTime, Player player)
    {
        if (targetPosition is Vector3 target)
        {
            if (FlatDistance(Position, target) < 0.5f)
            {
                targetPosition = null;
                moveIntervalCount = 0f;
            }
            return;
        }
        moveIntervalCount += deltaTime;
        // The count is cleared only on arrival or departure, so a failed search below is tried
        // again on the next step.
        if (moveIntervalCount <= moveInterval) return;

        var ground = GetGround(Position);
        if (ground == null) return;
        // The circle is centred on the ground piece's origin, not on the enemy, but at the enemy's
        // height so that the downward checks start there.
        Vector3 centre = Utilities.OverrideY(ground.Transform.Position, Position.Y);
        Vector2 r = GameRandom.InsideUnitCircle;
        Vector3 candidate = centre + new Vector3(r.X * moveRadius, 0f, r.Y * moveRadius);
        // Needs ground below the spot and a ring of groundMargin around it; the path to it is not
        // tested.
        if (!CheckGround(candidate, groundMargin)) return;
        targetPosition = candidate;
        moveIntervalCount = 0f;
        // Restarts the power ramp that ManualFixedUpdate applies while sprinting.
        tackleStartPowerDelayCount = 0f;
        level?.PlayEnemySound(SE.TackleStart, soundName, Position);
    }

    bool CheckGround1(Vector3 pos) => EnemyGround.CheckGround1(pos, EnemyGround.SharedHits);

    bool CheckGround(Vector3 pos, float radius) => EnemyGround.CheckGround(pos, radius, EnemyGround.SharedHits);

    Ground? GetGround(Vector3 pos) => EnemyGround.GetGround(pos, EnemyGround.SharedHits);
}
