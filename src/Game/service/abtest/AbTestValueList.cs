/*
 * Looks up the stored group text by slot, checks that it belongs to the asked test, and converts
 * what follows the prefix. The string, bool and int readers go through TryGetTestGroupStringValue,
 * so a missing slot and a slot held by another test both fall back to a default. Which default
 * applies depends on the overload: an entry alone offers its first declared value, and an explicit
 * default takes its place.
 */
using System.Globalization;

namespace Ortelo.HyperCasual;

/// <summary>Typed reads of the stored A/B values (prefix + "_" + value by slot).</summary>
public sealed class AbTestValueList
{
    readonly IReadOnlyList<string>? values;

    public AbTestValueList(IReadOnlyList<string>? values) => this.values = values;

    public string? GetTestGroupRawValue(int index)
        => values == null || index < 0 || index >= values.Count ? null : values[index];

    public bool TryGetTestGroupStringValue(out string? value, int index, string prefix)
    {
        string? raw = GetTestGroupRawValue(index);
        // The underscore belongs to the match: prefix speed takes fast from speed_fast but refuses
        // speedup_fast. A raw speed_ succeeds with an empty string.
        string head = prefix + "_";
        if (raw != null && raw.StartsWith(head, StringComparison.Ordinal))
        {
            value = raw.Substring(head.Length);
            return true;
        }
        value = null;
        return false;
    }

    public bool HasTestGroupValue(AbTestEntry entry) => TryGetTestGroupStringValue(out _, entry.index, entry.prefix);

    public string? GetTestGroupStringValue(int index, string prefix, string? defaultValue)
        => TryGetTestGroupStringValue(out var v, index, prefix) ? v : defaultValue;

    public string? GetTestGroupStringValue(AbTestEntry entry)
        => GetTestGroupStringValue(entry.index, entry.prefix, entry.values.Length > 0 ? entry.values[0] : null);

    public string? GetTestGroupStringValue(AbTestEntry entry, string? defaultValue)
        => GetTestGroupStringValue(entry.index, entry.prefix, defaultValue);

    public bool GetTestGroupBoolValue(int index, string prefix, bool defaultValue)
        => ToBool(GetTestGroupStringValue(index, prefix, null), defaultValue);

    /// <summary>
    /// For an entry made by CreateBool an unassigned test reads true, because its first value is
    /// on. The false passed here applies only to text that is neither on nor off, or to an entry
    /// without values.
    /// </summary>
    public bool GetTestGroupBoolValue(AbTestEntry entry) => ToBool(GetTestGroupStringValue(entry), false);

    /// <summary>
    /// Null keeps the entry's first value out, so defaultValue decides.
    /// </summary>
    public bool GetTestGroupBoolValue(AbTestEntry entry, bool defaultValue)
        => ToBool(GetTestGroupStringValue(entry.index, entry.prefix, null), defaultValue);

    public int GetTestGroupIntValue(int index, string prefix, int defaultValue)
        => ToInt(GetTestGroupStringValue(index, prefix, null), defaultValue);

    public int GetTestGroupIntValue(AbTestEntry entry) => ToInt(GetTestGroupStringValue(entry), 0);

    public int GetTestGroupIntValue(AbTestEntry entry, int defaultValue)
        => ToInt(GetTestGroupStringValue(entry.index, entry.prefix, null), defaultValue);

    public static bool ToBool(string? value, bool defaultValue)
    {
        if (string.IsNullOrEmpty(value)) return defaultValue;
        string lower = value.ToLowerInvariant();
        if (lower == "on") return true;
        if (lower == "off") return false;
        return defaultValue;
    }

    /// <summary>
    /// Only a leading sign is allowed: -5 parses, while spaces, 1,000 or a number beyond int give
    /// the default.
    /// </summary>
    public static int ToInt(string? value, int defaultValue)
    {
        if (string.IsNullOrEmpty(value)) return defaultValue;
        return int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;
    }
}
