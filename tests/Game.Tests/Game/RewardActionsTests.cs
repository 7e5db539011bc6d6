/*
 * Checks the four offers paid for with a rewarded ad: another chance, skipping from play, skipping
 * from the lose screen and the win screen's coin multiplier. The fixture composes a gameplay scene
 * with a fake ads facade and brings it to the moment of the offer. A test picks the facade's next
 * answer, taps the offer, and compares the analytics events, the ad requests and the player's
 * chances, level and coins. The rules under test are that a reward is given once, that an ad
 * without a reward changes nothing, and that the offer then opens again.
 */
using Quenlo;
using Quenlo.Essentials.UI;
using Rollway.Engine;
using Rollway.Engine.Testing;
using Rollway.Engine.UI;
using Rollway.Game.Tests.Support;
using VelmoraAssets.Firebase;

namespace Rollway.Game.Tests.Game;

public sealed class RewardActionsTests
{
    /// <summary>A gameplay scene on level 7 with 40 coins earned in the run, the lives gone and one chance left, and the win screen's needle.</summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture(bool withAds = true, bool editor = false)
        {
            Harness = new EngineHarness(device: new DeviceOptions { IsEditor = editor });
            GameContent.Register(Harness.Runtime);
            Harness.Runtime.Prefs.SetInt(PrefsManager.LEVEL, 7);
            Harness.Runtime.Prefs.SetInt(PrefsManager.COINS, 100);
            Harness.LoadScene("Gameplay", _ => Compose(withAds));
            Assert.Empty(Harness.Errors);
            // The order matters: lives are set up first, then three falls use up all three,
            // leaving no life and one unused chance.
            Game.InitilizeLife();
            // One earned coin at a conversion of 40 makes the level worth 40 coins, the amount the
            // multiplier works on.
            Depot.PlayerReference.PlayerTrigger.EarnedCoins = 1;
            for (var i = 0; i < 3; i++)
                Game.RespawnPlayer();
            // Drops the events and states the setup itself caused, so tests see just what follows
            // their own taps.
            Harness.ClearLog();
            States.Clear();
        }

        public EngineHarness Harness { get; }

        public FakeAds? Ads { get; private set; }

        public ScriptDepot Depot => ScriptDepot.Main!;

        public GameManager Game => Depot.GameManager;

        public Button TwoX { get; private set; } = null!;

        public Label WinCount { get; private set; } = null!;

        public List<string> States { get; } = [];

        public int Level => Harness.Runtime.Prefs.GetInt(PrefsManager.LEVEL, 1);

        public int Coins => Harness.Runtime.Prefs.GetInt(PrefsManager.COINS, 0);

        /// <summary>The analytics events logged, without their connectivity suffix.</summary>
        public string[] Events =>
        [
            .. Harness.Messages.Where(m => m.StartsWith("Logging Firebase event ", StringComparison.Ordinal))
                .Select(m => m.Split(' ')[3].Replace(GenericFirebaseEvent.OFFLINE_SUFFIX, "", StringComparison.Ordinal)),
        ];

        public void Dispose() => Harness.Dispose();

        private void Compose(bool withAds)
        {
            new GameObject("Firebase").AddComponent<FirebaseManager>();
            // The scene is composed again when it reloads; keeping the first fake preserves its
            // request count and its chosen answer.
            if (withAds && Ads == null)
                Ads = FakeAds.Install();
            var depotObject = new GameObject("ScriptDepot");
            var depot = depotObject.AddComponent<ScriptDepot>();
            depot.GameRules = new GameRules
            {
                MainLevels = new GameRules.LevelRule { TotalLevels = 10, RandomMinLevels = 4 },
                LifeRules = new GameRules.LifeRule { TotalLife = 3, ChanceLimit = 1, ShowSkipButtonAfter = 2 },
                CoinConversion = 40,
                WinAnimDuration = 2f,
            };
            depot.GameManager = depotObject.AddComponent<GameManager>();
            depot.UIManager = depotObject.AddComponent<UIManager>();
            depot.ActionManager = depotObject.AddComponent<ActionManager>();
            depot.TextAnimationManager = depotObject.AddComponent<TextAnimationManager>();
            depot.LevelManager = depotObject.AddComponent<LevelManager>();
            depot.SceneLoader = depotObject.AddComponent<SceneLoader>();
            // Short enough for a started reload to complete within the half second that tests
            // step.
            depot.SceneLoader.FakeDelay = 0.1f;
            depot.ItemSpawner = depotObject.AddComponent<ItemSpawner>();
            // These two listeners record which state the game enters, in order; the tests read
            // them through States.
            depot.ActionManager.OnGetChance.EVENT!.AddListener(() => States.Add("OnGetChance"));
            depot.ActionManager.OnLose.EVENT!.AddListener(() => States.Add("OnLose"));

            var canvas = UIBuilder.CreateCanvas();
            depot._2xSliderChecker = depotObject.AddComponent<_2xSliderChecker>();
            depot._2xSliderChecker._2xSlider = UIBuilder.CreateSlider(canvas.Transform, "Needle");
            depot._2xSliderChecker._multipliers = [2, 3, 4, 3, 2];
            TwoX = UIBuilder.CreateButton(canvas.Transform, "2x", "CLAIM");
            WinCount = UIBuilder.CreateLabel(canvas.Transform, "Win Count", "40");
            depot.UIManager.WinCollectedCoinsText = WinCount;

            var ball = new GameObject("Ball");
            depot.PlayerReference = ball.AddComponent<PlayerReference>();
            depot.PlayerReference.PlayerTrigger = ball.AddComponent<PlayerTrigger>();
        }
    }

    public static TheoryData<string> Actions => ["GetLifeChance", "SkipLevelOnGameplay", "SkipLevelOnLose", "_2xButton"];

    /// <summary>
    /// Lets one test body run against each offer. The default branch is the multiplier, so a
    /// misspelt action name would tap that one.
    /// </summary>
    private static void Tap(Fixture f, string action)
    {
        switch (action)
        {
            case "GetLifeChance": f.Game.GetLifeChance(); break;
            case "SkipLevelOnGameplay": f.Game.SkipLevelOnGameplay(); break;
            case "SkipLevelOnLose": f.Game.SkipLevelOnLose(); break;
            default: f.Game._2xButton(f.TwoX); break;
        }
    }

    /// <summary>
    /// The six names per action are three pairs, each a general name followed by one with the
    /// level: the click at 0 to 1, the ad shown at 2 to 3, the failure at 4 to 5. Tests slice by
    /// these positions, so the order must be kept. The level is the fixture's 7.
    /// </summary>
    private static readonly Dictionary<string, string[]> Pairs = new()
    {
        ["GetLifeChance"] = ["lose_GetChance_click", "lose_lvl_7_GetChance_click", "lose_GetChance_success", "lose_lvl_7_GetChance_showed", "lose_GetChance_failed", "lose_lvl_7_GetChance_failed"],
        ["SkipLevelOnGameplay"] = ["GP_skip_click", "GP_lvl_7_skip_click", "GP_skip_success", "GP_lvl_7_skip_showed", "GP_skip_failed", "GP_lvl_7_skip_failed"],
        ["SkipLevelOnLose"] = ["lose_skip_click", "lose_lvl_7_skip_click", "lose_skip_success", "lose_lvl_7_skip_showed", "lose_skip_failed", "lose_lvl_7_skip_failed"],
        ["_2xButton"] = ["WIN_2x_click", "WIN_lvl_7_2x_click", "WIN_2x_success", "WIN_lvl_7_2x_showed", "WIN_2x_failed", "WIN_lvl_7_2x_failed"],
    };

    /// <summary>
    /// Combines the four actions with three answers that bring no reward, giving twelve cases.
    /// </summary>
    public static TheoryData<string, FakeAds.Answer> UnrewardedAnswers()
    {
        var data = new TheoryData<string, FakeAds.Answer>();
        foreach (var action in Actions)
        {
            foreach (var answer in new[] { FakeAds.Answer.NoAd, FakeAds.Answer.Close, FakeAds.Answer.FailTwice })
                data.Add(action, answer);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(UnrewardedAnswers))]
    public void An_ad_without_its_reward_logs_its_pairs_changes_nothing_and_leaves_the_offer_open(string action, FakeAds.Answer answer)
    {
        using var f = new Fixture();
        f.Ads!.Next = answer;

        Tap(f, action);
        f.Harness.StepSeconds(0.5f);

        var names = Pairs[action];
        // With no answer just the click is logged; a closed ad was shown, so the second pair is
        // added; a failure reported twice logs the failed pair twice, without the shown pair.
        string[] expected = answer switch
        {
            FakeAds.Answer.NoAd => names[..2],
            FakeAds.Answer.Close => names[..4],
            _ => [.. names[..2], .. names[4..6], .. names[4..6]],
        };
        Assert.Equal(expected, f.Events);
        // These are the fixture's starting values, so any part of a reward given by mistake would
        // show here.
        Assert.Equal((1, 0, 7, 100), (f.Game.ChancesLeft, f.Game.LifeLeft, f.Level, f.Coins));
        Assert.Empty(f.States);
        Assert.True(f.TwoX.Interactable);
        Assert.False(f.Game.MultiplierPaid);
        Assert.Equal("40", f.WinCount.Text);

        // A failed or closed ad leaves the offer to be tapped again at once; a request nobody answered, a little later.
        if (answer == FakeAds.Answer.NoAd)
            f.Harness.StepSeconds(RewardedRequest.NoAnswerSeconds);
        Tap(f, action);
        // The second tap must lead to a new request, which proves that the offer was not left
        // locked.
        Assert.Equal(2, f.Ads.Requests);
    }

    [Fact]
    public void Another_chance_uses_the_chance_without_a_life_and_the_next_fall_loses()
    {
        using var f = new Fixture();

        f.Game.GetLifeChance();

        Assert.Equal(
            ["lose_GetChance_click", "lose_lvl_7_GetChance_click", "lose_GetChance_success", "lose_lvl_7_GetChance_showed",
             "lose_GetChance_rewarded", "lose_lvl_7_GetChance_rewarded"],
            f.Events);
        Assert.Equal(["OnGetChance"], f.States);
        // The chance is spent but no life is added, which is why a single fall afterwards is
        // enough to lose.
        Assert.Equal((0, 0), (f.Game.ChancesLeft, f.Game.LifeLeft));

        // With no chance left there is no offer to pay for.
        f.Game.GetLifeChance();
        Assert.Equal(1, f.Ads!.Requests);
        f.Game.RespawnPlayer();
        Assert.Equal(["OnGetChance", "OnLose"], f.States);
    }

    [Fact]
    public void Skipping_from_play_on_level_7_names_7_until_the_reward_names_8_and_reloads_the_scene_on_8()
    {
        using var f = new Fixture();
        // Kept for comparison, because the reload replaces the depot that the fixture's property
        // returns.
        var depot = f.Depot;

        f.Game.SkipLevelOnGameplay();
        // The second tap comes after the reward but before the reload, and must neither request an
        // ad nor skip another level.
        f.Game.SkipLevelOnGameplay();

        // The level is raised before the reward is logged, so the last name carries 8 while the
        // earlier ones carry 7.
        Assert.Equal(
            ["GP_skip_click", "GP_lvl_7_skip_click", "GP_skip_success", "GP_lvl_7_skip_showed", "GP_skip_rewarded", "GP_lvl_8_skip_rewarded"],
            f.Events);
        Assert.Equal(8, f.Level);
        Assert.Equal(1, f.Ads!.Requests);
        f.Harness.StepSeconds(0.5f);
        Assert.NotSame(depot, ScriptDepot.Main);
        Assert.Equal(8, ScriptDepot.Main!.LevelManager.LevelNumber);
    }

    [Fact]
    public void Skipping_from_the_lose_screen_lets_in_the_reload_it_started_and_nothing_loads_without_one()
    {
        using var f = new Fixture();
        var depot = f.Depot;
        f.Game.SkipLevelOnLose();
        f.Harness.StepSeconds(0.5f);
        Assert.Equal(8, f.Level);
        // Half a second would have been enough for a reload, so the unchanged depot shows that
        // this reward raises the level without loading anything itself.
        Assert.Same(depot, ScriptDepot.Main);

        // The load has to be asked for separately; the new scene then replaces the depot.
        depot.SceneLoader.LoadScene();
        f.Harness.StepSeconds(0.5f);
        Assert.NotSame(depot, ScriptDepot.Main);
        Assert.Equal(["lose_skip_rewarded", "lose_lvl_8_skip_rewarded"], f.Events[^2..]);
    }

    [Fact]
    public void The_multiplier_pays_the_level_m_times_its_coins_once_and_counts_the_win_screen_up()
    {
        using var f = new Fixture();
        var needle = f.Depot._2xSliderChecker;
        needle._multipliers = [1.5f, 3.7f, 5f];
        // The middle of the slider falls on the second of the three multipliers, 3.7. The check is
        // then run by hand, so the payout uses this position.
        needle._2xSlider!.Value = 0.5f;
        needle.CheckValues();

        f.Game._2xButton(f.TwoX);
        f.Game._2xButton(f.TwoX);

        // 40 coins were credited at the finish; 3.7 rounds down to 3, so 80 more make the level pay 120.
        Assert.Equal(180, f.Coins);
        Assert.False(f.TwoX.Interactable);
        Assert.True(f.Game.MultiplierPaid);
        Assert.Equal(1, f.Ads!.Requests);
        Assert.Equal(
            ["WIN_2x_click", "WIN_lvl_7_2x_click", "WIN_2x_success", "WIN_lvl_7_2x_showed", "WIN_2x_rewarded", "WIN_lvl_7_2x_rewarded"],
            f.Events);
        // The number on the win screen is counted up over time, so frames must pass before it
        // reaches 40 times 3.
        f.Harness.Step();
        f.Harness.StepSeconds(1.1f);
        Assert.Equal("120", f.WinCount.Text);
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_double_tap_asks_for_one_ad_and_a_reward_reported_twice_is_given_once(string action)
    {
        using var f = new Fixture();
        // The fake keeps the request open until GrantHeld is called, which leaves room for a
        // second tap while the first is pending.
        f.Ads!.Next = FakeAds.Answer.Hold;

        Tap(f, action);
        f.Harness.StepSeconds(0.1f);
        Tap(f, action);
        Assert.Equal(1, f.Ads.Requests);
        f.Ads.GrantHeld();

        // By now the reward has been given, so a further tap must not reach the facade at all; the
        // request count stays at one.
        f.Ads.Next = FakeAds.Answer.GrantTwice;
        Tap(f, action);

        Assert.Equal(1, f.Ads.Requests);
        // Each reward logs a general name and one with the level; leaving out the latter counts
        // rewards instead of names.
        Assert.Single(f.Events, e => e.EndsWith("_rewarded", StringComparison.Ordinal) && !e.Contains("lvl", StringComparison.Ordinal));
        // Each offer changes one value: the chance drops from 1 to 0, the multiplier of 2 adds 40
        // to the 100 coins, and either skip raises the level from 7 to 8.
        var (chances, level, coins) = action switch
        {
            "GetLifeChance" => (0, 7, 100),
            "_2xButton" => (1, 7, 140),
            _ => (1, 8, 100),
        };
        Assert.Equal((chances, level, coins), (f.Game.ChancesLeft, f.Level, f.Coins));
    }

    [Fact]
    public void A_reward_reported_twice_for_one_ad_is_given_once()
    {
        using var f = new Fixture();
        f.Ads!.Next = FakeAds.Answer.GrantTwice;
        // Here both reports arrive for the same request. Paying twice would give 180 coins instead
        // of 140.
        f.Game._2xButton(f.TwoX);
        Assert.Equal(140, f.Coins);
        Assert.Single(f.Events, e => e == "WIN_2x_rewarded");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_an_ads_facade_a_player_gets_only_the_click_pair_and_the_editor_the_reward_at_once(bool editor)
    {
        using var f = new Fixture(withAds: false, editor: editor);
        f.Game.GetLifeChance();
        // The case depends on there being no facade, so its absence is checked as well.
        Assert.Null(Quenlo.Monetization.AdsManager.Instance);
        if (editor)
        {
            // The shown pair is missing because no ad was displayed; the reward follows the click
            // directly and uses up the chance.
            Assert.Equal(["lose_GetChance_click", "lose_lvl_7_GetChance_click", "lose_GetChance_rewarded", "lose_lvl_7_GetChance_rewarded"], f.Events);
            Assert.Equal(0, f.Game.ChancesLeft);
        }
        else
        {
            Assert.Equal(["lose_GetChance_click", "lose_lvl_7_GetChance_click"], f.Events);
            Assert.Equal(1, f.Game.ChancesLeft);
        }
    }
}
