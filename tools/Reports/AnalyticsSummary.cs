/*
 * Turns one SQLite analytics database into a level funnel, sessions and ad totals. Read goes
 * through events, then attribution, then user_properties, and each pass adds its row times to one
 * shared list. Level numbers come from the order of events alone, with mutable LevelCounts tallies
 * that become FunnelLevel records at the end. SplitSessions then uses the launch times and the
 * shared list to find where each session ends.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Bumpfall.Reports;

/// <summary>
/// One level of the player funnel. Starts that neither cleared nor failed were left (the app was
/// closed or the level skipped). RetriesBeforeClear: for each clear, the fails on that level before it.
/// </summary>
public sealed record FunnelLevel(int Level, int Starts, int Clears, int Fails, double? MedianClearSeconds, double? MedianFailSeconds, IReadOnlyList<int> RetriesBeforeClear)
{
    /// <summary>
    /// With 5 starts, 1 clear and 3 fails, 1 start was left. The clamp keeps the count at zero when
    /// clears and fails outnumber the recorded starts.
    /// </summary>
    public int Left => Math.Max(0, Starts - Clears - Fails);

    public double? MedianRetriesBeforeClear => Stats.Median(RetriesBeforeClear.Select(r => (double)r));
}

public sealed record Session(DateTime Start, DateTime End)
{
    /// <summary>
    /// Zero when the launch is the session's only row, since its end is then its start.
    /// </summary>
    public double Seconds => (End - Start).TotalSeconds;
}

/// <summary>
/// The player funnel, sessions and ad impressions of one analytics.db (one player's device).
/// The level events carry no level number: a clear moves the player to the next level and a fail
/// keeps them on it, so levels are counted from the first start in the database (level 1).
/// A session begins at each attribution start (one per app launch) and ends at the last row before the next.
/// </summary>
public sealed class AnalyticsSummary
{
    public const string LevelStart = "level_start";
    public const string LevelEnd = "level_end";
    public const string LevelFail = "zq_level_fail";
    public const string SessionStartKind = "start";
    public const string AdRevenuePrefix = "ad_revenue:";

    public IReadOnlyList<FunnelLevel> Levels { get; }

    public IReadOnlyList<Session> Sessions { get; }

    /// <summary>Ad impressions per ad unit (or placement), most first.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> AdImpressions { get; }

    public double AdRevenue { get; }

    public int Events { get; }

    AnalyticsSummary(IReadOnlyList<FunnelLevel> levels, IReadOnlyList<Session> sessions, IReadOnlyList<KeyValuePair<string, int>> ads, double revenue, int events)
    {
        Levels = levels;
        Sessions = sessions;
        AdImpressions = ads;
        AdRevenue = revenue;
        Events = events;
    }

    public static AnalyticsSummary Read(string databasePath)
    {
        if (!File.Exists(databasePath)) throw new FileNotFoundException("no analytics database", databasePath);
        // Read-only mode keeps the report from changing the database, and without pooling the file
        // is released as soon as the connection is disposed.
        var builder = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();

        var levels = new List<LevelCounts>();
        int current = 0, events = 0;
        var times = new List<DateTime>();
        using (var command = connection.CreateCommand())
        {
            // Order matters here because each clear shifts the events after it to the next level;
            // id settles rows with equal times.
            command.CommandText = "SELECT time, name, params FROM events ORDER BY time, id";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                events++;
                times.Add(ParseTime(reader.GetString(0)));
                string name = reader.GetString(1);
                // Other events still count towards the total and extend sessions, but leave the
                // funnel alone.
                if (name is not (LevelStart or LevelEnd or LevelFail)) continue;
                while (levels.Count <= current) levels.Add(new LevelCounts());
                var at = levels[current];
                switch (name)
                {
                    case LevelStart:
                        at.Starts++;
                        break;
                    case LevelFail:
                        at.Fails++;
                        at.FailsSinceClear++;
                        // A fail without a usable level_time stays in Fails but adds nothing to
                        // the median time.
                        if (LevelTime(reader.GetString(2)) is double failed) at.FailSeconds.Add(failed);
                        break;
                    default:
                        at.Clears++;
                        // Must run before the reset below: fail, fail, clear stores 2, and a clear
                        // at the first try stores 0.
                        at.Retries.Add(at.FailsSinceClear);
                        at.FailsSinceClear = 0;
                        if (LevelTime(reader.GetString(2)) is double cleared) at.ClearSeconds.Add(cleared);
                        // The index only moves forward, so a level gets at most one clear. The
                        // next entry is made when another level event arrives, so a final clear
                        // leaves no empty level behind.
                        current++;
                        break;
                }
            }
        }

        var starts = new List<DateTime>();
        var ads = new Dictionary<string, int>(StringComparer.Ordinal);
        double revenue = 0;
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT time, kind, revenue, ad_unit, placement FROM attribution ORDER BY time, id";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var time = ParseTime(reader.GetString(0));
                string kind = reader.GetString(1);
                times.Add(time);
                if (kind == SessionStartKind) starts.Add(time);
                else if (kind.StartsWith(AdRevenuePrefix, StringComparison.Ordinal))
                {
                    // The ad unit wins over the placement, which is used only when the unit is
                    // NULL.
                    string unit = !reader.IsDBNull(3) ? reader.GetString(3) : !reader.IsDBNull(4) ? reader.GetString(4) : "unknown";
                    ads[unit] = ads.GetValueOrDefault(unit) + 1;
                    // An impression with NULL revenue is still counted above.
                    if (!reader.IsDBNull(2)) revenue += reader.GetDouble(2);
                }
            }
        }
        using (var command = connection.CreateCommand())
        {
            // No ordering is needed, as SplitSessions sorts the times.
            command.CommandText = "SELECT time FROM user_properties";
            using var reader = command.ExecuteReader();
            while (reader.Read()) times.Add(ParseTime(reader.GetString(0)));
        }

        var funnel = levels.Select((l, i) => new FunnelLevel(i + 1, l.Starts, l.Clears, l.Fails,
            Stats.Median(l.ClearSeconds), Stats.Median(l.FailSeconds), l.Retries)).ToList();
        // Equal counts are ordered by name, so the same data gives the same list.
        var adList = ads.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).ToList();
        return new AnalyticsSummary(funnel, SplitSessions(starts, times), adList, revenue, events);
    }

    /// <summary>
    /// Expects starts in ascending order, and changes both lists. With launches at 10:00 and 12:00
    /// and other rows at 09:50 and 10:20, the sessions are 09:50 to 09:50, 10:00 to 10:20 and 12:00
    /// to 12:00.
    /// </summary>
    static List<Session> SplitSessions(List<DateTime> starts, List<DateTime> times)
    {
        times.Sort();
        if (times.Count == 0) return [];
        // Rows before the first recorded launch (a trimmed database) make a session of their own.
        if (starts.Count == 0 || times[0] < starts[0]) starts.Insert(0, times[0]);
        var sessions = new List<Session>();
        for (int i = 0; i < starts.Count; i++)
        {
            DateTime? next = i + 1 < starts.Count ? starts[i + 1] : null;
            // The window includes its own start but not the next one. Two launches at the same
            // time leave the first window empty, so the default gives it zero length.
            var end = times.Where(t => t >= starts[i] && (next == null || t < next)).DefaultIfEmpty(starts[i]).Max();
            sessions.Add(new Session(starts[i], end));
        }
        return sessions;
    }

    /// <summary>
    /// Text without an offset is read as UTC and text with one is converted, so times from the
    /// three tables compare directly. Unreadable text throws.
    /// </summary>
    static DateTime ParseTime(string text)
        => DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);

    static double? LevelTime(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            // The object check comes first because TryGetProperty throws on other kinds of JSON
            // value. A missing or non-numeric level_time gives null, as malformed JSON does below.
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("level_time", out var t) && t.ValueKind == JsonValueKind.Number
                ? t.GetDouble() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Running tallies for one level; FailsSinceClear only feeds Retries and is not reported
    /// itself.
    /// </summary>
    sealed class LevelCounts
    {
        public int Starts, Clears, Fails, FailsSinceClear;
        public readonly List<double> ClearSeconds = new(), FailSeconds = new();
        public readonly List<int> Retries = new();
    }
}
