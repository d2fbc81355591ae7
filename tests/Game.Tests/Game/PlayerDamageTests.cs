namespace Bumpfall.Game.Tests.Game;

/// <summary>Hits on the player in the shipped level: the limp time they give and the window that ignores a second hit.</summary>
public sealed class PlayerDamageTests : IDisposable
{
    readonly GameFixture fx = new();

    public void Dispose() => fx.Dispose();

    // Limp time is 1e-4 × |impulse|², clamped to 0.3–0.6 s: a 60 hit gives 0.36 s, a 75 hit 0.5625 s.
    [Theory]
    [InlineData(0, 0.36f)]     // same step: the second hit is ignored
    [InlineData(3, 0.31f)]     // 0.05 s later: still inside the 0.1 s window, the first hit runs down
    [InlineData(12, 0.5625f)]  // 0.2 s later: the window is over and the harder hit counts
    public void A_second_hit_inside_the_damage_interval_is_ignored(int framesBetween, float expectedLimp)
    {
        fx.Open();
        var player = fx.Level.Player!;
        player.OnDamage(new Vector3(60, 0, 0));
        fx.Host.Run(framesBetween);
        player.OnDamage(new Vector3(0, 0, 75));
        Assert.Equal(expectedLimp, player.DamageMotionCountDown, 2);
    }
}
