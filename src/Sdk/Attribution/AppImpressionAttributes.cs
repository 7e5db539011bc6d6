namespace Rollway.Sdk.Attribution;

/// <summary>One ad impression as the attribution SDK records it. Money is in US dollars.</summary>
public sealed class AppImpressionAttributes
{
    /// <summary>The network that served the ad.</summary>
    public string ad_platform = "";

    /// <summary>The mediation layer that chose the network.</summary>
    public string mediation_platform = "";

    public string ad_appid = "";

    /// <summary>The ad unit or placement that showed the ad.</summary>
    public string ad_id = "";

    /// <summary>0 for a rewarded ad.</summary>
    public int ad_type;

    /// <summary>Revenue per thousand impressions.</summary>
    public double ad_ecpm;

    public string currency_type = "";

    public bool is_rendered;

    public Dictionary<string, object>? customProperties;

    public string checkId = "";
}
