/*
 * Plays the rewarded buttons of the classic scene frame by frame and checks payouts, button
 * states, the loading overlay and the analytics events that reach the outbox. Most tests build a
 * PlacedGame, which sets up the loopback server, runtime and sandbox, loads the scene and steps to
 * an open menu. A test then sets faults or rates on the sandbox, presses a button and steps on,
 * each step first waiting for ad work in flight. Scene objects come from statics such as
 * ClassicScene.LastMagnetOffer and ScriptDepot.Main, so read them after the game is built. The
 * autoplay test assembles its own runtime and reads the events back from disk.
 */
using Quenlo.Essentials.TagSystem;
using Quenlo.Monetization;
using Rollway.App;
using Rollway.App.Scenes.Classic;
using Rollway.Engine;
using Rollway.Sdk;
using Rollway.Sdk.Ads;
using Rollway.Sdk.Analytics;
using Rollway.Sdk.Consent;
using VelmoraAssets.IronSource;

namespace Rollway.EndToEnd.Tests.Ads;

/// <summary>
/// The rewarded buttons the classic scene places: the shop's coin bonus (AdMob) and the menu's magnet
/// (LevelPlay), headless with the game's real ad services against a loopback connectivity page.
/// </summary>
public sealed class PlacedButtonTests
{
    /// <summary>
    /// Pairs a fault with the payouts expected from the one ad it strikes. Both theories share the
    /// table, so a row added here is checked on both networks.
    /// </summary>
    public static TheoryData<AdFault, int> Faults() => new()
    {
        { AdFault.None, 1 },
        { AdFault.DuplicateCallbacks, 1 },
        { AdFault.MissingClose, 1 },
        { AdFault.MissingReward, 0 },
        { AdFault.OutOfOrder, 1 },
        { AdFault.RewardAfterClose, 1 },
        { AdFault.OutOfOrder | AdFault.DuplicateCallbacks, 1 },
        { AdFault.SdkException, 0 },
    };

    [Fact]
    public void The_shops_coin_bonus_is_not_available_offline_loading_through_failed_loads_and_retries_then_ready_and_pays_once()
    {
        // The page answers 503 at first, and the fill rate of 0 makes loads fail once the game is
        // online.
        using var game = new PlacedGame(online: false, configure: s => s.Ads.AdMob.FillRate = 0);
        var shop = game.OpenShop();
        var bonus = shop.CoinBonusAd;
        var fails = 0;
        // Counting the failures lets the wait below end on a real failed load instead of a guessed
        // time.
        bonus._onLoadFail.AddListener(() => fails++);
        game.Steps(5);
        Assert.Equal(RewardedButtonState.NotAvailable, bonus.State);
        Assert.False(shop.CoinBonus.Interactable);

        // Online: AdMob starts, the load the shop asked for while offline runs, fails, and is retried.
        game.Server.Status = 200;
        game.StepUntil(() => fails >= 1);
        // A failed load leaves the state at Loading and the button pressable, because a retry is
        // still to come.
        Assert.Equal(RewardedButtonState.Loading, bonus.State);
        Assert.True(shop.CoinBonus.Interactable);
        game.StepSeconds(3f);
        Assert.Equal(RewardedButtonState.Loading, bonus.State);
        // From here a retry can be filled, and the button has to reach Ready without being pressed
        // or reopened.
        game.Sandbox.Ads.AdMob.FillRate = 1;
        game.StepUntil(() => bonus.State == RewardedButtonState.Ready);

        // The shop's C key takes the bonus as a click does.
        var coins = game.Coins;
        game.Input.TapKey(KeyCode.C);
        // Waits for both the ad to be gone and the coins to move, as either may come first. The
        // extra second leaves time for a second payment to show up.
        game.StepUntil(() => game.Sandbox.Ads.ShownAd == null && game.Coins != coins);
        game.StepSeconds(1f);
        Assert.Equal(coins + game.ShopCoins, game.Coins);
        // The button loads its next ad after the close.
        game.StepUntil(() => bonus.State == RewardedButtonState.Ready);

        // The button holds a loaded ad at this point, and going offline must still make it
        // unavailable.
        game.Server.Status = 503;
        game.StepUntil(() => bonus.State == RewardedButtonState.NotAvailable);
        Assert.False(shop.CoinBonus.Interactable);
        // A press on the disabled button must change nothing, so the total stays at one payout
        // above the start.
        shop.CoinBonus.Press();
        game.StepSeconds(1f);
        Assert.Equal(coins + game.ShopCoins, game.Coins);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_shops_coin_bonus_pays_at_most_once_per_ad_whatever_admob_does_wrong(AdFault fault, int paid)
    {
        using var game = new PlacedGame();
        var shop = game.OpenShop();
        // The fault is set only once an ad is ready, so that it strikes the showing of that ad and
        // not its first load.
        game.StepUntil(() => shop.CoinBonusAd.State == RewardedButtonState.Ready);
        game.Sandbox.Ads.AdMob.Faults = fault;
        var coins = game.Coins;

        shop.CoinBonus.Press();
        game.StepSeconds(2f);

        Assert.Null(game.Sandbox.Ads.ShownAd);
        Assert.Equal(coins + paid * game.ShopCoins, game.Coins);
        // Time has to run at normal speed again even in the row where the close callback is
        // missing.
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        // Whatever went wrong, the button gets its next ad and pays for it once.
        game.Sandbox.Ads.AdMob.Faults = AdFault.None;
        game.StepUntil(() => shop.CoinBonusAd.State == RewardedButtonState.Ready);
        shop.CoinBonus.Press();
        game.StepSeconds(2f);
        // Adds up both ads: MissingReward gives 0 + 1 payouts, None gives 1 + 1.
        Assert.Equal(coins + (paid + 1) * game.ShopCoins, game.Coins);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_menu_magnet_gives_one_magnet_for_one_ad_whatever_levelplay_does_wrong_and_logs_its_named_events(AdFault fault, int magnets)
    {
        using var game = new PlacedGame();
        var offer = ClassicScene.LastMagnetOffer!;
        // Waits for a ready video as well as a pressable button, so that the press shows an ad for
        // the fault to act on.
        game.StepUntil(() => offer.Button.Interactable && Rewarded.Ready);
        Assert.Equal(RewardedButtonState.Ready, offer.Button.GetComponent<RewardedButtonLook>()!.State);
        game.Sandbox.Ads.IronSource.Faults = fault;
        // Marks the end of the outbox before the press, so the slice below holds only what the
        // press caused.
        var before = game.Events.Length;

        offer.Button.Press();
        // The overlay has to be up straight after the press, before any frame is stepped.
        Assert.True(offer.LoadingOverlay.ActiveSelf);
        game.StepSeconds(2f);

        Assert.Null(game.Sandbox.Ads.ShownAd);
        Assert.False(offer.LoadingOverlay.ActiveSelf);
        Assert.Equal(magnets == 1, offer.Armed);
        Assert.Equal(magnets == 1, offer.ArmedTag.ActiveSelf);
        var logged = game.Events[before..].Where(e => e.StartsWith("menu_magnet_", StringComparison.Ordinal)).ToArray();
        // The two click events lead in this order under every fault. What follows depends on the
        // fault, so it is checked by count or presence.
        Assert.Equal(["menu_magnet_click", "menu_magnet_click_online"], logged[..2]);
        Assert.Equal(magnets, logged.Count(e => e == "menu_magnet_rewarded"));
        // Only a clean run has a fixed full sequence, with the reward ahead of the close.
        if (fault == AdFault.None)
            Assert.Equal(["menu_magnet_click", "menu_magnet_click_online", "menu_magnet_open", "menu_magnet_rewarded", "menu_magnet_close"], logged);
        if (fault == AdFault.SdkException)
            Assert.Contains("menu_magnet_failed", logged);

        // Starting play turns the armed offer into a Magnet in the scene, so MissingReward must
        // find none and DuplicateCallbacks exactly one.
        ScriptDepot.Main!.ActionManager.Gameplay();
        game.Steps(3);
        Assert.Equal(magnets, EngineObject.FindObjectsOfType<Magnet>().Length);
    }

    [Fact]
    public void A_menu_magnet_with_blank_event_names_logs_nothing_still_arms_and_takes_the_levels_own_magnet_offer_away()
    {
        // Level 2 floats a magnet offer beside its track.
        using var game = new PlacedGame(level: 2);
        var offer = ClassicScene.LastMagnetOffer!;
        // The names cover null, empty, spaces and a tab, so each form of blank is tried.
        var ad = offer.Ad;
        (ad._buttonClickEvent, ad._buttonClickOnlineEvent, ad._buttonClickOfflineEvent) = ("", "  ", null);
        (ad._adUnavailableEvent, ad._adOpenEvent, ad._adCloseEvent, ad._adRewardEvent, ad._adClickEvent, ad._adFailEvent) = ("", "", "\t", "", null, " ");
        // The level's own offer must exist first, or finding none at the end would prove nothing.
        Assert.NotEmpty(WorldMagnetOffers());
        game.StepUntil(() => offer.Button.Interactable);
        var before = game.Events.Length;

        offer.Button.Press();
        game.StepSeconds(2f);

        Assert.True(offer.Armed);
        Assert.False(offer.Button.GameObject.ActiveSelf);
        // Blank names are searched for too, since an event logged under an empty name would slip
        // past the prefix check.
        Assert.DoesNotContain(game.Events[before..], e => e.StartsWith("menu_magnet_", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(e));
        ScriptDepot.Main!.ActionManager.Gameplay();
        game.Steps(3);
        // The single magnet is the one armed in the menu, and the level's floating offer is gone.
        Assert.Single(EngineObject.FindObjectsOfType<Magnet>());
        Assert.Empty(WorldMagnetOffers());
    }

    [Fact]
    public void The_magnets_loading_overlay_hides_itself_after_its_time_when_no_ad_comes_up()
    {
        // Loads still succeed here, so the button becomes pressable, but every attempt to show the
        // video fails.
        using var game = new PlacedGame(configure: s => s.Ads.IronSource.ShowFailRate = 1);
        var offer = ClassicScene.LastMagnetOffer!;
        game.StepUntil(() => offer.Button.Interactable);

        offer.Button.Press();
        game.StepSeconds(1f);
        // The failed show does not take the overlay down at once: it is still up after one second
        // and gone after two.
        Assert.True(offer.LoadingOverlay.ActiveSelf);
        game.StepSeconds(1f);
        Assert.False(offer.LoadingOverlay.ActiveSelf);
        Assert.False(offer.Armed);
        Assert.Contains("menu_magnet_failed", game.Events);
    }

    [Fact]
    public void An_autoplay_run_taking_rewards_arms_the_menu_magnet_and_leaves_its_events_for_the_analytics_printout()
    {
        var dataDir = Directory.CreateTempSubdirectory("rollway-placed-autoplay-").FullName;
        try
        {
            using var server = new LoopbackServer();
            var lines = new List<string>();
            // The block ends the runtime before the printer opens the same data folder.
            using (var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, Autoplay = true, TakeRewards = true, DataDirectory = dataDir, Development = false }, new ManualClock()))
            {
                var sandbox = ServiceSandbox.For(runtime);
                sandbox.Consent.Status = ConsentStatus.Obtained;
                sandbox.Ads.HeadlessTimeFactor = 0;
                ProbedClassicScene.Load(runtime, server.Address, sceneName: ClassicScene.Name);
                var host = new HeadlessHost(runtime);
                // The run starts on a menu whose magnet can be had: LevelPlay has started and has a video.
                host.RunSeconds(60f, () => ClassicScene.LastMagnetOffer is { } offer && offer.Button != null && offer.Button.Interactable);
                var director = GameLauncher.StartAutoplay(runtime, (1, 1), takeRewards: true);
                director.Report = lines.Add;
                // Stops as soon as the single level has its result, with 240 seconds as the limit.
                host.RunSeconds(240f, () => director.Results.Count == 1);
                Assert.True(director.AllFinished, string.Join("\n", lines));
            }

            var printout = new StringWriter();
            Assert.Equal(0, AnalyticsOutboxPrinter.Print(dataDir, printout));
            var magnet = printout.ToString().Split('\n').Where(l => l.Contains("menu_magnet_", StringComparison.Ordinal)).ToArray();
            // The spaces on both sides match the whole name, so a menu_magnet_click_online line
            // cannot pass for menu_magnet_click.
            Assert.Contains(magnet, l => l.Contains("  menu_magnet_click  ", StringComparison.Ordinal));
            Assert.Contains(magnet, l => l.Contains("  menu_magnet_rewarded  ", StringComparison.Ordinal));
            // The magnet counts among the level's rewards.
            Assert.Matches(@"rewards [1-9]\d*, coins credited \d+$", Assert.Single(lines));
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    /// <summary>
    /// Finds the floating offers by the tag they target; a trigger without a target tag compares as
    /// null and is left out.
    /// </summary>
    private static Player3DTrigger[] WorldMagnetOffers() =>
        Array.FindAll(EngineObject.FindObjectsOfType<Player3DTrigger>(), t => t._targetTag?.TagName == AllTags.Magnet);

    /// <summary>The classic scene headless on the menu (a player's build: analytics are recorded), its ads quick and always filled, consent given.</summary>
    private sealed class PlacedGame : IDisposable
    {
        /// <summary>
        /// Each game has a folder of its own, so no saved coins or events carry over between tests;
        /// Dispose deletes it.
        /// </summary>
        private readonly string _dataDir = Directory.CreateTempSubdirectory("rollway-placed-buttons-").FullName;
        private readonly HeadlessHost _host;

        /// <summary>
        /// Level, input source and sandbox settings are all in place before the scene loads, so
        /// that its services start with them.
        /// </summary>
        public PlacedGame(bool online = true, Action<ServiceSandbox>? configure = null, int level = 1)
        {
            // The status decides whether the probe finds a connection: 200 counts as online, 503
            // as offline. Tests change it while the game runs.
            Server = new LoopbackServer { Status = online ? 200 : 503 };
            Runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, DataDirectory = _dataDir, Development = false }, new ManualClock());
            Runtime.Prefs.SetInt(LevelManager.LEVEL_PREF, level);
            Runtime.Input.Source = Input;
            Sandbox = ServiceSandbox.For(Runtime);
            Sandbox.Consent.Status = ConsentStatus.Obtained;
            Sandbox.Analytics.StartupLatencySeconds = 0;
            Sandbox.RemoteConfig.FetchLatencySeconds = 0;
            Sandbox.RemoteConfig.Server = null;
            Sandbox.Ads.HeadlessTimeFactor = 0;
            // A fixed seed makes the sandbox's random draws repeat from run to run.
            Sandbox.Ads.Reseed(7);
            foreach (var network in new[] { Sandbox.Ads.AdMob, Sandbox.Ads.AppLovin, Sandbox.Ads.IronSource })
            {
                network.LoadLatencySeconds = 0.1;
                network.FillRate = 1;
                network.ShowFailRate = 0;
            }
            // Runs after the defaults, so a test's own rates win, and before the load, so the
            // first ad request already meets them.
            configure?.Invoke(Sandbox);
            // The short pause between probes lets a changed server status be noticed within few
            // frames.
            ProbedClassicScene.Load(Runtime, Server.Address, checkDelay: 0.3f);
            _host = new HeadlessHost(Runtime);
            // This run's scene: an earlier test's screens are gone.
            StepUntil(() => ScriptDepot.Main != null && ClassicScene.LastScreens is { } s && s.Canvas != null && (s.Menu.ActiveSelf || s.FreeCoinsPanel.ActiveSelf));
            // A first run's menu offers the free coins; the player closes the popup.
            Steps(5);
            var screens = ClassicScene.LastScreens!;
            if (screens.FreeCoinsPanel.ActiveSelf)
                screens.FreeCoinsClose.Press();
            // Gives the popup time to close, so that every test starts from a visible menu.
            Steps(2);
            Assert.True(screens.Menu.ActiveSelf);
        }

        public LoopbackServer Server { get; }

        public ScriptedInput Input { get; } = new();

        public Runtime Runtime { get; }

        public ServiceSandbox Sandbox { get; }

        public int Coins => ScriptDepot.Main!.GameManager.COINS;

        public int ShopCoins => Runtime.Content.Load<RewardRules>(RewardRules.ContentPath)!.ShopCoins;

        /// <summary>Names of the analytics events in the outbox, in order.</summary>
        public string[] Events => [.. Sandbox.Outbox.ReadAll().Where(r => r.Source == OutboxRecord.AnalyticsSource).Select(r => r.Name)];

        /// <summary>
        /// Opens the shop from the menu and returns it with its panel showing. Call it while the
        /// menu is up, because it presses the menu's shop button.
        /// </summary>
        public ClassicShop OpenShop()
        {
            var shop = ClassicScene.LastShop!;
            // The turntable draws its ball on the CPU each frame without a window; these tests watch the buttons.
            shop.Panel.GetComponent<BallTurntable>()!.Enabled = false;
            shop.MenuButton.Press();
            Step();
            Assert.True(shop.Panel.ActiveSelf);
            return shop;
        }

        /// <summary>One frame, after the stand-ins' worker-thread work has ended.</summary>
        public void Step()
        {
            // Callbacks come from worker threads while the game clock is manual. Without this wait
            // frames could run ahead of them and results would vary. The limit of 20 seconds is
            // real time.
            Assert.True(Sandbox.Ads.InFlight().Wait(TimeSpan.FromSeconds(20)), "the stand-ins' callbacks did not end");
            _host.Step();
        }

        public void Steps(int frames)
        {
            for (var i = 0; i < frames; i++)
                Step();
        }

        public void StepSeconds(float seconds)
        {
            // Unscaled time keeps moving when the time scale is 0, so a paused game cannot hang
            // this loop.
            var end = Runtime.Time.UnscaledTime + seconds;
            while (Runtime.Time.UnscaledTime < end)
                Step();
        }

        /// <summary>Steps until <paramref name="condition"/> holds; the probe's page answers off the frame loop, so this allows plenty of frames.</summary>
        public void StepUntil(Func<bool> condition, int maxFrames = 30_000)
        {
            // The condition is tested before each step, so one that already holds costs no frame.
            // The assert tests it again, which also accepts a condition met on the last step.
            for (var i = 0; i < maxFrames && !condition(); i++)
                Step();
            Assert.True(condition(), "the condition did not come true");
        }

        public void Dispose()
        {
            // The runtime goes first, as it still uses the server and the data folder until then.
            Runtime.Dispose();
            Server.Dispose();
            Directory.Delete(_dataDir, true);
        }
    }
}
