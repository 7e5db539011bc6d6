/*
 * Follows the start-up sequence from the memory check through the consent form to the start of the
 * ad networks and the delayed actions after it. No network may start before consent is settled,
 * and game time stands still while the form is open. The tests answer the form by button or key,
 * then check the stored choice, the order of the messages, the thread that callbacks run on and
 * the times of the actions.
 */
using Rollway.Engine;
using Rollway.Sdk.Consent;
using Rollway.Sdk.AdMob;
using Rollway.Sdk.IronSource;

namespace Rollway.Game.Tests.Ads;

public sealed class StartUpTests
{
    [Fact]
    public void A_required_consent_form_freezes_game_time_and_no_network_starts_until_the_player_answers_it()
    {
        using var world = new AdWorld(consent: ConsentStatus.Required);
        world.StepUntil(() => world.Sandbox.Consent.ShownForm != null);
        var form = world.Sandbox.Consent.ShownForm!;
        // Stepping continues while game time is frozen, so this shows that the form does not give
        // way by itself and that nothing starts behind it.
        world.StepSeconds(3f);

        Assert.Equal(0f, world.Harness.Runtime.Time.TimeScale);
        Assert.False(world.AdMob.GdprConcluded || world.AdMob.Initialized || world.Max.Initialized || world.LevelPlay.Initialized);
        Assert.Equal(0, world.Sandbox.Ads.AppLovin.Loads + world.Sandbox.Ads.AdMob.Loads + world.Sandbox.Ads.IronSource.Loads);
        Assert.Null(LevelPlaySdk.AppKey);

        // The keyboard moves the focus to "Do not consent" and picks it.
        world.Harness.Input.TapKey(KeyCode.DownArrow);
        // The key press takes effect only when a frame is stepped, so the focus is read after this
        // step.
        world.Step();
        Assert.Equal(1, form.Focus);
        world.Harness.Input.TapKey(KeyCode.Return);
        world.StepUntil(() => world.AllStarted);

        Assert.Equal(1f, world.Harness.Runtime.Time.TimeScale);
        Assert.Equal(ConsentChoice.DoNotConsent, world.Sandbox.Consent.Choice);
        Assert.Contains("DoNotConsent", File.ReadAllText(Path.Combine(world.Harness.Runtime.Options.DataDirectory!, ConsentSandbox.FileName)));
        var order = Array.FindIndex(world.Messages, m => m == "Consent Gathered Successfully!");
        // `FindIndex` gives -1 when a message is absent. The first condition catches a missing
        // consent message, and a missing start message fails the comparison, as no valid index is
        // below -1.
        Assert.True(order >= 0 && order < Array.FindIndex(world.Messages, m => m == "Initializing Admob..."));
        Assert.Equal("ls-key", LevelPlaySdk.AppKey);
        Assert.True(LevelPlaySdk.TracksNetworkState);
    }

    [Fact]
    public void The_answer_is_kept_in_the_data_folder_so_the_next_run_asks_nothing_and_the_settings_offer_the_form_again()
    {
        var data = Directory.CreateTempSubdirectory("rollway-consent-").FullName;
        // The block disposes the first world before the second opens the same folder. Both pass a
        // null consent status, so the Obtained status of the second run has to come from the
        // stored answer.
        using (var first = new AdWorld(consent: null, dataDirectory: data))
        {
            first.StepUntil(() => first.Sandbox.Consent.ShownForm != null);
            first.Sandbox.Consent.ShownForm!.ConsentButton.Press();
            // Waits for the consent step to conclude before the world is disposed, so that the
            // answer has been processed by then.
            first.StepUntil(() => first.AdMob.GdprConcluded);
        }

        using var next = new AdWorld(consent: null, dataDirectory: data);
        Assert.Equal((ConsentChoice.Consent, ConsentStatus.Obtained), (next.Sandbox.Consent.Choice, next.Sandbox.Consent.Status));
        next.StartAndLoad();
        Assert.Contains("GDPR Consent Status : Obtained", next.Messages);

        next.AdMobInit.ShowPrivacyOptions();
        next.StepUntil(() => next.Sandbox.Consent.ShownForm != null);
        var form = next.Sandbox.Consent.ShownForm!;
        Assert.Equal(0f, next.Harness.Runtime.Time.TimeScale);
        form.ManageOptionsButton.Press();
        Assert.True(form.ShowsDetails);
        // The refusal is given from the details page and must replace the Consent kept from the
        // first run.
        form.DoNotConsentButton.Press();
        next.StepUntil(() => next.Harness.Runtime.Time.TimeScale == 1f);
        Assert.Equal(ConsentChoice.DoNotConsent, next.Sandbox.Consent.Choice);
        Directory.Delete(data, true);
    }

    [Fact]
    public void A_device_below_the_memory_threshold_runs_no_consent_step_and_no_network_ever_serves_an_ad()
    {
        // Consent is set to Required so that a form would appear if the consent step ran; its
        // absence then shows that the memory check comes first.
        using var world = new AdWorld(consent: ConsentStatus.Required, memoryMb: 1000);
        world.StepSeconds(5f);
        Assert.Null(world.Sandbox.Consent.ShownForm);
        Assert.Equal(0, world.Sandbox.Consent.Updates);
        Assert.False(world.AdMob.Initialized || world.Max.Initialized || world.LevelPlay.Initialized);

        var outcome = world.Request();
        Assert.Equal((0, 0, 0, 0), outcome.Counts);
        // The request takes the offline route although the connection was never cut, because no
        // network has started.
        Assert.Contains("offline_rewarded_click", world.SentEvents);
    }

    [Fact]
    public void The_sdk_reports_on_worker_threads_while_game_callbacks_run_on_the_main_thread()
    {
        using var world = new AdWorld();
        world.StartAndLoad();
        var main = Environment.CurrentManagedThreadId;
        // Starts as the main thread's id, so the wait below can end only when the load callback
        // has run on another thread.
        var sdkThread = main;
        RewardedAd.Load("unit-a", new AdRequest(), (_, _) => sdkThread = Environment.CurrentManagedThreadId);
        world.StepUntil(() => sdkThread != main);

        var outcome = world.Request();
        Assert.Equal((1, 1, 0, 1), outcome.Counts);
        Assert.False(outcome.OffMainThread);
        Assert.Equal(1, world.Sandbox.Ads.AdMob.Shows);
    }

    [Fact]
    public void After_start_up_actions_run_in_order_each_its_delay_after_the_one_before()
    {
        var times = new List<(string Name, double Time)>();
        using var world = new AdWorld();
        void Mark(string name) => times.Add((name, world.Harness.Runtime.Time.Time));
        // The list is replaced after the world is created but before its first step, so start-up
        // finds these three actions.
        world.AdMobInit._OnInitializedEvents =
        [
            new(1f, new GameEvent(() => Mark("first"))),
            new(0f, new GameEvent(() => Mark("second"))),
            new(2f, new GameEvent(() => Mark("third"))),
        ];
        world.StepUntil(() => world.AdMob.Initialized);
        var start = world.Harness.Runtime.Time.Time;
        world.StepSeconds(4f);

        Assert.Equal(["first", "second", "third"], times.Select(t => t.Name));
        // Delays add up along the list: the first runs at 1 s, the second right after it with
        // delay 0, and the third at 1 + 0 + 2 = 3 s. The upper bounds leave room for whole frames.
        Assert.InRange(times[0].Time - start, 1.0, 1.1);
        Assert.InRange(times[1].Time - times[0].Time, 0.0, 0.02);
        Assert.InRange(times[2].Time - start, 3.0, 3.1);
    }
}
