namespace Rollway.Sdk.Consent;

public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}

/// <summary>What the player picked on the consent form.</summary>
public enum ConsentChoice
{
    None = 0,
    Consent = 1,
    DoNotConsent = 2,
}

/// <summary>The parameters of a consent-information update.</summary>
public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }
}

/// <summary>An error of the consent step: its code and message.</summary>
public sealed record FormError(int ErrorCode, string Message);
