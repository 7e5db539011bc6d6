/*
 * Checks that GenericFirebaseEvent adds _online or _offline to an event name, following the
 * ConnectionDetector's state, and passes the event on to the current FirebaseManager. Its Main
 * property finds or creates the instance, so callers need no set-up, and it must cope when the
 * detector or the manager is missing.
 */
using Rollway.Engine;
using Rollway.Game.Tests.Support;
using VelmoraAssets.Firebase;
using VelmoraAssets.Networking;

namespace Rollway.Game.Tests.Analytics;

public sealed class GenericFirebaseEventTests
{
    [Fact]
    public void Events_get_the_online_suffix_while_the_probe_succeeds_and_the_offline_suffix_after_it_fails()
    {
        using var server = new LoopbackServer();
        using var services = new ServiceHarness();
        ConnectionDetector? detector = null;
        // A check delay of 0.1 makes the detector probe again soon, so the steps below see the
        // change of status quickly.
        var manager = services.StartFirebase(more: _ => detector = ServiceHarness.AddDetector(server.Address, checkDelay: 0.1f));
        ServiceHarness.WaitForStartup(manager);

        services.StepUntil(detector!, () => detector!.Available);
        GenericFirebaseEvent.Main.LogEvent("BS_ball_watchAd_click");

        server.Status = 503;
        // The suffix follows the detector's last probe, not the server itself, so the test has to
        // step until the detector has noticed the 503.
        services.StepUntil(detector!, () => !detector!.Available);
        GenericFirebaseEvent.Main.LogEvent("BS_ball_watchAd_click");

        Assert.Equal(["BS_ball_watchAd_click_online", "BS_ball_watchAd_click_offline"], services.SentEvents);
        Assert.Contains("Logging Firebase event BS_ball_watchAd_click_online by GenericFirebaseEvent (GenericFirebaseEvent)", services.Messages);
    }

    [Fact]
    public void Without_a_detector_events_count_as_offline_and_without_a_manager_they_are_dropped()
    {
        using var services = new ServiceHarness();
        services.Harness.LoadScene("Empty", _ => { });
        // With no manager there is no queue to hold the event. Its absence from the outbox after a
        // manager has started shows that it was dropped, not delayed.
        GenericFirebaseEvent.Main.LogEvent("lonely");
        Assert.False(GenericFirebaseEvent.Main.GetBool("AllAds"));
        Assert.Equal("", GenericFirebaseEvent.Main.GetString("Adminname"));
        Assert.Equal(0, GenericFirebaseEvent.Main.GetLong("adminpassword"));

        var manager = services.StartFirebase([new("AllAds", "true", FirebaseManager.DefaultValue.ValueType.Bool)]);
        ServiceHarness.WaitForStartup(manager);
        GenericFirebaseEvent.Main.LogEvent("gp_level_start");

        Assert.Equal(["gp_level_start_offline"], services.SentEvents);
        Assert.True(GenericFirebaseEvent.Main.GetBool("AllAds"));
    }

    [Fact]
    public void Main_takes_an_instance_of_the_scene_else_makes_a_persistent_one_that_survives_scene_changes()
    {
        using var services = new ServiceHarness();
        GenericFirebaseEvent? placed = null;
        services.Harness.LoadScene("One", _ => placed = new GameObject("Events").AddComponent<GenericFirebaseEvent>());
        Assert.Same(placed, GenericFirebaseEvent.Main);
        Assert.Equal(SceneManager.PersistentSceneName, placed!.GameObject.Scene.Name);

        EngineObject.Destroy(placed.GameObject);
        services.Harness.Step();
        var made = GenericFirebaseEvent.Main;
        // The placed object was called Events, so this name shows that Main made a new object and
        // did not hand back the destroyed one.
        Assert.Equal("GenericFirebaseEvent", made.Name);
        services.Harness.LoadScene("Two", _ => { });
        Assert.Same(made, GenericFirebaseEvent.Main);
        Assert.False(made == null);
    }
}
