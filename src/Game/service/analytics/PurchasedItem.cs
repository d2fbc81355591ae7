namespace Ortelo.HyperCasual;

/// <summary>A store purchase as the purchase callback reports it.</summary>
public sealed record PurchasedItem(string Id, decimal LocalizedPrice, string CurrencyCode, string PriceString);
