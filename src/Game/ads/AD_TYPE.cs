namespace Quenlo.Monetization;

/// <summary>The ad networks.</summary>
public enum AD_TYPE
{
    ADMOB = 0,
    APPLOVIN = 1,
    IRONSOURCE = 2,
}

/// <summary>The network tried first and the one tried when it has no ad or fails to show (they may be the same).</summary>
public readonly record struct AD_Type(AD_TYPE Main_Ad, AD_TYPE Fallback_Ad);
