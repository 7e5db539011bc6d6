/*
 * Checks when the boot wait of AdsManager ends, on game time that the tests step by hand. Start
 * attaches the manager while the Firebase scene is composed and returns it with its running
 * routine. Each test then steps to just before and just after the expected end. Analytics start-up
 * can be held back by a gate task, which lets a test separate an end caused by the services from
 * one caused by the timeout.
 */
using Quenlo.Monetization;
using Rollway.Engine;
using Rollway.Game.Tests.Support;

namespace Rollway.Game.Tests.Connectivity;

public sealed class AdsBootWaitTests
{
    private sealed record Wait(AdsManager Ads, Routine Routine);

    private static Wait Start(ServiceHarness services, float timeout = 8f)
    {
        AdsManager? ads = null;
        services.StartFirebase(more: _ =>
        {
            ads = new GameObject("Ads").AddComponent<AdsManager>();
            // The timeout is static, so each call writes it before the routine starts; a value set
            // by one test is not relied on by the next.
            AdsManager.BootWaitTimeout = timeout;
        });
        return new Wait(ads!, ads!.StartCoroutine(ads.WaitForAdLoading()));
    }

    [Fact]
    public void Online_the_wait_lasts_until_analytics_has_started_and_the_remote_data_fetch_has_ended()
    {
        using var services = new ServiceHarness();
        var gate = new TaskCompletionSource();
        services.Sandbox.Analytics.StartupGate = gate.Task;
        var wait = Start(services);
        services.Harness.StepSeconds(3f);
        Assert.False(wait.Routine.IsDone);

        gate.SetResult();
        ServiceHarness.WaitForStartup(FirebaseManager());
        services.Harness.Step(2);
        Assert.True(wait.Routine.IsDone);
        Assert.DoesNotContain(services.Warnings, l => l.Text.StartsWith("The services did not start", StringComparison.Ordinal));
    }

    [Fact]
    public void Offline_the_wait_ends_one_game_second_after_analytics_is_initialised()
    {
        using var services = new ServiceHarness { Reachability = NetworkReachability.NotReachable };
        var wait = Start(services);
        ServiceHarness.WaitForStartup(FirebaseManager());
        // 0.9 s and then 0.2 s more bracket the one-second mark: still waiting at 0.9, done by
        // 1.1.
        services.Harness.StepSeconds(0.9f);
        Assert.False(wait.Routine.IsDone);
        services.Harness.StepSeconds(0.2f);
        Assert.True(wait.Routine.IsDone);
    }

    [Fact]
    public void Services_that_never_start_hold_the_boot_only_until_the_timeout()
    {
        using var services = new ServiceHarness();
        // Nothing completes this task, so only the timeout can end the wait.
        services.Sandbox.Analytics.StartupGate = new TaskCompletionSource().Task;
        var wait = Start(services, timeout: 5f);
        services.Harness.StepSeconds(4.9f);
        Assert.False(wait.Routine.IsDone);
        services.Harness.StepSeconds(0.2f);
        Assert.True(wait.Routine.IsDone);
        Assert.Contains(services.Warnings, l => l.Text.StartsWith("The services did not start within 5 s", StringComparison.Ordinal));
    }

    private static VelmoraAssets.Firebase.FirebaseManager FirebaseManager() => VelmoraAssets.Firebase.FirebaseManager.Main!;
}
