using System.Globalization;
using System.Text;

namespace Bumpfall.Reports;

/// <summary>One bot attempt: Cause names why it failed ("walked off", "hit by normal", "timeout"); empty when cleared.</summary>
public readonly record struct BalanceAttempt(int Level, string LevelName, int Seed, bool Cleared, double Seconds, string Cause);

public sealed record BalanceLevel(int Level, string Name, int Attempts, int Clears, double? MedianClearSeconds)
{
    public double ClearRate => Attempts == 0 ? 0 : (double)Clears / Attempts;
}

/// <summary>Clear rate and median clear time per level, and falls by cause, over a balancer run.</summary>
public sealed class BalanceSummary
{
    public IReadOnlyList<BalanceLevel> Levels { get; }

    /// <summary>Failed attempts per cause, most frequent first.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> FallsByCause { get; }

    public BalanceSummary(IEnumerable<BalanceAttempt> attempts)
    {
        var all = attempts.ToList();
        Levels = all.GroupBy(a => a.Level).OrderBy(g => g.Key)
            .Select(g => new BalanceLevel(g.Key, g.First().LevelName, g.Count(), g.Count(a => a.Cleared),
                Stats.Median(g.Where(a => a.Cleared).Select(a => a.Seconds))))
            .ToList();
        FallsByCause = all.Where(a => !a.Cleared).GroupBy(a => a.Cause)
            .Select(g => new KeyValuePair<string, int>(g.Key, g.Count()))
            .OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>level,name,seed,cleared,seconds,cause; one line per attempt, in level and seed order.</summary>
    public static string Csv(IEnumerable<BalanceAttempt> attempts)
    {
        var sb = new StringBuilder("level,name,seed,cleared,seconds,cause\n");
        foreach (var a in attempts.OrderBy(a => a.Level).ThenBy(a => a.Seed))
        {
            sb.Append(CultureInfo.InvariantCulture, $"{a.Level},{CsvField(a.LevelName)},{a.Seed},{(a.Cleared ? 1 : 0)},{a.Seconds:0.000},{CsvField(a.Cause)}\n");
        }
        return sb.ToString();
    }

    static string CsvField(string text)
        => text.IndexOfAny([',', '"', '\n']) >= 0 ? "\"" + text.Replace("\"", "\"\"") + "\"" : text;
}
