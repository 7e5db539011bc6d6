/*
 * Covers the analytics services from dependency check to recorded event.
 * CheckAndFixDependenciesAsync must end as Available before events are accepted, and collection
 * must also be switched on; after that LogEvent writes to the sandbox's outbox, which the tests
 * read back. Latency, resulting status and an optional gate task are set on the sandbox before the
 * check starts.
 */
using Rollway.Sdk.Analytics;

namespace Rollway.Sdk.Tests.Analytics;

public sealed class AnalyticsSandboxTests
{
    [Fact]
    public void The_dependency_check_ends_on_a_worker_thread_after_its_latency_of_engine_real_time()
    {
        using var game = new SandboxHarness();
        game.Sandbox.Analytics.StartupLatencySeconds = 0.5;
        var check = AnalyticsApp.CheckAndFixDependenciesAsync();
        var continuedOn = check.ContinueWith(_ => (Environment.CurrentManagedThreadId, Thread.CurrentThread.IsThreadPoolThread), TaskScheduler.Default);

        // The latency counts stepped engine time: 0.45 seconds is short of the 0.5 set above, and
        // the further 0.1 brings the total to 0.55, past it.
        game.Harness.StepSeconds(0.45f);
        Assert.False(check.IsCompleted);
        game.Harness.StepSeconds(0.1f);

        Assert.Equal(DependencyStatus.Available, SandboxHarness.Wait(check));
        var (thread, pooled) = SandboxHarness.Wait(continuedOn);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.True(pooled);
        Assert.True(game.Sandbox.Analytics.IsReady);
        Assert.Equal(AnalyticsApp.DefaultName, AnalyticsApp.DefaultInstance.Name);
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableOther)]
    [InlineData(DependencyStatus.UnavailablePermission)]
    public void A_check_set_to_fail_reports_its_status_and_events_are_then_not_recorded(DependencyStatus status)
    {
        using var game = new SandboxHarness();
        // With no latency the check can end without a frame being stepped, so Wait alone is
        // enough.
        game.Sandbox.Analytics.StartupLatencySeconds = 0;
        game.Sandbox.Analytics.DependencyStatus = status;

        Assert.Equal(status, SandboxHarness.Wait(AnalyticsApp.CheckAndFixDependenciesAsync()));
        // Collection is turned on so that the failed check is the only thing left to keep the
        // event out.
        AnalyticsLog.SetAnalyticsCollectionEnabled(true);
        AnalyticsLog.LogEvent("lost");

        Assert.Empty(game.Sandbox.Outbox.ReadAll());
        Assert.Equal(1, game.Sandbox.Analytics.DroppedEvents);
        Assert.Contains(game.Harness.Messages, m => m == "Analytics: event lost was not recorded: the services are not ready");
    }

    [Fact]
    public void Events_need_collection_on_and_carry_their_parameters_in_order()
    {
        using var game = new SandboxHarness();
        game.Sandbox.Analytics.StartupLatencySeconds = 0;
        SandboxHarness.Wait(AnalyticsApp.CheckAndFixDependenciesAsync());

        // Sent while collection is still off, so it must be absent from the records read below.
        AnalyticsLog.LogEvent("before_collection");
        AnalyticsLog.SetAnalyticsCollectionEnabled(true);
        AnalyticsLog.LogEvent("ad_impression",
            new Parameter("ad_platform", "AppLovin"), new Parameter("value", 0.004), new Parameter("count", 3L), new Parameter("currency", "USD"));
        AnalyticsLog.LogEvent(AnalyticsLog.EventScreenView, AnalyticsLog.ParameterScreenName, "Shop");
        AnalyticsLog.LogEvent(" ");

        var records = game.Sandbox.Outbox.ReadAll();
        Assert.Equal(["ad_impression", "screen_view"], records.Select(r => r.Name));
        // Keys follow the order of the arguments and numbers stay JSON numbers, so 3L is written
        // as 3 and not as a string.
        Assert.Equal("""{"ad_platform":"AppLovin","value":0.004,"count":3,"currency":"USD"}""", records[0].Parameters);
        Assert.Equal("""{"screen_name":"Shop"}""", records[1].Parameters);
        // Two events went unrecorded, the one before collection and the one with a blank name, yet
        // the counter rises by just one.
        Assert.Equal(1, game.Sandbox.Analytics.DroppedEvents);
    }

    [Fact]
    public void A_held_start_up_ends_when_its_gate_opens_and_a_failed_gate_fails_the_check()
    {
        using var game = new SandboxHarness();
        game.Sandbox.Analytics.StartupLatencySeconds = 0;
        var gate = new TaskCompletionSource();
        game.Sandbox.Analytics.StartupGate = gate.Task;
        var held = AnalyticsApp.CheckAndFixDependenciesAsync();
        // The latency is zero, so after ten frames the unopened gate is what still holds the
        // check.
        game.Harness.Step(10);
        Assert.False(held.IsCompleted);
        gate.SetResult();
        Assert.Equal(DependencyStatus.Available, SandboxHarness.Wait(held));

        var broken = new TaskCompletionSource();
        game.Sandbox.Analytics.StartupGate = broken.Task;
        var failing = AnalyticsApp.CheckAndFixDependenciesAsync();
        broken.SetException(new InvalidOperationException("no services"));
        // The gate's exception does not reach the caller: the check completes normally with
        // UnavailableOther. Had the task faulted, Wait would have thrown.
        Assert.Equal(DependencyStatus.UnavailableOther, SandboxHarness.Wait(failing));
    }
}
