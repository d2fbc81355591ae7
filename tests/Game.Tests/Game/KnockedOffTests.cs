namespace Bumpfall.Game.Tests.Game;

/// <summary>A fighter counts as knocked off when it has really left the arena, not when the eye still sees it on it.</summary>
public sealed class KnockedOffTests : IDisposable
{
    readonly GameFixture fx = new();

    public void Dispose() => fx.Dispose();

    // The first level with its enemy made idle, so nothing but the staging moves it.
    EnemyNormal OpenIdle(int level = 0)
    {
        fx.Open(level);
        var enemy = (EnemyNormal)fx.Level.Enemies[0];
        JsonRecord.FromJsonOverwrite("""{ "targetedTimeThreshold": 100000 }""", enemy);
        JsonRecord.FromJsonOverwrite("""{ "engageAfter": 0 }""", fx.Level);
        fx.Host.Step();
        return enemy;
    }

    static void MoveBy(Component fighter, Vector3 offset)
    {
        // Parts hang under one another, so moving the fighter's root moves each once.
        fighter.Transform.Position += offset;
        foreach (var body in fighter.SceneObject.GetComponentsInChildren<RigidBody>()) body.Velocity = Vector3.Zero;
    }

    [Fact]
    public void A_fighter_thrown_high_over_its_arena_lands_alive()
    {
        var enemy = OpenIdle();
        // Hips about 3.5 m above the floor: the top of a bumper's throw.
        MoveBy(enemy, new Vector3(0, 2.6f, 0));
        Assert.True(fx.Host.RunUntil(() => enemy.Control.IsGrounding || enemy.IsDead, 120));
        fx.Host.Run(60);
        Assert.False(enemy.IsDead);
        Assert.Empty(fx.Errors);
    }

    [Fact]
    public void A_fighter_past_the_edge_is_off_only_after_the_delay()
    {
        var enemy = OpenIdle();
        float delay = enemy.KnockedOff.Delay;
        Assert.InRange(delay, 0.1f, 0.5f);
        MoveBy(enemy, new Vector3(40, 0, 0));
        fx.Host.Step();
        Assert.False(enemy.IsDead);
        Assert.True(fx.Host.RunUntil(() => enemy.IsDead, 60));
        Assert.InRange(enemy.KnockedOff.GroundlessTime, delay - 0.01f, delay + 1f / 60f);
    }

    [Fact]
    public void A_fighter_riding_a_falling_tile_is_off_below_the_fall_limit()
    {
        // The falling-tile level: ground falls with the fighter, so only the height ends it.
        var enemy = OpenIdle(13);
        // Dropped onto a tile in the middle of the field: the landing sets the tile off.
        var tile = fx.Level.SceneObject.GetComponentsInChildren<FallingPlatform>()
            .OrderBy(t => (t.Transform.Position with { Y = 0 } - new Vector3(0, 0, 4.5f)).Length()).First();
        MoveBy(enemy, (tile.Transform.Position - enemy.Position) with { Y = 0.5f });
        Assert.True(fx.Host.RunUntil(() => enemy.IsDead, 60 * 12));
        Assert.True(enemy.Position.Y < -2f, $"off at {enemy.Position}");
    }

    // Steps of 0.1 s: ground flags and hips heights, and when the check says off.
    [Theory]
    [InlineData("ground ground none none none", "0 0 0 0 1")] // off after 0.25 s without ground
    [InlineData("none none ground none none", "0 0 0 0 0")] // a touch of ground starts the count again
    [InlineData("ground ground ground low ground", "0 0 0 1 0")] // below the fall limit even with ground below (the fighter keeps it)
    public void The_check_wants_ground_lost_for_the_delay_or_a_drop_below_the_limit(string steps, string expected)
    {
        var check = new KnockedOffCheck(0.25f, -6f);
        var got = steps.Split(' ').Select(s => check.Step(s != "none", s == "low" ? -7f : 0.5f, 0.1f) ? "1" : "0");
        Assert.Equal(expected, string.Join(' ', got));
    }
}
