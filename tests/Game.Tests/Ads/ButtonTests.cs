/*
 * Drives the rewarded-ad buttons, the look that shows their state and the loading overlay inside a
 * simulated `AdWorld`, whose sandbox networks fill or refuse ads on demand. Each test creates its
 * world before any game object, steps it until the networks reach a wanted state, and then changes
 * a fill rate, the connection or the clock. The outcome is read from the button's state, listener
 * counters, logged messages and sent events. `AddButton` builds the button for the tests that
 * press one or switch it on and off.
 */
using Quenlo.Monetization;
using Rollway.Engine;
using Rollway.Engine.UI;
using Rollway.Sdk.Consent;
using VelmoraAssets.AdMob;
using VelmoraAssets.IronSource;

namespace Rollway.Game.Tests.Ads;

public sealed class ButtonTests
{
    /// <summary>
    /// The look is attached before the ad component is added. A null `loading` leaves the
    /// component's default, and so does a component that is not a `RewardedAdButton`, for which the
    /// argument is ignored.
    /// </summary>
    private static (Button Button, T Component) AddButton<T>(LoadingTypes? loading = null) where T : Component, new()
    {
        var canvas = UIBuilder.CreateCanvas("Screen");
        var button = UIBuilder.CreateButton(canvas.Transform, "Watch", "WATCH");
        RewardedButtonLook.Attach(button);
        var component = button.GameObject.AddComponent<T>();
        // The type is assigned after `AddComponent` returns, so whatever runs inside that call
        // still sees the default loading type. It is in place before the next world step.
        if (component is RewardedAdButton admob && loading is { } type)
            admob.LoadingType = type;
        return (button, component);
    }

    [Fact]
    public void An_admob_button_shows_not_available_then_loading_then_ready_and_grants_its_reward_once_per_show()
    {
        // Two separate blocks hold the button in its first two states: unanswered consent keeps
        // AdMob from starting, which gives NotAvailable, and a fill rate of 0 then keeps it at
        // Loading until the test raises the rate.
        using var world = new AdWorld(consent: ConsentStatus.Required, configure: w => w.Sandbox.Ads.AdMob.FillRate = 0);
        var (button, ad) = AddButton<RewardedAdButton>(LoadingTypes.SceneStart);
        var rewards = 0;
        ad._onRewardGranted.AddListener(() => rewards++);
        var loadFails = 0;
        ad._onLoadFail.AddListener(() => loadFails++);
        world.Step();
        Assert.Equal(RewardedButtonState.NotAvailable, ad.State);
        Assert.False(button.Interactable);

        world.StepUntil(() => world.Sandbox.Consent.ShownForm != null);
        world.Sandbox.Consent.ShownForm!.ConsentButton.Press();
        world.StepUntil(() => world.AdMob.Initialized);
        world.Step();
        Assert.Equal(RewardedButtonState.Loading, ad.State);
        // This button stays pressable while it loads and is disabled only in NotAvailable. The
        // LevelPlay button further down is expected to be disabled in Loading as well.
        Assert.True(button.Interactable);

        // The button's own load was queued while AdMob could not load; it fails and retries by itself.
        world.StepUntil(() => loadFails >= 1);
        // Further retries that fail must leave the state at Loading and not drop it back to
        // NotAvailable.
        world.StepSeconds(3f);
        Assert.Equal(RewardedButtonState.Loading, ad.State);
        world.Sandbox.Ads.AdMob.FillRate = 1;
        // A raised fill rate helps only at the next load attempt, and the waits between attempts
        // grow, hence the high frame limit.
        world.StepUntil(() => ad.State == RewardedButtonState.Ready, maxFrames: 20_000);

        button.Press();
        world.StepUntil(() => rewards == 1 && world.Sandbox.Ads.ShownAd == null);
        // The wait above ends on the first reward, so it could not notice a second one. This extra
        // half second gives a duplicate time to arrive before the count is checked.
        world.StepSeconds(0.5f);
        Assert.Equal(1, rewards);
        world.StepUntil(() => ad.State == RewardedButtonState.Ready);

        world.Reachability = NetworkReachability.NotReachable;
        world.Step();
        world.Step();
        Assert.Equal(RewardedButtonState.NotAvailable, ad.State);
        Assert.False(button.Interactable);
        // Pressing a disabled button must do nothing: the reward count stays at 1 from the earlier
        // show.
        button.Press();
        world.StepSeconds(0.5f);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void A_look_that_follows_the_facade_is_not_available_until_a_network_starts_then_loading_then_ready()
    {
        using var world = new AdWorld(configure: w => (w.Sandbox.Ads.AdMob.FillRate, w.Sandbox.Ads.AppLovin.FillRate) = (0, 0));
        var canvas = UIBuilder.CreateCanvas("Screen");
        var look = RewardedButtonLook.Attach(UIBuilder.CreateButton(canvas.Transform, "Watch", "WATCH"));
        look.FollowAds = true;
        world.Step();
        Assert.Equal(RewardedButtonState.NotAvailable, look.State);
        world.StepUntil(() => world.AllStarted);
        world.Step();
        Assert.Equal(RewardedButtonState.Loading, look.State);
        Assert.True(look.Spinner!.ActiveSelf);
        // Only AppLovin starts to fill, so the Ready state below has to come from its ad while
        // AdMob still has none.
        world.Sandbox.Ads.AppLovin.FillRate = 1;
        world.StepUntil(() => look.State == RewardedButtonState.Ready, maxFrames: 20_000);
        Assert.False(look.Spinner!.ActiveSelf);
        world.Reachability = NetworkReachability.NotReachable;
        world.Step();
        world.Step();
        // MAX counts as ready offline and holds its ad.
        Assert.Equal(RewardedButtonState.Ready, look.State);
    }

    [Fact]
    public void An_instant_admob_button_loads_its_unit_on_the_click_and_shows_it_at_once()
    {
        // unit-b is excluded from the automatic rotation, so a load of it can only come from the
        // button. Waiting for availability first puts unit-a's ad in place, which lets the end of
        // the test check that the instant show did not consume it.
        using var world = new AdWorld(admobUnits: ["unit-a", "unit-b"], excluded: [false, true]);
        world.StepUntil(() => world.AdMob.IsRewardedAvailable());
        var (loading, finished) = (0, 0);
        world.AdMob._onInstantAdLoading.AddListener(() => loading++);
        world.AdMob._onInstantAdFinished.AddListener(() => finished++);
        var (button, ad) = AddButton<RewardedAdButton>(LoadingTypes.Instant);
        ad.SetIndex(1);
        var rewards = 0;
        ad._onRewardGranted.AddListener(() => rewards++);
        world.Step();

        button.Press();
        world.StepSeconds(1f);

        Assert.Equal((1, 1, 1), (rewards, loading, finished));
        Assert.Contains("Loading Instant Rewarded Ad at Index : 1 with ID : unit-b", world.Messages);
        Assert.Contains("Showing Instant Rewarded ad at index : 1 with ID : unit-b", world.Messages);
        // The excluded unit never became the current one, and the rotation's ad is still there.
        Assert.Equal(0, world.AdMobContainer.LastAdIndex);
        Assert.True(world.AdMob.IsRewardedAvailable());
    }

    [Fact]
    public void An_admob_button_loading_on_enable_asks_twice_and_the_second_load_finds_the_ad_already_loaded()
    {
        // With a single unit the rotation can only land on index 0, which fixes the message text.
        // The count below is exact, so a missing or an extra load over the two off-and-on cycles
        // fails the test.
        using var world = new AdWorld(admobUnits: ["unit-a"]);
        world.StepUntil(() => world.AdMob.IsRewardedAvailable());
        var (button, _) = AddButton<RewardedAdButton>(LoadingTypes.Enable);
        for (var i = 0; i < 2; i++)
        {
            button.GameObject.SetActive(false);
            button.GameObject.SetActive(true);
        }
        world.StepSeconds(0.5f);
        Assert.Equal(2, world.Messages.Count(m => m == "Rewarded Ad already loaded at Index : 0 with ID : unit-a"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_levelplay_button_logs_its_named_events_and_raises_its_reward(bool named)
    {
        // LevelPlay is both main and fallback, so no other network can answer the request.
        using var world = new AdWorld(networks: new AD_Type(AD_TYPE.IRONSOURCE, AD_TYPE.IRONSOURCE));
        world.StepUntil(() => world.LevelPlay.Initialized);
        var (button, ad) = AddButton<RewardedButton>();
        if (named)
        {
            (ad._buttonClickEvent, ad._buttonClickOnlineEvent, ad._buttonClickOfflineEvent) = ("shop_click", "shop_online", "shop_offline");
            (ad._adUnavailableEvent, ad._adOpenEvent, ad._adCloseEvent, ad._adRewardEvent, ad._adFailEvent) = ("shop_unavailable", "shop_open", "shop_close", "shop_reward", "shop_fail");
        }
        else
        {
            // A blank name must count as no name. The other names keep their defaults, and the
            // expected list shows that neither kind sends an event.
            ad._buttonClickEvent = "  ";
        }
        var rewards = 0;
        ad._reward.AddListener(() => rewards++);
        world.StepUntil(() => Rewarded.Ready);
        world.Step();
        Assert.Equal(RewardedButtonState.Ready, button.GetComponent<RewardedButtonLook>()!.State);
        // Start-up sends events too; slicing from this count leaves only those caused by the
        // presses.
        var before = world.SentEvents.Length;

        // The video shown is gone until LevelPlay loads the next, which it cannot now.
        world.Sandbox.Ads.IronSource.FillRate = 0;
        button.Press();
        world.StepSeconds(0.5f);
        Assert.Equal(1, rewards);
        Assert.False(Rewarded.Ready);
        Assert.Equal(RewardedButtonState.Loading, button.GetComponent<RewardedButtonLook>()!.State);
        Assert.False(button.Interactable);
        // Clicked all the same (as a button that does not follow availability would be): no reward, the notice.
        button.Interactable = true;
        button.Press();
        world.StepSeconds(0.5f);
        Assert.Equal(1, rewards);
        Assert.Equal(1, world.Notices);
        Assert.Contains(world.Warnings, l => l.Text == "Rewarded Unavailable At This Moment");
        // The first press runs from shop_click to shop_close and the second, without an ad, ends
        // in shop_unavailable. `ad_impression` does not depend on the button's names, so it
        // appears in both cases.
        string[] expected = named
            ? ["shop_click", "shop_online", "shop_open", "ad_impression", "shop_reward", "shop_close", "shop_click", "shop_online", "shop_unavailable"]
            : ["ad_impression"];
        Assert.Equal(expected, world.SentEvents[before..]);
    }

    [Fact]
    public void The_loading_overlay_hides_itself_after_its_duration_each_time_it_is_shown()
    {
        using var world = new AdWorld();
        var overlay = new GameObject("Loading");
        overlay.AddComponent<Loading>()._duration = 1f;
        world.StepSeconds(0.9f);
        Assert.True(overlay.ActiveSelf);
        world.StepSeconds(0.2f);
        Assert.False(overlay.ActiveSelf);
        overlay.SetActive(true);
        // By now 1.6 s have passed since the overlay first appeared. A timer that was not
        // restarted by the second showing would have hidden it already.
        world.StepSeconds(0.5f);
        Assert.True(overlay.ActiveSelf);
    }
}
