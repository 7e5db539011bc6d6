namespace Rollway.Sdk.AdMob;

/// <summary>What one mediation adapter reported while an ad was loaded: which ad source it asked.</summary>
public sealed class AdapterResponseInfo(string adapterClassName, string adSourceId, string adSourceName, string adSourceInstanceName, long latencyMillis)
{
    public string AdapterClassName { get; } = adapterClassName;

    public string AdSourceId { get; } = adSourceId;

    public string AdSourceName { get; } = adSourceName;

    public string AdSourceInstanceName { get; } = adSourceInstanceName;

    public long LatencyMillis { get; } = latencyMillis;

    public override string ToString() =>
        $"{{ Adapter: {AdapterClassName}, AdSourceName: {AdSourceName}, AdSourceId: {AdSourceId}, Instance: {AdSourceInstanceName}, Latency: {LatencyMillis} ms }}";
}

/// <summary>How an ad was loaded: the response's identifier, the adapter that served it and every adapter asked.</summary>
public sealed class ResponseInfo(string responseId, AdapterResponseInfo? loadedAdapter, IReadOnlyList<AdapterResponseInfo> adapterResponses)
{
    public string GetResponseId() => responseId;

    public AdapterResponseInfo? GetLoadedAdapterResponseInfo() => loadedAdapter;

    public IReadOnlyList<AdapterResponseInfo> GetAdapterResponses() => adapterResponses;

    public string GetMediationAdapterClassName() => loadedAdapter?.AdapterClassName ?? "";

    public override string ToString() =>
        $"{{ ResponseId: {responseId}, Loaded: {loadedAdapter?.ToString() ?? "none"}, Adapters: [{string.Join(", ", adapterResponses)}] }}";
}

/// <summary>What revenue tracking reads from a shown ad: its ad unit and the response that loaded it.</summary>
public interface IPaidAd
{
    string GetAdUnitID();

    ResponseInfo? GetResponseInfo();
}
