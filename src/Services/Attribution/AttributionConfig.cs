/*
 * LocalAttribution.Start keeps this, and its tick passes the report to the callback, if any.
 */
namespace Bumpfall.Services;

public sealed record AttributionConfig(string? AppToken, string Environment, Action<AttributionReport>? OnAttributionChanged);
