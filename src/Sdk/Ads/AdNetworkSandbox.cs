using System.Globalization;

namespace Rollway.Sdk.Ads;

/// <summary>
/// How one ad network's stand-in behaves: load latency, fill rate and the kinds of failure it
/// reports, how often a show fails, the ad's length, the eCPM it pays, and injected faults. Read from
/// the network's section of "ads.networks" in the sandbox file; tests change the properties freely.
/// </summary>
public sealed class AdNetworkSandbox
{
    private static readonly AdLoadErrorKind[] DefaultFailures = [AdLoadErrorKind.NoFill, AdLoadErrorKind.NetworkError, AdLoadErrorKind.Timeout];

    private readonly AdsSandbox _ads;
    private volatile AdFault _faults;
    private int _loads;
    private int _shows;
    private int _rewardsEarned;

    internal AdNetworkSandbox(AdsSandbox ads, string name, SandboxSection settings, double defaultEcpm)
    {
        _ads = ads;
        Name = name;
        LoadLatencySeconds = settings.Seconds("loadLatencySeconds", 1.0);
        FillRate = settings.Fraction("fillRate", 0.9);
        Failures = settings.Choices("failureKinds", DefaultFailures);
        ShowFailRate = settings.Fraction("showFailRate", 0.0);
        AdLengthSeconds = settings.Seconds("adLengthSeconds", 5.0);
        if (AdLengthSeconds <= 0)
        {
            settings.Log.Warning($"Sandbox setting {settings.Name}.adLengthSeconds should be above 0; using 5");
            AdLengthSeconds = 5.0;
        }
        EcpmUsd = settings.Amount("ecpmUsd", defaultEcpm);
        _faults = (AdFault)settings.Choices<AdFault>("faults", []).Aggregate(0, static (all, f) => all | (int)f);
    }

    /// <summary>The network's name as the ad shows it.</summary>
    public string Name { get; }

    /// <summary>Mean real seconds a load takes (each load draws from half to one and a half times it).</summary>
    public double LoadLatencySeconds { get; set; }

    /// <summary>Share of online loads that get an ad.</summary>
    public double FillRate { get; set; }

    /// <summary>The failures an unfilled load reports, drawn evenly; empty means "no fill".</summary>
    public AdLoadErrorKind[] Failures { get; set; }

    /// <summary>Share of shows that fail to display.</summary>
    public double ShowFailRate { get; set; }

    /// <summary>Seconds an ad plays before it can be closed with its reward.</summary>
    public double AdLengthSeconds { get; set; }

    /// <summary>US dollars per thousand impressions.</summary>
    public double EcpmUsd { get; set; }

    public AdFault Faults
    {
        get => _faults;
        set => _faults = value;
    }

    /// <summary>Loads asked for so far.</summary>
    public int Loads => Volatile.Read(ref _loads);

    /// <summary>Ads put on screen so far.</summary>
    public int Shows => Volatile.Read(ref _shows);

    /// <summary>Shows whose countdown ended, so their reward was earned.</summary>
    public int RewardsEarned => Volatile.Read(ref _rewardsEarned);

    public bool Has(AdFault fault) => (_faults & fault) != 0;

    internal AdsSandbox Ads => _ads;

    /// <summary>Throws as a broken SDK would, when told to.</summary>
    internal void ThrowIfFaulty(string operation)
    {
        if (Has(AdFault.SdkException))
            throw new InvalidOperationException($"{Name} SDK: internal error in {operation}");
    }

    /// <summary>Draws one load's latency and outcome; offline loads fail with a network error.</summary>
    internal (double Latency, AdLoadFailure? Failure) DrawLoad()
    {
        Interlocked.Increment(ref _loads);
        var latency = LoadLatencySeconds * (0.5 + _ads.NextDouble());
        if (!_ads.Online)
            return (latency * 0.25, new AdLoadFailure(AdLoadErrorKind.NetworkError, "Network error: the device is offline"));
        if (_ads.NextDouble() < FillRate)
            return (latency, null);
        var kinds = Failures;
        var kind = kinds.Length == 0 ? AdLoadErrorKind.NoFill : kinds[_ads.NextInt(kinds.Length)];
        return (latency, AdLoadFailure.Of(kind));
    }

    internal bool DrawShowFailure() => ShowFailRate > 0 && _ads.NextDouble() < ShowFailRate;

    /// <summary>What one impression earned in US dollars: the eCPM over a thousand, give or take a fifth.</summary>
    internal double DrawRevenue() => Math.Max(0, EcpmUsd / 1000.0 * (0.8 + 0.4 * _ads.NextDouble()));

    internal void CountShow() => Interlocked.Increment(ref _shows);

    internal void CountReward() => Interlocked.Increment(ref _rewardsEarned);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}: fill {1}, latency {2} s", Name, FillRate, LoadLatencySeconds);
}
