/*
 * Checks how a free gift is claimed through a rewarded ad and then locked for its period. Menu
 * builds the scene: a timer, a claim button and the panel, with a fake ads facade when an answer
 * is given. A press goes through the panel to the ads, and a paid ad raises the panel's event,
 * whose listener counts the gift and restarts the timer. Tests move the harness clock to end the
 * period and step a frame so that the button and its caption catch up.
 */
using Quenlo.Essentials.Time;
using Rollway.Engine;
using Rollway.Engine.Testing;
using Rollway.Engine.UI;
using Rollway.Game.Tests.Support;

namespace Rollway.Game.Tests.Game;

public sealed class FreeCoinsPanelTests
{
    /// <summary>A menu with the gift's timed item (4 hours), its panel and claim button; each gift given is counted.</summary>
    private sealed class Menu : IDisposable
    {
        /// <summary>
        /// With null no fake facade is installed, which is the case where the gift needs no ad.
        /// </summary>
        public Menu(FakeAds.Answer? ads)
        {
            Harness = new EngineHarness();
            Harness.LoadScene("Menu", _ =>
            {
                if (ads is { } answer)
                    Ads = FakeAds.Install(answer);
                var canvas = UIBuilder.CreateCanvas();
                Claim = UIBuilder.CreateButton(canvas.Transform, "Claim", "");
                var text = Claim.Transform.Find("Face")!.Find("Text")!.GetComponent<Label>()!;
                Timer = new GameObject("Timer").AddComponent<TimeManager>();
                // The timer and the panel are given the same label, so the countdown and the ready
                // caption replace each other on the button.
                Timer.TimedItems = [new TimedItem { Key = TimeManager.MENU_REWARD_COIN, ResetTimeInHours = 4f, Text = text }];
                Panel = new GameObject("Free Coins").AddComponent<FreeCoinsPanel>();
                Panel.ClaimButton = Claim;
                Panel.ClaimText = text;
                Panel.TimeManager = Timer;
                Panel.TimedItemKey = TimeManager.MENU_REWARD_COIN;
                Claim.OnClick.AddListener(Panel._500CoinsRVD);
                Panel.on500CoinsRVD.AddListener(() =>
                {
                    Gifts++;
                    // Restarting the period is done here, in the listener, so a gift is followed
                    // by a countdown of 4 hours.
                    Timer.ResetTime(TimeManager.MENU_REWARD_COIN);
                });
            });
            Harness.Step();
        }

        public EngineHarness Harness { get; }

        public FakeAds? Ads { get; private set; }

        public TimeManager Timer { get; private set; } = null!;

        public FreeCoinsPanel Panel { get; private set; } = null!;

        public Button Claim { get; private set; } = null!;

        public string ClaimText => ClassicCaption(Claim);

        public int Gifts { get; private set; }

        public void Dispose() => Harness.Dispose();

        private static string ClassicCaption(Button button) => button.Transform.Find("Face")!.Find("Text")!.GetComponent<Label>()!.Text;
    }

    [Theory]
    [InlineData(FakeAds.Answer.Grant, 1)]
    [InlineData(FakeAds.Answer.Close, 0)]
    [InlineData(FakeAds.Answer.FailTwice, 0)]
    [InlineData(FakeAds.Answer.NoAd, 0)]
    public void The_gift_is_given_only_when_its_ad_pays_and_then_counts_down_its_period(FakeAds.Answer answer, int gifts)
    {
        using var menu = new Menu(answer);
        // A gift never taken is ready at once, and says so rather than showing its first countdown.
        Assert.True(menu.Claim.Interactable);
        Assert.Equal(TimeManager.WATCH_AD, menu.ClaimText);

        // A press may be answered at once, but the button and caption are read after a further
        // frame.
        menu.Claim.Press();
        menu.Harness.Step();

        Assert.Equal(gifts, menu.Gifts);
        // With no ad to show the facade answers nothing: the button waits a moment before it can be pressed again.
        if (answer == FakeAds.Answer.NoAd)
        {
            Assert.False(menu.Claim.Interactable);
            menu.Harness.StepSeconds(RewardedRequest.NoAnswerSeconds);
        }
        // Without a gift no period has begun, so the button is open for another try; with one it
        // stays locked.
        Assert.Equal(gifts == 0, menu.Claim.Interactable);
        if (gifts == 1)
        {
            // Shortly after a reset of 4 hours the caption reads three hours, 59 minutes and
            // fifty-odd seconds; matching only the first seconds digit tolerates the frames that
            // have passed.
            Assert.StartsWith("03:59M:5", menu.ClaimText, StringComparison.Ordinal);
            menu.Harness.Clock.SetLocalNow(menu.Harness.Clock.LocalNow.AddHours(4));
            menu.Harness.Step();
            Assert.True(menu.Claim.Interactable);
            Assert.Equal(TimeManager.WATCH_AD, menu.ClaimText);
        }
    }

    [Fact]
    public void A_double_tap_asks_for_one_ad_and_a_reward_reported_twice_gives_one_gift()
    {
        using var menu = new Menu(FakeAds.Answer.Hold);
        menu.Claim.Press();
        menu.Harness.Step();
        Assert.False(menu.Claim.Interactable);
        // Calls the handler directly, since the locked button would swallow a second press; the
        // panel itself has to refuse while an ad is pending.
        menu.Panel._500CoinsRVD();
        Assert.Equal(1, menu.Ads!.Requests);
        menu.Ads.GrantHeld();
        Assert.Equal(1, menu.Gifts);

        // Five hours exceed the period of 4, so the gift is ready again for the second half.
        menu.Harness.Clock.SetLocalNow(menu.Harness.Clock.LocalNow.AddHours(5));
        menu.Harness.Step();
        menu.Ads.Next = FakeAds.Answer.GrantTwice;
        menu.Claim.Press();
        // One more gift rather than two, although the ad reports its reward twice.
        Assert.Equal(2, menu.Gifts);
    }

    [Fact]
    public void Without_an_ads_facade_the_gift_is_given_at_once_but_not_again_while_its_period_runs()
    {
        using var menu = new Menu(ads: null);
        menu.Claim.Press();
        // Again past the button, so it is the running period that must hold back a second gift.
        menu.Panel._500CoinsRVD();
        Assert.Equal(1, menu.Gifts);
    }
}
