namespace Bumpfall.Game.Tests.Game;

/// <summary>The standard enemy of the first level facing an idle player: when it charges, where to, and what breaks it off.</summary>
public sealed class EnemyChargeTests : IDisposable
{
    const float Frame = 1f / 60f;

    readonly GameFixture fx = new();

    public void Dispose() => fx.Dispose();

    static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(a with { Y = 0 }, b with { Y = 0 });

    // Opens the first level and runs frames until the enemy charges; returns the seconds it was targeted.
    (EnemyNormal Enemy, Player Player, float TargetedFor) RunUntilCharge()
    {
        fx.Open();
        var player = fx.Level.Player!;
        var enemy = (EnemyNormal)fx.Level.Enemies[0];
        // The first level's rookie waits longer; the standard enemy charges after one second.
        JsonRecord.FromJsonOverwrite("""{ "targetedTimeThreshold": 1 }""", enemy);
        Assert.True(fx.Host.RunUntil(() => player.TargetEnemy == enemy, 10));
        int frames = 0;
        while (enemy.TargetPosition == null && frames < 120)
        {
            fx.Host.Step();
            frames++;
        }
        return (enemy, player, frames * Frame);
    }

    [Fact]
    public void A_targeted_enemy_charges_after_one_second_to_a_point_one_metre_beyond_the_player()
    {
        var (enemy, player, targetedFor) = RunUntilCharge();
        Assert.NotNull(enemy.TargetPosition);
        Assert.InRange(targetedFor, 1f, 1f + 2 * Frame);
        Vector3 target = enemy.TargetPosition!.Value;
        // Straight through where the player stands and 1 m on, at the player's height.
        Assert.Equal(1f, Flat(player.Position, target), 1);
        Assert.Equal(Flat(enemy.Position, player.Position) + 1f, Flat(enemy.Position, target), 1);
        Assert.Equal(player.Position.Y, target.Y, 1);

        // It runs there and stops, idle again, within half a metre of the point.
        Assert.True(fx.Host.RunUntil(() => enemy.TargetPosition == null, 60 * 5));
        Assert.InRange(Flat(enemy.Position, target), 0f, 0.5f + 0.2f);
        // Still targeted, it counts from 0 again (a later physics step of the frame may have counted once).
        Assert.InRange(enemy.TargetedCount, 0f, Frame);
        Assert.Empty(fx.Errors);
    }

    // Limp time is 1e-4 × |impulse|², at least 0.3 s; above 0.4 s the charge is broken off.
    [Theory]
    [InlineData(60f, 0.36f, false)]
    [InlineData(70f, 0.49f, true)]
    public void Only_a_hit_that_limps_the_enemy_over_0_4_s_breaks_its_charge(float impulse, float limp, bool broken)
    {
        var (enemy, _, _) = RunUntilCharge();
        Assert.NotNull(enemy.TargetPosition);
        float targetedBefore = enemy.TargetedCount;
        enemy.OnDamage(new Vector3(0, 0, impulse));
        Assert.Equal(limp, enemy.DamageMotionCountDown, 4);
        Assert.Equal(limp * 0.3f, enemy.DamageFlashCountDown, 4);
        Assert.Equal(broken, enemy.TargetPosition == null);
        Assert.Equal(broken ? 0f : targetedBefore, enemy.TargetedCount);
    }
}
