/*
 * Supplies ad and attribution keys from a JSON file that is read once, in the constructor.
 * AdKeys.InstantiateDerivative finds this class by reflection, so it needs its public
 * parameterless constructor. Each overridden property looks up its own name in the loaded
 * dictionary, and a key without a usable value reads as null.
 */
using System.Text.Json;
using Ortelo;

/// <summary>
/// The product's key set. The values are product configuration in content/ProductConfig.json,
/// never text in the code; with the file missing every key is none (no ads, no attribution).
/// </summary>
public sealed class AdKeysVexabout : AdKeys
{
    public const string ConfigFileName = "ProductConfig.json";

    readonly Dictionary<string, string> values;

    public AdKeysVexabout()
    {
        values = ReadConfig(Path.Combine(Resources.Root, ConfigFileName));
    }

    /// <summary>
    /// The property names double as the JSON keys, so renaming one here also means renaming it in
    /// the configuration file and in the base class.
    /// </summary>
    public override string? MaxInterstitialAdUnitId => Get(nameof(MaxInterstitialAdUnitId));
    public override string? MaxRewardedAdUnitId => Get(nameof(MaxRewardedAdUnitId));
    public override string? MaxBannerAdUnitId => Get(nameof(MaxBannerAdUnitId));
    public override string? AdjustAppToken => Get(nameof(AdjustAppToken));
    public override string? AdjustEngagementEventToken => Get(nameof(AdjustEngagementEventToken));
    public override string? AdjustLevelEndEventToken => Get(nameof(AdjustLevelEndEventToken));
    public override string? AdjustLevelLoopEventToken => Get(nameof(AdjustLevelLoopEventToken));
    public override string? AdjustLevelStartEventToken => Get(nameof(AdjustLevelStartEventToken));

    /// <summary>
    /// An empty string in the file counts as no key, so callers need to test only for null.
    /// </summary>
    string? Get(string key) => values.TryGetValue(key, out var v) && v.Length > 0 ? v : null;

    /// <summary>
    /// Returns an empty dictionary, not null, when the file is missing, unreadable or not a JSON
    /// object.
    /// </summary>
    internal static Dictionary<string, string> ReadConfig(string path)
    {
        // Keys match by exact case.
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return result;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Product configuration '{path}': the top level must be an object; no keys are used.");
                return result;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // If a name occurs twice, the later string wins. A JSON null is skipped without an
                // error, while a number, for example, is logged and ignored.
                if (p.Value.ValueKind == JsonValueKind.String) result[p.Name] = p.Value.GetString()!;
                else if (p.Value.ValueKind != JsonValueKind.Null) Log.Error($"Product configuration '{path}': key '{p.Name}' is not a string; it is ignored.");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Product configuration '{path}' is unreadable ({e.Message}); no keys are used.");
            result.Clear();
        }
        return result;
    }
}
