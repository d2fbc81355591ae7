namespace Bumpfall.Game.Tests.Game;

/// <summary>A level breaks standoffs: an enemy that stands idle too long closes in by itself.</summary>
public sealed class StandoffTests : IDisposable
{
    const float Frame = 1f / 60f;

    readonly GameFixture fx = new();

    public void Dispose() => fx.Dispose();

    // The first level with an enemy that never charges on its own and the given standoff settings.
    EnemyNormal Open(float engageAfter, float hurryAfter)
    {
        fx.Open(0);
        JsonRecord.FromJsonOverwrite($$"""{ "engageAfter": {{engageAfter}}, "hurryAfter": {{hurryAfter}} }""", fx.Level);
        var enemy = (EnemyNormal)fx.Level.Enemies[0];
        JsonRecord.FromJsonOverwrite("""{ "targetedTimeThreshold": 100000 }""", enemy);
        return enemy;
    }

    float SecondsUntilCharge(EnemyNormal enemy, float limit)
    {
        int frames = 0;
        while (enemy.TargetPosition == null && frames < limit / Frame)
        {
            fx.Host.Step();
            frames++;
        }
        return frames * Frame;
    }

    [Theory]
    [InlineData(2f, 0f, 2f)]
    [InlineData(4f, 1.5f, 1.5f)] // past the hurry time one idle second is enough
    [InlineData(0f, 0f, 10f)] // a level without a wait never pushes
    public void An_idle_enemy_charges_the_player_after_the_level_s_wait(float engageAfter, float hurryAfter, float expected)
    {
        var enemy = Open(engageAfter, hurryAfter);
        float t = SecondsUntilCharge(enemy, 10f);
        Assert.InRange(t, expected - 2 * Frame, expected + 2 * Frame);
        if (engageAfter == 0f) return;
        // The charge goes through where the player stands.
        Vector3 toTarget = (enemy.TargetPosition!.Value - enemy.Position) with { Y = 0 };
        Vector3 toPlayer = (fx.Level.Player!.Position - enemy.Position) with { Y = 0 };
        Assert.True(Vector3.Dot(Vector3.Normalize(toTarget), Vector3.Normalize(toPlayer)) > 0.99f);
        Assert.Empty(fx.Errors);
    }

    [Fact]
    public void Limp_time_does_not_count_as_idle()
    {
        var enemy = Open(2f, 0f);
        fx.Host.Run(60);
        enemy.OnDamage(new Vector3(0, 0, -60)); // towards the middle; limp about 0.36 s
        float limp = enemy.DamageMotionCountDown;
        float t = SecondsUntilCharge(enemy, 10f);
        Assert.True(t > limp + 2f - 3 * Frame && t < limp + 2f + 3 * Frame, $"charged {t} s after a {limp} s limp");
    }
}
