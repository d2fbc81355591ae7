namespace Bumpfall.Services;

/// <summary>What the ad network tells about an advertisement in its callbacks.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string NetworkName, string? Placement, double Revenue);
