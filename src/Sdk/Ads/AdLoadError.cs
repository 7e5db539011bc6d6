namespace Rollway.Sdk.Ads;

/// <summary>Why a stand-in could not fill an ad request.</summary>
public enum AdLoadErrorKind
{
    InvalidRequest = 1,
    NetworkError = 2,
    NoFill = 3,
    Timeout = 4,
}

/// <summary>The code and text of a failed load, in the words every network stand-in shares.</summary>
public readonly record struct AdLoadFailure(AdLoadErrorKind Kind, string Message)
{
    public int Code => (int)Kind;

    public static AdLoadFailure Of(AdLoadErrorKind kind) => new(kind, kind switch
    {
        AdLoadErrorKind.InvalidRequest => "Invalid request: the ad unit is not known",
        AdLoadErrorKind.NetworkError => "Network error: the ad server could not be reached",
        AdLoadErrorKind.NoFill => "No fill: no ad is available for this request",
        _ => "Timeout: the ad server did not answer in time",
    });
}
