/*
 * Drives the ball shop through its buttons and checks browsing, buying with coins or ads, trial
 * rolls and closing. Each test first calls Open, which seeds the store, builds the scene inside
 * the service start-up callback and waits until it is running; the fields for the shop, labels and
 * anchor are empty before that. The test then clicks, and for ads calls the stored callbacks
 * itself, since FakeAds never calls any. Results are read from four places: the store, the models
 * under the anchor, the list of raised shop states, and the analytics events.
 */
using Quenlo.Monetization;
using Rollway.Engine;
using Rollway.Engine.UI;
using Rollway.Game.Tests.Support;

namespace Rollway.Game.Tests.Balls;

public sealed class BallShopManagerTests : IDisposable
{
    /// <summary>An ads facade that keeps each request's callbacks for the test to call.</summary>
    private sealed class FakeAds : AdsManager
    {
        /// <summary>
        /// Holds the requests in the order they were made. A null callback stays null here, so a
        /// test can also check which handlers the shop did not pass.
        /// </summary>
        public List<(int AdIndex, bool Reload, Action? Shown, Action? Closed, Action? Failed, Action? Rewarded)> Requests { get; } = [];

        /// <summary>
        /// Only records the call. The outcome of an ad, including odd orders such as a failure
        /// followed by a reward, is left to the test.
        /// </summary>
        public override void ShowRewarded(int adIndex, bool reload, Action? onViewSuccess, Action? onAdClose, Action? onViewFail, Action? onRewardGranted) =>
            Requests.Add((adIndex, reload, onViewSuccess, onAdClose, onViewFail, onRewardGranted));
    }

    /// <summary>Hands out the given random keys in turn.</summary>
    private sealed class Keys(params float[] keys) : IRandom
    {
        private int _next;

        /// <summary>
        /// Takes the lowest allowed value, so integer draws are fixed too.
        /// </summary>
        public int Next(int minInclusive, int maxExclusive) => minInclusive;

        /// <summary>
        /// Starts again at the first key once the list is used up, so a test may draw more keys
        /// than it gave.
        /// </summary>
        public float NextFloat() => keys[_next++ % keys.Length];
    }

    private readonly ServiceHarness _services = new();
    /// <summary>
    /// Names of the raised states in order. Open already adds the first one, so tests that care
    /// only about later steps clear the list.
    /// </summary>
    private readonly List<string> _states = [];
    private BallShopManager _shop = null!;
    private ScriptDepot _depot = null!;
    /// <summary>
    /// Stays null when Open is called with withAds set to false.
    /// </summary>
    private FakeAds? _ads;
    private Transform _anchor = null!;
    private Transform _coinLayer = null!;
    private Label _name = null!, _price = null!, _adText = null!;
    private GameObject _tryButton = null!;
    private Image _tryImage = null!;
    private GameObject[] _highlights = [];
    private BallSpecsUICard _card = null!;

    public void Dispose() => _services.Dispose();

    private PreferenceStore Prefs => _services.Harness.Runtime.Prefs;

    private string[] Events => _services.SentEvents;

    /// <summary>
    /// A shop over Classic (free), Pebble (150 coins or 2 ads, with an orbit), Lantern (event, 3 ads),
    /// Nebula (premium, 2500 coins or 2 ads) and Aurora (premium event, 4 ads); <paramref name="prepare"/>
    /// edits the store before the scene starts.
    /// </summary>
    private void Open(bool withAds = true, Action<PreferenceStore>? prepare = null, IRandom? random = null, int level = 7)
    {
        // Runs before the level is written, so the level argument wins over a level that prepare
        // might set.
        prepare?.Invoke(Prefs);
        Prefs.SetInt(PrefsManager.LEVEL, level);
        // The scene is built in this callback and not after it, so that the components and the
        // listeners below are in place before the shop raises its first state.
        var manager = _services.StartFirebase(more: _ =>
        {
            // Without this object the scene has no ads facade at all, which is the case the test
            // without ads needs.
            if (withAds)
                _ads = new GameObject("Ads").AddComponent<FakeAds>();
            var depotObject = new GameObject("Depot");
            _depot = depotObject.AddComponent<ScriptDepot>();
            _depot.GameManager = depotObject.AddComponent<GameManager>();
            _depot.LevelManager = depotObject.AddComponent<LevelManager>();
            _depot.ItemSpawner = depotObject.AddComponent<ItemSpawner>();
            _depot.BallsContainer = depotObject.AddComponent<BallsContainer>();
            // Null for tests that do not depend on which ball is drawn.
            _depot.BallsContainer.RandomSource = random;
            _depot.BallsContainer.AllBalls =
            [
                Entry("Classic", free: true, specs: new Specs(3, 3, 3)),
                Entry("Pebble", cash: 150, ads: 2, orbit: true, specs: new Specs(2, 4, 1)),
                Entry("Lantern", ads: 3, eventBall: true),
                Entry("Nebula", cash: 2500, ads: 2, premium: true),
                Entry("Aurora", ads: 4, premium: true, eventBall: true),
            ];

            var canvas = UIBuilder.CreateCanvas();
            _coinLayer = UIBuilder.CreateRect(canvas.Transform, "Coins");
            var coin = _services.Harness.Runtime.Content.CreateTemplateObject("Coin");
            coin.AddComponent<RectTransform>();
            // The coin layer is parent, start and target at once, so the coins of a purchase can
            // be counted as its children. CashLimit sets how many there are, 4 here.
            _depot.ItemSpawner.BallPurchaseCashItem = new ItemSpawner.Item
            {
                spanState = ItemSpawner.SpawnStates.Circle,
                InitParent = _coinLayer,
                InitPosition = _coinLayer,
                target = _coinLayer,
                _coinTemplate = coin,
                CashLimit = 4,
            };
            _name = UIBuilder.CreateLabel(canvas.Transform, "Name", "");
            _price = UIBuilder.CreateLabel(canvas.Transform, "Price", "");
            _adText = UIBuilder.CreateLabel(canvas.Transform, "Ads", "");
            _tryButton = new GameObject("Try");
            _tryImage = UIBuilder.CreateImage(canvas.Transform, "Try Icon", null, Color.White);
            // One highlight for each of the five catalogue entries, matched by position.
            _highlights = [.. Enumerable.Range(0, 5).Select(i => new GameObject("Highlight " + i))];
            _card = new GameObject("Card").AddComponent<BallSpecsUICard>();
            // Each bar has five segments, and a spec of 3 is shown by three active ones.
            _card.Acceleration = Segments(5);
            _card.Handling = Segments(5);
            _card.Brake = Segments(5);

            _anchor = new GameObject("Ball Init Pos").Transform;
            _shop = depotObject.AddComponent<BallShopManager>();
            _depot.BallShopManager = _shop;
            _shop.BallsContainer = _depot.BallsContainer;
            _shop.BallInitPos = _anchor;
            _shop.TryBallImages = [_tryImage];
            _shop.BallShopUI = new BallShopUI
            {
                NameText = [_name],
                CashAmountText = [_price],
                AdsText = [_adText],
                SelectedImages = _highlights,
                TryBallButton = _tryButton,
                BallSpecsUICard = _card,
            };
            var states = _shop.BallShopStates;
            foreach (var (name, state) in new[]
            {
                ("enter", states.OnShopEnter), ("exit", states.OnShopExit), ("selected", states.OnShopSelectedBallClick),
                ("unlocked", states.OnShopUnlockedBallClick), ("locked", states.OnShopLockedBallClick),
                ("locked event", states.OnShopLockedEventBallClick), ("premium", states.OnShopPremiumLockedBallClick),
                ("premium event", states.OnShopPremiumLockedEventBallClick),
            })
            {
                // The loop gives each pass its own name variable, so each listener adds the name
                // of its own state and not the last one in the array.
                state.EVENT!.AddListener(() => _states.Add(name));
            }
        });
        ServiceHarness.WaitForStartup(manager);
        // Runs one more frame after start-up, so tests can read the shop's first state without
        // stepping.
        _services.Harness.Step();
    }

    /// <summary>
    /// Names the model "Model X" and the orbit "Orbit X", which lets Shown tell whose visuals are
    /// under the anchor. Leaving out specs gives a ball with zeros.
    /// </summary>
    private Ball Entry(string name, int cash = 0, int ads = 0, bool free = false, bool premium = false, bool eventBall = false, bool orbit = false, Specs specs = default)
    {
        var content = _services.Harness.Runtime.Content;
        var model = content.CreateTemplateObject("Model " + name);
        return new Ball
        {
            Name = name,
            CashAmount = cash,
            AdAmount = ads,
            IsFree = free,
            IsPremiun = premium,
            IsEventBall = eventBall,
            Specs = specs,
            MainBall = model,
            Orbit = orbit ? content.CreateTemplateObject("Orbit " + name) : null,
            Icon = Texture.Generate("Icon " + name, 2, 2, (_, _) => Color.White),
        };
    }

    private static GameObject[] Segments(int count) => [.. Enumerable.Range(0, count).Select(i => new GameObject("Segment " + i))];

    /// <summary>The names of the objects under the shop's anchor, once the frame has removed the destroyed ones.</summary>
    private string[] Shown()
    {
        _services.Harness.Step();
        return [.. _anchor.Children.Select(c => c.GameObject.Name)];
    }

    /// <summary>
    /// Counts the segments' own active flags, whatever the state of their parents.
    /// </summary>
    private static int Lit(GameObject[] bar) => bar.Count(s => s.ActiveSelf);

    [Fact]
    public void A_fresh_install_owns_exactly_the_free_balls_and_shows_the_first_free_one_as_selected()
    {
        // Aurora starts with a stored 0 to show that start-up leaves an existing key alone.
        Open(prepare: prefs => prefs.SetInt("Aurora", 0));

        Assert.True(Prefs.HasKey("Classic"));
        Assert.All(new[] { "Pebble", "Lantern", "Nebula" }, name => Assert.False(Prefs.HasKey(name), name));
        // The default of -1 tells a missing key from the stored 0.
        Assert.Equal(0, Prefs.GetInt("Aurora", -1));
        // Falling back to the first free ball only affects what is shown; the store gets a
        // selection only when one is made.
        Assert.False(Prefs.HasKey(PrefsManager.SELECTED_BALL));
        Assert.Equal("Classic", _shop.SelectedBall);
        Assert.Equal("Classic", _shop.ClickedBall.Name);
        Assert.Equal(["Model Classic"], Shown());
        Assert.Equal(["selected"], _states);
        Assert.Equal("Classic", _name.Text);
        Assert.Equal((3, 3, 3), (Lit(_card.Acceleration), Lit(_card.Handling), Lit(_card.Brake)));
        Assert.True(_highlights[0].ActiveSelf);
    }

    [Fact]
    public void Browsing_wraps_at_both_ends_shows_each_balls_own_visuals_and_raises_its_state()
    {
        // Owning Nebula makes the last click of this test raise "unlocked" where it would
        // otherwise raise "premium".
        Open(prepare: prefs => prefs.SetInt("Nebula", 1));

        _shop.LeftButtonClick();
        // Going left from index 0 lands on the last of the five balls, index 4; going right from
        // there returns to 0.
        Assert.Equal(("Aurora", 4), (_shop.ClickedBall.Name, _shop.ClickedBallIndex));
        _shop.RightButtonClick();
        Assert.Equal("Classic", _shop.ClickedBall.Name);
        _shop.RightButtonClick();
        // Pebble is the one ball here with an orbit, so it puts two objects under the anchor. The
        // exact list also proves that the previous ball's model was removed.
        Assert.Equal(["Model Pebble", "Orbit Pebble"], Shown());
        // The ad text reads watched/needed, so 0/2 means none of Pebble's two ads has been
        // watched.
        Assert.Equal(("150", "0/2"), (_price.Text, _adText.Text));
        Assert.Equal((2, 4, 1), (Lit(_card.Acceleration), Lit(_card.Handling), Lit(_card.Brake)));
        Assert.Equal([false, true, false, false, false], _highlights.Select(h => h.ActiveSelf));
        _shop.DirectButtonClick(2);
        Assert.Equal(["Model Lantern"], Shown());
        _shop.DirectButtonClick(3);

        // In order: Classic at start, Aurora, Classic again, Pebble, Lantern, Nebula. A ball's
        // state depends on whether it is selected or owned, and if neither, on its premium and
        // event flags.
        Assert.Equal(["selected", "premium event", "selected", "locked", "locked event", "unlocked"], _states);
        Assert.True(_tryButton.ActiveSelf);
    }

    /// <summary>
    /// The two rows sit on either side of Pebble's price of 150: exactly 150 coins buys it and
    /// leaves 0, while 149 buys nothing and stays untouched.
    /// </summary>
    [Theory]
    [InlineData(150, true, 0)]
    [InlineData(149, false, 149)]
    public void Buying_with_coins_needs_the_whole_price_and_leaves_the_bought_ball_unselected(int coins, bool bought, int left)
    {
        Open(prepare: prefs => prefs.SetInt(PrefsManager.COINS, coins));
        _shop.DirectButtonClick(1);
        // Drops the states from opening and from clicking Pebble, so what remains comes from the
        // purchase.
        _states.Clear();

        _shop.CashPurchaseBall();

        Assert.Equal(bought, Prefs.HasKey("Pebble"));
        Assert.Equal(left, _depot.GameManager.COINS);
        // A refused purchase raises no state at all, not even "locked" again.
        Assert.Equal(bought ? ["unlocked"] : [], _states);
        Assert.Equal(bought ? 4 : 0, _coinLayer.ChildCount);
        Assert.Equal("Classic", _shop.SelectedBall);
        // Coin purchases send no analytics event, unlike the ad path.
        Assert.Empty(Events);

        if (bought)
        {
            // After a purchase with coins the player still has to choose the ball; only this call
            // writes the stored selection.
            _shop.SelectBall();
            Assert.Equal("Pebble", Prefs.GetString(PrefsManager.SELECTED_BALL));
            Assert.Equal(["unlocked", "selected"], _states);
        }
    }

    [Fact]
    public void Ads_count_toward_a_ball_only_when_rewarded_and_the_last_one_unlocks_and_selects_it()
    {
        Open();
        _shop.DirectButtonClick(1);
        _states.Clear();

        _shop.AdPurchaseBall();
        var first = Assert.Single(_ads!.Requests);
        // The shop passes no close handler, so closing an ad has no effect on the ball's progress.
        Assert.Equal((-1, true, (Action?)null), (first.AdIndex, first.Reload, first.Closed));
        // Showing the ad is not enough: the text stays at 0/2 until the reward arrives and moves
        // it to 1/2.
        first.Shown!();
        Assert.Equal("0/2", _adText.Text);
        first.Rewarded!();
        Assert.Equal(("1/2", 1), (_adText.Text, Prefs.GetInt("Pebble_Ad")));
        Assert.False(Prefs.HasKey("Pebble"));

        _shop.AdPurchaseBall();
        // A reward after a reported failure still counts, because progress depends on the reward
        // callback alone.
        _ads.Requests[1].Failed!();
        _ads.Requests[1].Rewarded!();

        Assert.True(Prefs.HasKey("Pebble"));
        // The second reward reaches the needed two, so the progress key is removed and the text
        // returns to 0/2 although the ball is now owned.
        Assert.False(Prefs.HasKey("Pebble_Ad"));
        Assert.Equal("0/2", _adText.Text);
        // Unlocking by ads also selects the ball, in contrast to buying with coins.
        Assert.Equal("Pebble", _shop.SelectedBall);
        Assert.Equal(["unlocked", "selected"], _states);
        // Each step sends a general event and then one with the ball's name. The groups of two are
        // click, shown, rewarded for the first ad and click, failed, rewarded for the second; the
        // order is checked too.
        Assert.Equal(
        [
            "BS_ball_watchAd_click_offline", "BS_ball_watchAd_Pebble_click_offline",
            "BS_ball_watchAd_success_offline", "BS_ball_watchAd_Pebble_showed_offline",
            "BS_ball_watchAd_rewarded_offline", "BS_ball_watchAd_Pebble_rewarded_offline",
            "BS_ball_watchAd_click_offline", "BS_ball_watchAd_Pebble_click_offline",
            "BS_ball_watchAd_failed_offline", "BS_ball_watchAd_Pebble_failed_offline",
            "BS_ball_watchAd_rewarded_offline", "BS_ball_watchAd_Pebble_rewarded_offline",
        ], Events);
    }

    [Fact]
    public void Without_an_ads_facade_the_ad_buttons_log_their_clicks_and_change_nothing()
    {
        Open(withAds: false);
        _shop.DirectButtonClick(1);
        // Starts the trial offer, so TryBall below is called with a ball on offer.
        _shop.CheckTryball();

        _shop.AdPurchaseBall();
        _shop.TryBall();

        Assert.Equal(0, Prefs.GetInt("Pebble_Ad"));
        Assert.Equal(["Model Pebble", "Orbit Pebble"], Shown());
        // The buy button gives two events and the try button four, the extra two carrying level 7,
        // the default of Open. The trial clicks name Pebble because it is the ball being looked
        // at, whichever ball is on offer.
        Assert.Equal(
        [
            "BS_ball_watchAd_click_offline", "BS_ball_watchAd_Pebble_click_offline",
            "GP_tryball_click_offline", "GP_tryball_Pebble_click_offline", "GP_lvl_7_tryball_click_offline", "GP_lvl_7_tryball_Pebble_click_offline",
        ], Events);
    }

    [Fact]
    public void The_try_ball_offer_rotates_locked_balls_and_a_rewarded_trial_rolls_one_until_the_shop_closes()
    {
        // Keys per call: Pebble, Lantern, Nebula, Aurora (the lowest key wins).
        Open(random: new Keys(0.9f, 0.1f, 0.5f, 0.6f, 0.2f, 0.9f, 0.9f, 0.9f));
        // The first four keys are 0.9, 0.1, 0.5 and 0.6, so Lantern wins with 0.1. The next draw
        // reads 0.2, 0.9, 0.9 and 0.9, and Pebble wins.
        _shop.CheckTryball();
        Assert.Equal("Lantern", _shop.BallToTry!.Name);
        // Asks for the very same sprite object, so IconSprite must hand out one sprite per ball
        // and not a new one per call.
        Assert.Same(BallShopManager.IconSprite(_shop.BallToTry), _tryImage.Sprite);
        // The extra tenth of a second carries the clock just past one switch.
        _services.Harness.StepSeconds(_shop.SwitchballAfter + 0.1f);
        Assert.Equal("Pebble", _shop.BallToTry!.Name);

        _shop.TryBall();
        // Three outcomes are raised on one request so that the events of each can be checked in a
        // single run.
        _ads!.Requests[0].Failed!();
        _ads.Requests[0].Shown!();
        _states.Clear();
        _ads.Requests[0].Rewarded!();

        Assert.Equal(["Model Pebble", "Orbit Pebble"], Shown());
        // During a trial the tried model takes the place of the current one, while the checks
        // below show that ownership, selection and the browsed index stay as they were.
        Assert.Same(_shop.CurrentSelectedBall, _anchor.Children[0].GameObject);
        Assert.False(Prefs.HasKey("Pebble"));
        Assert.Equal(("Classic", 0), (_shop.SelectedBall, _shop.ClickedBallIndex));
        Assert.Empty(_states);
        // The click, failed and showed events name Classic, the ball being looked at; only the
        // rewarded events name Pebble, the ball that was tried.
        Assert.Equal(
        [
            "GP_tryball_click_offline", "GP_tryball_Classic_click_offline", "GP_lvl_7_tryball_click_offline", "GP_lvl_7_tryball_Classic_click_offline",
            "GP_tryball_failed_offline", "GP_tryball_Classic_failed_offline", "GP_tryball_7_skip_failed_offline", "GP_lvl_7_tryball_Classic_failed_offline",
            "GP_tryball_success_offline", "GP_tryball_Classic_showed_offline", "GP_lvl_7_tryball_showed_offline", "GP_lvl_7_tryball_Classic_showed_offline",
            "GP_tryball_rewarded_offline", "GP_tryball_Pebble_rewarded_offline", "GP_lvl_7_tryball_rewarded_offline", "GP_lvl_7_tryball_Pebble_rewarded_offline",
        ], Events);

        _shop.ShopEnter();
        _shop.ShopExit();
        Assert.Equal(["Model Classic"], Shown());
        // Entering the shop shows the selected ball again, which raises "selected" before "enter".
        Assert.Equal(["selected", "enter", "exit"], _states);
    }

    [Fact]
    public void With_every_ball_owned_the_offer_is_hidden_and_ends_at_once()
    {
        // Classic is not listed because start-up gives the player the free ball anyway.
        Open(prepare: prefs =>
        {
            foreach (var name in new[] { "Pebble", "Lantern", "Nebula", "Aurora" })
                prefs.SetInt(name, 1);
        });

        _shop.CheckTryball();

        Assert.False(_tryButton.ActiveSelf);
        Assert.Null(_shop.BallToTry);
        Assert.Null(_tryImage.Sprite);
    }

    [Fact]
    public void Closing_the_shop_brings_back_the_selected_ball_only_when_another_is_shown()
    {
        Open(prepare: prefs => prefs.SetString(PrefsManager.SELECTED_BALL, "Classic"));
        var selectedModel = _shop.CurrentSelectedBall;
        _shop.ShopExit();
        // Leaving while the selected ball is shown must keep the same object and not build a new
        // copy of it.
        Assert.Same(selectedModel, _shop.CurrentSelectedBall);

        _shop.DirectButtonClick(1);
        _states.Clear();
        _shop.ShopExit();

        Assert.Equal(["Model Classic"], Shown());
        // Closing restores the model but not the browsing position, and it raises "exit" without
        // another "selected".
        Assert.Equal(1, _shop.ClickedBallIndex);
        Assert.Equal(["exit"], _states);
    }

    [Fact]
    public void A_stored_selection_that_names_no_ball_falls_back_to_the_first_free_ball_with_one_warning()
    {
        Open(prepare: prefs => prefs.SetString(PrefsManager.SELECTED_BALL, "Retired"));
        // Entering looks up the selection a second time, which shows that the warning is not
        // repeated.
        _shop.ShopEnter();

        Assert.Equal("Classic", _shop.ClickedBall.Name);
        Assert.Equal(["Model Classic"], Shown());
        Assert.Single(_services.Warnings, w => w.Text.Contains("\"Retired\" is not in the catalogue"));
        // The unknown name is kept in the store until the player makes a choice; SelectBall below
        // then replaces it.
        Assert.Equal("Retired", Prefs.GetString(PrefsManager.SELECTED_BALL));

        _shop.SelectBall();
        Assert.Equal("Classic", Prefs.GetString(PrefsManager.SELECTED_BALL));
    }
}
