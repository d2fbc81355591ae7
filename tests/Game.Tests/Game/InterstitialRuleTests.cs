namespace Bumpfall.Game.Tests.Game;

public sealed class InterstitialRuleTests
{
    // Default settings: the first three levels are spared, 60 s after a clear, 120 s after a fail.
    [Theory]
    [InlineData(Level.StateType.Cleared, 0, null)]
    [InlineData(Level.StateType.Cleared, 1, null)]
    [InlineData(Level.StateType.Cleared, 2, 60f)]
    [InlineData(Level.StateType.Cleared, 3, 60f)]
    [InlineData(Level.StateType.Failed, 0, null)]
    [InlineData(Level.StateType.Failed, 1, null)]
    [InlineData(Level.StateType.Failed, 2, null)]
    [InlineData(Level.StateType.Failed, 3, 120f)]
    [InlineData(Level.StateType.None, 5, null)]
    public void An_attempt_follows_a_result_only_past_the_spared_levels(Level.StateType result, int levelIndex, float? interval)
        => Assert.Equal(interval, Main.InterstitialInterval(result, levelIndex, new GameSettings()));
}
