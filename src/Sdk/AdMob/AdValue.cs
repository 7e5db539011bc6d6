namespace Rollway.Sdk.AdMob;

/// <summary>What one ad impression earned, as the network reports it: an integer in millionths of the currency unit.</summary>
public sealed class AdValue
{
    public enum PrecisionType
    {
        Unknown = 0,
        Estimated = 1,
        PublisherProvided = 2,
        Precise = 3,
    }

    public PrecisionType Precision { get; set; }

    /// <summary>Millionths of the currency unit.</summary>
    public long Value { get; set; }

    public string CurrencyCode { get; set; } = "USD";
}
