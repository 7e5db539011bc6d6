namespace Rollway.Sdk.IronSource;

/// <summary>What an impression-data event reports; revenue, in US dollars, may be missing. The auction identifies the impression.</summary>
public sealed record ImpressionData(
    string AdNetwork,
    string InstanceName,
    string InstanceId,
    string AdFormat,
    string Placement,
    double? Revenue,
    string? AuctionId = null);
