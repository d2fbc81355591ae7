namespace Bumpfall.Game.Tests.Game;

/// <summary>Hits on the player in the shipped level: the limp time they give and the window that ignores a second hit.</summary>
public sealed class PlayerDamageTests : IDisposable
{
    readonly GameFixture fx = new();

    public void Dispose() => fx.Dispose();

    // Limp time is 1e-4 × |impulse|², clamped to 0.3–0.6 s: a 60 hit gives 0.36 s, a 75 hit 0.5625 s.
    [Theory]
    [InlineData(0, 0.36f)]     // same step: the second hit is ignored
    [InlineData(3, 0.31f)]     // 0.05 s later: still inside the 0.4 s window, the first hit runs down
    [InlineData(18, 0.06f)]    // 0.3 s later: still inside; a charge cannot juggle a limp player
    [InlineData(30, 0.5625f)]  // 0.5 s later: the window is over and the harder hit counts
    public void A_second_hit_inside_the_damage_interval_is_ignored(int framesBetween, float expectedLimp)
    {
        fx.Open();
        var player = fx.Level.Player!;
        player.OnDamage(new Vector3(60, 0, 0));
        // Game time, not frames: the hit's hit-stop holds the clock for a few frames.
        float until = Time.TimeSinceStart + framesBetween / 60f;
        while (Time.TimeSinceStart < until - 1e-4f) fx.Host.Step();
        player.OnDamage(new Vector3(0, 0, 75));
        Assert.Equal(expectedLimp, player.DamageMotionCountDown, 2);
    }

    public static TheoryData<Vector3, bool, Vector3, bool, float, Vector3, Vector3> KnockBackCases => new()
    {
        // Sprinting at 6 into an idle enemy at 2: the player's share is 20 × 6 / 8 = 15, the idle enemy deals nothing.
        { new(6, 0, 0), true, new(-2, 0, 0), false, 1f, new(90, 0, 0), Vector3.Zero },
        // Both sprinting: the enemy's share 20 × 2 / 8 = 5 along its own velocity, times its attack factor.
        { new(6, 0, 0), true, new(-2, 0, 0), true, 1.5f, new(90, 0, 0), new(-15, 0, 0) },
        // An idle player deals nothing, however fast it was moving.
        { new(6, 0, 0), false, new(0, 0, -2), true, 1f, Vector3.Zero, new(0, 0, -10) },
        // Falling fighters hit upwards: |vy| is used, the share goes by full 3D speed (5 of 5).
        { new(3, -4, 0), true, Vector3.Zero, true, 1f, new(60, 80, 0), Vector3.Zero },
        { new(0, 0, 0), false, new(0, -3, 4), true, 2f, Vector3.Zero, new(0, 120, 160) },
    };

    [Theory]
    [MemberData(nameof(KnockBackCases))]
    public void A_contact_splits_the_knock_back_between_the_fighters_by_their_speeds(
        Vector3 vp, bool playerSprinting, Vector3 ve, bool enemySprinting, float attackFactor, Vector3 toEnemy, Vector3 toPlayer)
    {
        Assert.True(Player.SplitKnockBack(vp, ve, 20f, playerSprinting, enemySprinting, attackFactor, out var e, out var p));
        Assert.True(Vector3.Distance(toEnemy, e) < 1e-3f, $"enemy got {e}, expected {toEnemy}");
        Assert.True(Vector3.Distance(toPlayer, p) < 1e-3f, $"player got {p}, expected {toPlayer}");
    }

    [Fact]
    public void Two_fighters_at_rest_exchange_nothing()
    {
        Assert.False(Player.SplitKnockBack(Vector3.Zero, Vector3.Zero, 20f, true, true, 1f, out var e, out var p));
        Assert.Equal(Vector3.Zero, e);
        Assert.Equal(Vector3.Zero, p);
    }
}
