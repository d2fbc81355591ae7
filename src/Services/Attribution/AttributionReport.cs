/*
 * Init-only data that LocalAttribution builds once per start, filling just the network and tracker
 * fields; the others stay null, except Adid.
 */
namespace Bumpfall.Services;

/// <summary>The attribution as the SDK reports it.</summary>
public sealed class AttributionReport
{
    /// <summary>
    /// Each new report draws its own random id of 32 hex digits unless the initializer sets one;
    /// repeated requests get the same instance, so the id holds until the next start.
    /// </summary>
    public string? Adid { get; init; } = Guid.NewGuid().ToString("N");
    public string? Network { get; init; }
    public string? Adgroup { get; init; }
    public string? Campaign { get; init; }
    public string? Creative { get; init; }
    public string? ClickLabel { get; init; }
    public string? TrackerName { get; init; }
    public string? TrackerToken { get; init; }
    public string? CostType { get; init; }
    public double? CostAmount { get; init; }
    public string? CostCurrency { get; init; }
    public string? FbInstallReferrer { get; init; }
}
