namespace Rollway.Sdk.AppLovin;

/// <summary>What a shown ad reports with its revenue event; revenue is in US dollars.</summary>
public sealed record MaxAdInfo(
    string AdUnitIdentifier,
    string AdFormat,
    string NetworkName,
    string NetworkPlacement,
    string Placement,
    double Revenue,
    string RevenuePrecision = "exact");
