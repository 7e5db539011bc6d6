/*
 * Tests how long the boot waits for analytics and remote data before going on. RunWait sets up the
 * simulated services, starts the facade's waiting coroutine and steps frames until it ends; the
 * caller checks the time taken and the warnings, and disposes the services. The offline case steps
 * by hand because it has to look in the middle of the wait.
 */
using Rollway.Engine;
using Rollway.Sdk;
using Rollway.Sdk.RemoteConfig;
using Rollway.Game.Tests.Support;
using Quenlo.Monetization;
using VelmoraAssets.Firebase;

namespace Rollway.Game.Tests.Ads;

public sealed class BootWaitTests
{
    /// <summary>Runs the boot's wait on a facade beside a Firebase manager (unless none); returns the game seconds it took, or null if it never ended.</summary>
    private static (double? Seconds, ServiceHarness Services) RunWait(Action<ServiceSandbox> configure, bool withFirebase = true, float timeout = 10f)
    {
        // The settings have to be in place before the scene loads, because the managers start up
        // with them.
        var services = new ServiceHarness();
        configure(services.Sandbox);
        AdsManager facade = null!;
        services.Harness.LoadScene("Boot", _ =>
        {
            if (withFirebase)
                new GameObject("Firebase").AddComponent<FirebaseManager>().DefaultValues = [new("AllAds", "true", FirebaseManager.DefaultValue.ValueType.Bool)];
            facade = new GameObject("Ads").AddComponent<AdsManager>();
            facade.BootWaitTimeout = timeout;
        });
        var routine = facade.StartCoroutine(facade.WaitForAdLoading());
        var start = services.Harness.Runtime.Time.UnscaledTime;
        // 3000 frames cap a wait that does not end, which is then reported as null.
        for (var i = 0; i < 3000 && !routine.IsDone; i++)
        {
            // Start-up works in real time while frames step as fast as they can, so each frame
            // gives it up to 5 ms. The result is ignored: a start-up held back just lets the
            // frames go on.
            if (FirebaseManager.Main?.Startup is { } startup)
                startup.Wait(TimeSpan.FromMilliseconds(5));
            services.Harness.Step();
        }
        return (routine.IsDone ? services.Harness.Runtime.Time.UnscaledTime - start : null, services);
    }

    [Fact]
    public void Online_it_ends_once_analytics_has_started_and_the_remote_data_is_loaded()
    {
        using var server = new LoopbackServer { Body = """{ "AllAds": false }""" };
        var (seconds, services) = RunWait(s => s.RemoteConfig.Server = server.Address);
        using (services)
        {
            Assert.NotNull(seconds);
            Assert.True(FirebaseManager.Main!.dataLoaded);
            Assert.InRange(seconds!.Value, 0, 1);
            Assert.DoesNotContain(services.Warnings, l => l.Text.StartsWith("The boot", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_failed_remote_fetch_ends_it_at_once_with_the_cause_logged()
    {
        var (seconds, services) = RunWait(s => s.RemoteConfig.ForcedFetchStatus = LastFetchStatus.Failure);
        using (services)
        {
            // The bound of 1 s lies far below the default timeout of 10 s, so the wait must have
            // ended through the failure and not by running out.
            Assert.InRange(seconds!.Value, 0, 1);
            Assert.Contains(services.Warnings, l => l.Text == "The boot goes on without remote data: the remote fetch failed");
        }
    }

    [Theory]
    [InlineData(true, "The boot stopped waiting after 4 s: analytics did not initialise")]
    [InlineData(false, "The boot stopped waiting after 4 s: there is no analytics manager")]
    public void Analytics_that_never_start_end_it_after_the_designer_timeout_with_the_cause_logged(bool withFirebase, string warning)
    {
        // The gate stays open-ended for the whole run, so analytics cannot finish starting and the
        // 4 s timeout has to end the wait.
        var never = new TaskCompletionSource();
        var (seconds, services) = RunWait(s => s.Analytics.StartupGate = never.Task, withFirebase, timeout: 4f);
        using (services)
        {
            Assert.InRange(seconds!.Value, 4, 4.1);
            Assert.Contains(services.Warnings, l => l.Text == warning);
        }
        // Completed only after the run, so that nothing is left waiting on the gate.
        never.SetResult();
    }

    [Fact]
    public void Offline_it_ends_one_game_second_after_analytics_has_started_without_waiting_for_remote_data()
    {
        using var offline = new ServiceHarness { Reachability = NetworkReachability.NotReachable };
        AdsManager facade = null!;
        offline.Harness.LoadScene("Boot", _ =>
        {
            new GameObject("Firebase").AddComponent<FirebaseManager>();
            facade = new GameObject("Ads").AddComponent<AdsManager>();
        });
        var routine = facade.StartCoroutine(facade.WaitForAdLoading());
        ServiceHarness.WaitForStartup(FirebaseManager.Main!);
        // Start-up was waited for without stepping a frame, so the second is counted from here:
        // 0.9 s is too short, 0.9 + 0.2 = 1.1 s is enough.
        offline.Harness.StepSeconds(0.9f);
        Assert.False(routine.IsDone);
        offline.Harness.StepSeconds(0.2f);
        Assert.True(routine.IsDone);
    }
}
