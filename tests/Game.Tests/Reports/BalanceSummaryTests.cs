/*
 * Checks the figures and the CSV text that BalanceSummary derives from a fixed set of attempts,
 * without files or a running game.
 */
using Bumpfall.Reports;

namespace Bumpfall.Game.Tests.Reports;

public sealed class BalanceSummaryTests
{
    /// <summary>
    /// Levels and seeds are deliberately mixed, so a result that merely kept the input order would
    /// fail.
    /// </summary>
    static readonly BalanceAttempt[] attempts =
    [
        new(1, "Level_02", 2, false, 4.5, "hit by runaway"),
        new(0, "Level_01", 1, true, 3.0, ""),
        new(0, "Level_01", 2, true, 5.0, ""),
        new(0, "Level_01", 3, false, 60.0, "timeout"),
        new(1, "Level_02", 1, false, 9.25, "walked off"),
        new(1, "Level_02", 3, false, 7.0, "hit by runaway"),
        new(0, "Level_01", 4, true, 9.0, ""),
        new(0, "Level_01", 5, true, 4.0, ""),
    ];

    [Fact]
    public void Levels_get_their_clear_rate_and_the_median_of_the_cleared_attempts_only()
    {
        var s = new BalanceSummary(attempts);

        // Level_01 was cleared in 3, 5, 9 and 4 s, so the median is (4 + 5) / 2 = 4.5; the 60 s
        // timeout stays out. Four of five gives 0.8. Level_02 has no clear, hence null and not 0.
        Assert.Equal([(0, "Level_01", 5, 4, 0.8, (double?)4.5), (1, "Level_02", 3, 0, 0.0, null)],
            s.Levels.Select(l => (l.Level, l.Name, l.Attempts, l.Clears, l.ClearRate, l.MedianClearSeconds)));
        Assert.Equal([new KeyValuePair<string, int>("hit by runaway", 2), new("timeout", 1), new("walked off", 1)], s.FallsByCause);
    }

    [Fact]
    public void Csv_is_in_level_and_seed_order_and_quotes_a_name_with_a_comma()
    {
        string csv = BalanceSummary.Csv([attempts[0], attempts[4], new(0, "Arena, big", 7, true, 12.3456, "")]);

        // Seconds are rounded to three decimals, 12.3456 to 12.346, and seeds 2 and 1 come out as
        // 1 and 2.
        Assert.Equal(
            "level,name,seed,cleared,seconds,cause\n" +
            "0,\"Arena, big\",7,1,12.346,\n" +
            "1,Level_02,1,0,9.250,walked off\n" +
            "1,Level_02,2,0,4.500,hit by runaway\n", csv);
    }
}
