/*
 * Builds a whole ads scene for tests and steps it so that results depend less on thread timing.
 * The constructor sets up the simulated services, lets the caller change them, then loads the
 * scene with its managers. A test can then call StartAndLoad, send a Request through the facade
 * and read its Outcome, the notices or the outbox. Frames should be stepped through this class and
 * not the harness, because its Step first waits for background work.
 */
using Quenlo.MMP;
using Quenlo.Monetization;
using Rollway.Engine;
using Rollway.Engine.Testing;
using Rollway.Sdk;
using Rollway.Sdk.Analytics;
using Rollway.Sdk.Consent;
using VelmoraAssets.AdMob;
using VelmoraAssets.AppLovin;
using VelmoraAssets.Firebase;
using VelmoraAssets.IronSource;
using VelmoraAssets.Networking;
using MaxRewardedAd = VelmoraAssets.AppLovin.RewardedAd;

namespace Rollway.Game.Tests.Ads;

/// <summary>
/// A headless game with the whole ads subsystem: a connectivity probe against a loopback page,
/// analytics that start at once, the three network managers with their containers (their first
/// automatic loads bound after start-up) and the facade. Ads load in a tenth of a second, always
/// fill and end at once; consent is already obtained unless a test says otherwise.
/// </summary>
internal sealed class AdWorld : IDisposable
{
    private readonly LoopbackServer _server = new();

    /// <summary>
    /// Null networks mean AdMob and then AppLovin, null units mean three AdMob units, and null
    /// consent leaves the sandbox's own status alone. The excluded flags match the units by
    /// position, so that array needs at least as many entries as there are units. Without a data
    /// folder the harness is created as persistent; otherwise it is given the folder.
    /// </summary>
    public AdWorld(AD_Type? networks = null, ConsentStatus? consent = ConsentStatus.Obtained, int memoryMb = 4096,
        string[]? admobUnits = null, bool[]? excluded = null, Action<AdWorld>? configure = null, bool allAds = true, string? dataDirectory = null)
    {
        // Reachability is read through a lambda, so a test can change the property while the game
        // runs and the device reports the new value.
        Harness = new EngineHarness(device: new DeviceOptions
        {
            ReachabilityOverride = () => Reachability,
            SystemMemoryMegabytesOverride = memoryMb,
        }, persistent: dataDirectory is null, dataDirectory: dataDirectory);
        Sandbox = ServiceSandbox.For(Harness.Runtime);
        Sandbox.Analytics.StartupLatencySeconds = 0;
        Sandbox.RemoteConfig.FetchLatencySeconds = 0;
        Sandbox.RemoteConfig.Server = null;
        Sandbox.Messaging.RegistrationLatencySeconds = 0;
        Sandbox.Attribution.InitLatencySeconds = 0;
        Sandbox.Attribution.AttributionLatencySeconds = 0;
        Sandbox.Ads.HeadlessTimeFactor = 0;
        Sandbox.Ads.Reseed(7);
        foreach (var network in new[] { Sandbox.Ads.AdMob, Sandbox.Ads.AppLovin, Sandbox.Ads.IronSource })
        {
            network.LoadLatencySeconds = 0.1;
            network.FillRate = 1;
            network.ShowFailRate = 0;
        }
        if (consent is { } status)
            Sandbox.Consent.Status = status;
        Sandbox.Consent.LatencySeconds = 0;
        Sandbox.Consent.HeadlessChoice = ConsentChoice.None;
        // Runs after the defaults, so it can override them, and before the scene loads, so the
        // manager properties are still null here.
        configure?.Invoke(this);

        Harness.LoadScene("Ads", _ =>
        {
            Firebase = new GameObject("Firebase").AddComponent<FirebaseManager>();
            Firebase.DefaultValues = [new FirebaseManager.DefaultValue(AdsManager.ALL_ADS_KEY, allAds ? "true" : "false", FirebaseManager.DefaultValue.ValueType.Bool)];
            var attribution = new GameObject("SolarEngine").AddComponent<SolarEngineManager>();
            attribution.AppKey = "test-key";
            Detector = new GameObject("Connection").AddComponent<ConnectionDetector>();
            Detector.ProbeAddress = _server.Address;
            Detector.NetworkCheckDelay = 30f;

            var admob = new GameObject("AdMob");
            AdMobInit = new GameObject("Init", admob.Transform).AddComponent<AdMobInitialization>();
            AdMobContainer = new GameObject("Rewarded", admob.Transform).AddComponent<RewardeddAd>();
            var ids = admobUnits ?? ["unit-a", "unit-b", "unit-c"];
            AdMobContainer.RewardedAdUnits = [.. ids.Select((id, i) => new RewardeddAd.RewardedAdUnit { AdUnitID = id, ExcludeFromAutoplay = excluded is not null && excluded[i] })];
            // The event binds to a method of the container, so the container has to be created
            // first.
            AdMobInit._OnInitializedEvents = [new(0f, new GameEvent(AdMobContainer.LoadRewardedAdAuto))];
            AdMob = admob.AddComponent<AdManager>();
            AdMob.MinimumRamRequired = 1024;
            AdMob.LoadRequestsDelay = 0.5f;
            // All three managers raise the same counter, so Notices tells how many notices came
            // but not from which network.
            AdMob._onAdNotAvailable.AddListener(() => Notices++);

            var max = new GameObject("AppLovin");
            var maxInit = new GameObject("Init", max.Transform).AddComponent<AppLovinInitialization>();
            MaxContainer = new GameObject("Rewarded", max.Transform).AddComponent<MaxRewardedAd>();
            MaxContainer.RewardedAdUnits = [new("max-a"), new("max-b")];
            maxInit._OnInitializedEvents = [new(0f, new GameEvent(MaxContainer.LoadRewardedAdAuto))];
            Max = max.AddComponent<ApplovinManager>();
            Max._onAdNotAvailable.AddListener(() => Notices++);

            LevelPlay = new GameObject("ironSource").AddComponent<IronSourceManager>();
            LevelPlay.AppKey = "ls-key";
            LevelPlay.MinimumRamRequired = 1024;
            LevelPlay._onAdNotAvailable.AddListener(() => Notices++);

            Facade = new GameObject("Ads").AddComponent<AdsManager>();
            Facade.RVD_Type = networks ?? new AD_Type(AD_TYPE.ADMOB, AD_TYPE.APPLOVIN);
        });
    }

    public EngineHarness Harness { get; }

    public ServiceSandbox Sandbox { get; }

    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public FirebaseManager Firebase { get; private set; } = null!;

    public ConnectionDetector Detector { get; private set; } = null!;

    public AdMobInitialization AdMobInit { get; private set; } = null!;

    public RewardeddAd AdMobContainer { get; private set; } = null!;

    public AdManager AdMob { get; private set; } = null!;

    public MaxRewardedAd MaxContainer { get; private set; } = null!;

    public ApplovinManager Max { get; private set; } = null!;

    public IronSourceManager LevelPlay { get; private set; } = null!;

    public AdsManager Facade { get; private set; } = null!;

    /// <summary>Not-available notices raised by the three managers.</summary>
    public int Notices { get; set; }

    public string[] Messages => Harness.Messages;

    public LogLine[] Warnings => Array.FindAll(Harness.LogLines, l => l.Level == LogLevel.Warning);

    /// <summary>Names of the analytics events in the outbox, in order.</summary>
    public string[] SentEvents => [.. Records(OutboxRecord.AnalyticsSource).Select(r => r.Name)];

    public OutboxRecord[] Records(string source) => [.. Sandbox.Outbox.ReadAll().Where(r => r.Source == source)];

    public bool AllStarted => AdMob.Initialized && Max.Initialized && LevelPlay.Initialized && Detector.Available;

    /// <summary>Steps one frame after the services' worker-thread work and the probe in flight have ended.</summary>
    public void Step()
    {
        // Wait returns false after 20 s of real time, which fails the test with a message instead
        // of hanging it. Finishing the work first makes its results ready for the coming frame,
        // however fast the machine is.
        if (Detector.PendingProbe is { } probe)
            Assert.True(probe.Wait(TimeSpan.FromSeconds(20)), "the probe request did not end");
        Assert.True(Sandbox.Ads.InFlight().Wait(TimeSpan.FromSeconds(20)), "the stand-ins' callbacks did not end");
        Harness.Step();
    }

    public void StepUntil(Func<bool> condition, int maxFrames = 3000)
    {
        // The condition is tested before each frame, so one that is already true costs no frame.
        // It is evaluated again for the assertion and should therefore have no side effects.
        for (var i = 0; i < maxFrames && !condition(); i++)
            Step();
        Assert.True(condition(), "the condition did not come true");
    }

    public void StepSeconds(float seconds)
    {
        // Measured in unscaled time, so it also ends while the game is paused. The last frame may
        // go a little past the end.
        var end = Harness.Runtime.Time.UnscaledTime + seconds;
        while (Harness.Runtime.Time.UnscaledTime < end)
            Step();
    }

    /// <summary>Steps until every network has started and has a rewarded ad ready.</summary>
    public void StartAndLoad()
    {
        StepUntil(() => AllStarted && AdMob.IsRewardedAvailable() && Max.IsRewardedAvailable() && Rewarded.Ready);
    }

    /// <summary>One request through the facade with counting callbacks; steps until its ad has gone.</summary>
    public Outcome Request(int frames = 30)
    {
        var outcome = new Outcome(Environment.CurrentManagedThreadId);
        Facade.ShowRewarded(-1, true, outcome.Success, outcome.Close, outcome.Fail, outcome.Reward);
        // The frame count is fixed and the loop does not watch the ad, so a test with longer ads
        // has to pass a larger number.
        for (var i = 0; i < frames; i++)
            Step();
        return outcome;
    }

    public void Dispose()
    {
        // The game goes first, so that it is not left running against a server already closed.
        Harness.Dispose();
        _server.Dispose();
    }

    /// <summary>How often each callback of one request ran, and whether any ran off the main thread.</summary>
    public sealed class Outcome(int mainThread)
    {
        /// <summary>
        /// Plain fields, because Count takes them by reference, which a property would not allow.
        /// </summary>
        public int Successes, Closes, Fails, Rewards;
        public bool OffMainThread;

        private void Count(ref int counter)
        {
            counter++;
            // The flag stays set once a single callback has run on another thread, even if later
            // ones run on the main thread.
            OffMainThread |= Environment.CurrentManagedThreadId != mainThread;
        }

        public void Success() => Count(ref Successes);
        public void Close() => Count(ref Closes);
        public void Fail() => Count(ref Fails);
        public void Reward() => Count(ref Rewards);

        /// <summary>
        /// Ordered as success, close, fail, reward: a request whose only callback was one fail
        /// reads (0, 0, 1, 0).
        /// </summary>
        public (int, int, int, int) Counts => (Successes, Closes, Fails, Rewards);
    }
}
