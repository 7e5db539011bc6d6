/*
 * Exercises FirebaseManager against a sandboxed SDK: holding and flushing events around start-up,
 * screens, Remote Config defaults, fetches and getters, and messaging. Tests start a manager
 * through ServiceHarness, wait for its start-up and then read the sandbox outbox and the captured
 * log. Where the state before readiness matters, a TaskCompletionSource is set as the sandbox's
 * StartupGate before the manager starts, and SetResult lets start-up go on. The sandbox settings
 * must be in place before StartFirebase, because start-up works with them from then on.
 */
using System.Text.Json;
using Rollway.Engine;
using Rollway.Game.Tests.Support;
using Rollway.Sdk.Analytics;
using VelmoraAssets.Firebase;
using ValueType = VelmoraAssets.Firebase.FirebaseManager.DefaultValue.ValueType;

namespace Rollway.Game.Tests.Analytics;

public sealed class FirebaseManagerTests
{
    private static FirebaseManager.DefaultValue Row(string key, string value, ValueType type) => new(key, value, type);

    [Fact]
    public void Events_logged_before_the_dependency_check_are_sent_once_each_in_logging_order_when_it_succeeds()
    {
        using var services = new ServiceHarness();
        var gate = new TaskCompletionSource();
        // The gate must be set before StartFirebase. Otherwise start-up could finish between the
        // LogEvent calls and the test would no longer show that events are held.
        services.Sandbox.Analytics.StartupGate = gate.Task;
        var manager = services.StartFirebase();

        manager.LogEvent("first");
        // A null sender and the manager as its own sender go through the sender overload; both
        // must be held in the same queue, in order with the plain event.
        manager.LogEvent("second", null);
        manager.LogEvent("third", manager);
        Assert.False(manager.Initialized);
        Assert.Empty(services.SentEvents);

        gate.SetResult();
        ServiceHarness.WaitForStartup(manager);

        Assert.True(manager.Initialized);
        Assert.Equal(["first", "second", "third"], services.SentEvents);
        Assert.Equal(0, manager.HeldEventCount);
        Assert.Contains("Firebase Initialized", services.Messages);
        Assert.Equal(0, services.Sandbox.Analytics.DroppedEvents);

        // Once the manager is ready an event goes straight out, so it is in the outbox without
        // another wait and behind the flushed ones.
        manager.LogEvent("after");
        Assert.Equal(["first", "second", "third", "after"], services.SentEvents);
    }

    [Fact]
    public void A_start_up_that_ends_after_its_game_closed_sends_nothing_into_the_next_game()
    {
        // Declared outside the first harness so that it can be opened after that harness is
        // disposed, while the next one is already running.
        var gate = new TaskCompletionSource();
        FirebaseManager closed;
        using (var first = new ServiceHarness())
        {
            first.Sandbox.Analytics.StartupGate = gate.Task;
            closed = first.StartFirebase();
            closed.LogEvent("held_in_the_first_game");
        }
        using var next = new ServiceHarness();

        gate.SetResult();
        // Waiting for the closed manager's start-up to end gives the late flush its chance to
        // happen. Without the wait, the empty outbox below would prove nothing.
        ServiceHarness.WaitForStartup(closed);

        Assert.False(closed.Initialized);
        Assert.Empty(next.SentEvents);
        Assert.DoesNotContain(next.Messages, m => m.Contains("held_in_the_first_game", StringComparison.Ordinal));
    }

    [Fact]
    public void No_event_is_lost_or_repeated_while_the_main_thread_keeps_logging_during_the_flush()
    {
        using var services = new ServiceHarness();
        // Repeats the race between the worker's flush and this thread's logging. The outbox is
        // shared by the rounds, so each event name starts with its round number and the check
        // below filters on that prefix.
        for (var round = 0; round < 3; round++)
        {
            var gate = new TaskCompletionSource();
            services.Sandbox.Analytics.StartupGate = gate.Task;
            var manager = services.StartFirebase();
            // A round logs 1500 + 3500 + 10 = 5010 events. The cap must stay above the number that
            // can be held at once, or the oldest would be dropped and the comparison would fail
            // for a reason other than the race.
            manager.MaxHeldEvents = 10_000;
            var expected = new List<string>();
            for (var i = 0; i < 1500; i++)
                Log(manager, expected, $"r{round}_held_{i}");

            gate.SetResult();
            // The worker flushes on its own thread while this thread goes on logging.
            for (var i = 0; i < 3500; i++)
                Log(manager, expected, $"r{round}_live_{i}");
            ServiceHarness.WaitForStartup(manager);
            for (var i = 0; i < 10; i++)
                Log(manager, expected, $"r{round}_late_{i}");

            // Comparing whole sequences catches a lost event, a repeated one and a swapped pair
            // alike; a count would miss the last.
            Assert.Equal(expected, services.SentEvents.Where(n => n.StartsWith($"r{round}_", StringComparison.Ordinal)));
            Assert.Equal(0, manager.HeldEventCount);
            // The manager has to be gone before the next round, since a second manager destroys
            // itself while a first one is main. The step after Destroy lets the removal take
            // effect.
            EngineObject.Destroy(manager.GameObject);
            services.Harness.Step();
        }
        Assert.Equal(0, services.Sandbox.Analytics.DroppedEvents);
    }

    /// <summary>
    /// Logs an event and notes its name from the same thread, so the expected list is in the order
    /// of the calls, whatever the worker does meanwhile.
    /// </summary>
    private static void Log(FirebaseManager manager, List<string> expected, string name)
    {
        manager.LogEvent(name);
        expected.Add(name);
    }

    [Fact]
    public void A_development_build_sends_nothing_yet_still_writes_the_logging_line()
    {
        using var services = new ServiceHarness(development: true);
        var manager = services.StartFirebase();
        var sender = new GameObject("ShopButton");

        // One event is logged before the wait and two after it, so both the held path and the
        // direct path are shown to send nothing in a development build.
        manager.LogEvent("before_ready", sender);
        ServiceHarness.WaitForStartup(manager);
        manager.LogEvent("after_ready", sender);
        manager.LogEvent("plain");
        manager.SetScreen("Shop", sender);

        Assert.Empty(services.Sandbox.Outbox.ReadAll());
        Assert.Contains("Logging Firebase event before_ready by ShopButton (GameObject)", services.Messages);
        Assert.Contains("Logging Firebase event after_ready by ShopButton (GameObject)", services.Messages);
        Assert.Contains("Setting Firebase screen Shop by ShopButton (GameObject)", services.Messages);
        // Zero held events shows that the early event was discarded at start-up and is not still
        // waiting to be sent.
        Assert.Equal(0, manager.HeldEventCount);
    }

    [Fact]
    public void A_screen_set_before_start_up_is_dropped_with_its_warning_and_one_set_after_is_a_screen_view()
    {
        using var services = new ServiceHarness();
        var gate = new TaskCompletionSource();
        services.Sandbox.Analytics.StartupGate = gate.Task;
        var manager = services.StartFirebase();

        // Screens are not queued as events are: a call before readiness is lost and leaves just
        // the warning, which ends with the screen name.
        manager.SetScreen("Menu", null);
        Assert.Contains(services.Warnings, l => l.Text == "Could not set Screen name, Firebase not yet initialized.Menu");

        gate.SetResult();
        ServiceHarness.WaitForStartup(manager);
        manager.SetScreen("Shop", manager);

        // Single also proves that Menu was not sent late, after the gate opened.
        var record = Assert.Single(services.Sandbox.Outbox.ReadAll());
        Assert.Equal("screen_view", record.Name);
        Assert.Equal("""{"screen_name":"Shop"}""", record.Parameters);
        // The manager is its own sender here, so the line shows its object name, Firebase,
        // followed by its type in brackets.
        Assert.Contains("Setting Firebase screen Shop by Firebase (FirebaseManager)", services.Messages);
    }

    [Fact]
    public void A_failed_dependency_check_warns_with_the_status_and_keeps_holding_events_for_the_run()
    {
        using var services = new ServiceHarness();
        services.Sandbox.Analytics.DependencyStatus = DependencyStatus.UnavailableMissing;
        // The default is true so that the false read at the end can only mean that the defaults
        // were not applied after the failed check.
        var manager = services.StartFirebase([Row("AllAds", "true", ValueType.Bool)]);
        manager.LogEvent("early");
        ServiceHarness.WaitForStartup(manager);
        manager.LogEvent("late");

        Assert.Contains(services.Warnings, l => l.Text == "Could not resolve all Firebase dependencies: UnavailableMissing");
        Assert.False(manager.Initialized);
        Assert.False(manager.dataLoaded);
        // StartupEnded means that start-up is over, not that it worked. It turns true after a
        // failure too, while Initialized and dataLoaded stay false, so code that needs Firebase
        // must look at those.
        Assert.True(manager.StartupEnded);
        // One event was logged before the failure was known and one after it; both are still held
        // because nothing flushes them.
        Assert.Equal(2, manager.HeldEventCount);
        Assert.Empty(services.SentEvents);
        Assert.False(manager.GetBool("AllAds"));
        Assert.DoesNotContain("Remote Config Ready to Fetch Data!", services.Messages);
    }

    [Fact]
    public void Held_events_are_capped_dropping_the_oldest_with_one_warning_before_and_after_a_failed_check()
    {
        using var services = new ServiceHarness();
        var gate = new TaskCompletionSource();
        services.Sandbox.Analytics.StartupGate = gate.Task;
        services.Sandbox.Analytics.DependencyStatus = DependencyStatus.UnavailableOther;
        var manager = services.StartFirebase();
        // With a cap of 3, early1 and early2 are pushed out when early4 and early5 arrive. After
        // the failed check each of the 100 late events pushes out one more, so the count stays at
        // 3.
        manager.MaxHeldEvents = 3;

        for (var i = 1; i <= 5; i++)
            manager.LogEvent($"early{i}");
        Assert.Equal(3, manager.HeldEventCount);
        gate.SetResult();
        ServiceHarness.WaitForStartup(manager);
        for (var i = 1; i <= 100; i++)
            manager.LogEvent($"late{i}");

        Assert.Equal(3, manager.HeldEventCount);
        // The events dropped come to 2 + 100 = 102, yet Single accepts one warning, so the warning
        // must be given once per manager and not once per drop or once per phase.
        var drops = services.Warnings.Where(l => l.Text.StartsWith("More than 3 analytics events are held", StringComparison.Ordinal));
        Assert.Equal("More than 3 analytics events are held while Firebase is not ready; the oldest are dropped", Assert.Single(drops).Text);
    }

    [Fact]
    public void The_newest_held_events_up_to_the_cap_are_sent_in_order_when_the_check_succeeds()
    {
        using var services = new ServiceHarness();
        var gate = new TaskCompletionSource();
        services.Sandbox.Analytics.StartupGate = gate.Task;
        var manager = services.StartFirebase();
        // Five events against a cap of 3: d pushes out a, e pushes out b, and c, d, e are left for
        // the flush in their logging order.
        manager.MaxHeldEvents = 3;
        foreach (var name in new[] { "a", "b", "c", "d", "e" })
            manager.LogEvent(name);

        gate.SetResult();
        ServiceHarness.WaitForStartup(manager);

        Assert.Equal(["c", "d", "e"], services.SentEvents);
        Assert.Equal(0, manager.HeldEventCount);
    }

    [Fact]
    public void A_second_manager_in_a_later_scene_destroys_itself_and_the_first_stays_main()
    {
        using var services = new ServiceHarness();
        var first = services.StartFirebase();
        ServiceHarness.WaitForStartup(first);
        var second = services.StartFirebase();
        // The second manager's destruction is seen after a step, so the checks must come after it.
        services.Harness.Step();

        Assert.Same(first, FirebaseManager.Main);
        // Uses == and not Assert.Null because a destroyed engine object compares equal to null
        // although the C# reference still points to it.
        Assert.True(second == null);
        Assert.False(first == null);
        // Living in the persistent scene is what lets the first manager outlast the load of the
        // second scene.
        Assert.Equal(Rollway.Engine.SceneManager.PersistentSceneName, first.GameObject.Scene.Name);
    }

    [Fact]
    public void Defaults_skip_empty_and_unconvertible_rows_with_a_warning_and_fetched_values_take_over_once_activated()
    {
        using var services = new ServiceHarness();
        // Server takes a file path here; another test gives it an HTTP address.
        var server = Path.Combine(Directory.CreateTempSubdirectory("rollway-rc-").FullName, "server.json");
        File.WriteAllText(server, """{ "AllAds": false, "Scores": "1;2;3" }""");
        services.Sandbox.RemoteConfig.Server = server;
        var gate = new TaskCompletionSource();
        services.Sandbox.Analytics.StartupGate = gate.Task;
        // The rows cover the conversion cases: TRUE is accepted whatever its case, a blank Bool
        // counts as empty, yes is no Double, an empty String is a usable default, and 7 is no
        // named ValueType, for which no warning is expected. Scores and AllAds are also on the
        // server, so they show which source wins.
        var manager = services.StartFirebase(
        [
            Row("AllAds", "TRUE", ValueType.Bool),
            Row("ShowCreatives", " ", ValueType.Bool),
            Row("adminpassword", "-42", ValueType.Long),
            Row("Ratio", "yes", ValueType.Double),
            Row("Adminname", "", ValueType.String),
            Row("Scores", "4;5", ValueType.String),
            Row("Other", "1", (ValueType)7),
        ]);
        // The gate is still closed, so even a key with a good default fails, with the out value
        // set to false and a warning.
        Assert.False(manager.TryGetBool("AllAds", out var early));
        Assert.False(early);
        Assert.Contains(services.Warnings, l => l.Text == "Could not fetch Value for AllAds, Remote Config not yet initialized.");

        gate.SetResult();
        ServiceHarness.WaitForStartup(manager);

        Assert.Contains(services.Warnings, l => l.Text == "Remote Config Default Value for ShowCreatives is Empty");
        Assert.Contains(services.Warnings, l => l.Text.StartsWith("Remote Config Default Value for Ratio is not a Double", StringComparison.Ordinal));
        Assert.DoesNotContain(services.Warnings, l => l.Text.Contains("Other", StringComparison.Ordinal));
        Assert.True(manager.dataLoaded);
        Assert.Contains(services.Messages, m => m.StartsWith("Remote data loaded and ready (last fetch time ", StringComparison.Ordinal));
        // FindAll keeps log order, so the comparison checks the sequence: Firebase is ready first,
        // then the defaults are in, then the fetch begins.
        var order = Array.FindAll(services.Messages, m => m is "Firebase Initialized" or "Remote Config Ready to Fetch Data!" or "Fetching Remote Config data...");
        Assert.Equal(["Firebase Initialized", "Remote Config Ready to Fetch Data!", "Fetching Remote Config data..."], order);

        // The server's false replaces the default TRUE, and its 1;2;3 replaces 4;5 in the next
        // check.
        Assert.False(manager.GetBool("AllAds"));
        Assert.Equal([1L, 2L, 3L], manager.GetLongs("Scores"));
        // The server file has no adminpassword, so the default stays in force after activation. A
        // fetch adds to the defaults and does not clear them.
        Assert.Equal(-42, manager.GetLong("adminpassword"));
        Assert.Equal("", manager.GetString("Adminname"));
        // The row was skipped, so there is no value at all and the getter falls back to false.
        Assert.False(manager.GetBool("ShowCreatives"));
        Assert.True(manager.TryGetLong("adminpassword", out var code));
        Assert.Equal(-42, code);
    }

    [Fact]
    public void Array_getters_split_at_every_semicolon_keeping_empty_texts_and_leaving_out_unconvertible_elements()
    {
        using var services = new ServiceHarness();
        var manager = services.StartFirebase(
        [
            Row("Longs", "1;2;3", ValueType.String),
            Row("Names", "a;;b", ValueType.String),
            Row("Flags", "true;False; TRUE", ValueType.String),
            Row("Mixed", "1.5;;x;-2e1", ValueType.String),
        ]);
        ServiceHarness.WaitForStartup(manager);

        Assert.Equal([1L, 2L, 3L], manager.GetLongs("Longs"));
        Assert.Equal(["a", "", "b"], manager.GetStrings("Names"));
        // The element ' TRUE' still counts, so elements are trimmed and compared without regard to
        // case.
        Assert.Equal([true, false, true], manager.GetBools("Flags"));
        // The text 1.5;;x;-2e1 splits into four elements. The empty one and x are left out, and
        // -2e1 is read with its exponent as -20. The result can be shorter than the text, so an
        // index in it need not match a position there.
        Assert.Equal([1.5, -20.0], manager.GetDoubles("Mixed"));
        // Exactly one warning per element left out, in element order. An empty element counts as
        // unconvertible for numbers, although GetStrings keeps it as a text.
        Assert.Equal(
            ["Remote Config Value for Mixed has an element '' that is not a double; it is left out",
             "Remote Config Value for Mixed has an element 'x' that is not a double; it is left out"],
            services.Warnings.Select(l => l.Text).Where(t => t.StartsWith("Remote Config Value for Mixed", StringComparison.Ordinal)));
        Assert.Empty(manager.GetLongs("Missing"));
        Assert.True(manager.TryGetStrings("Names", out var names));
        Assert.Equal(3, names.Length);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData(" TRUE ", true)]
    [InlineData("false", false)]
    [InlineData("yes", null)]
    [InlineData("2", null)]
    public void A_bool_reads_the_same_through_the_value_getter_the_array_getter_and_the_defaults_table(string text, bool? expected)
    {
        using var services = new ServiceHarness();
        // The same text takes three routes: AsText is converted when read, Pair is split and then
        // converted, and AsBool is converted when the defaults are set. They must agree, or a flag
        // would change its meaning with the type chosen in the table.
        var manager = services.StartFirebase(
            [Row("AsText", text, ValueType.String), Row("Pair", text + ";" + text, ValueType.String), Row("AsBool", text, ValueType.Bool)]);
        ServiceHarness.WaitForStartup(manager);

        // GetBool gives false for an unconvertible text, so its result alone cannot tell yes from
        // 0. The array getter shows the difference by leaving the elements out: 1;1 gives two
        // values, yes;yes gives none.
        Assert.Equal(expected ?? false, manager.GetBool("AsText"));
        Assert.Equal(expected is { } flag ? [flag, flag] : [], manager.GetBools("Pair"));
        Assert.Equal(expected ?? false, manager.GetBool("AsBool"));
        // The table warns exactly when conversion fails, so a valid text must not produce a
        // warning either.
        Assert.Equal(expected is null, services.Warnings.Any(l => l.Text.StartsWith("Remote Config Default Value for AsBool is not a Bool", StringComparison.Ordinal)));
    }

    [Fact]
    public void Before_the_defaults_plain_getters_give_empty_values_silently_and_every_try_form_warns()
    {
        using var services = new ServiceHarness();
        var gate = new TaskCompletionSource();
        services.Sandbox.Analytics.StartupGate = gate.Task;
        var manager = services.StartFirebase([Row("AllAds", "true", ValueType.Bool)]);

        // The row says true, so false here shows that defaults are not readable before start-up
        // has set them.
        Assert.False(manager.GetBool("AllAds"));
        Assert.Equal("", manager.GetString("AllAds"));
        Assert.Equal(0, manager.GetLong("AllAds"));
        Assert.Equal(0.0, manager.GetDouble("AllAds"));
        Assert.Empty(manager.GetStrings("AllAds"));
        // Has to stand before the Try calls, which do warn.
        Assert.Empty(services.Warnings);

        Assert.False(manager.TryGetString("k", out var s));
        Assert.False(manager.TryGetBool("k", out var b));
        Assert.False(manager.TryGetLong("k", out var l));
        Assert.False(manager.TryGetDouble("k", out var d));
        Assert.False(manager.TryGetStrings("k", out var ss));
        Assert.False(manager.TryGetBools("k", out var bs));
        Assert.False(manager.TryGetLongs("k", out var ls));
        Assert.False(manager.TryGetDoubles("k", out var ds));
        Assert.Equal(("", false, 0L, 0.0), (s, b, l, d));
        Assert.True(ss.Length + bs.Length + ls.Length + ds.Length == 0);
        // One warning for each of the eight Try getters, with the same text whatever type is asked
        // for.
        Assert.Equal(8, services.Warnings.Count(w => w.Text == "Could not fetch Value for k, Remote Config not yet initialized."));

        gate.SetResult();
        ServiceHarness.WaitForStartup(manager);
        // The key that read false before the gate opened now gives its default, so the early reads
        // left nothing behind.
        Assert.True(manager.GetBool("AllAds"));
    }

    /// <summary>
    /// Null stands for a server address that cannot be reached. The other two name a status that is
    /// forced on the fetch, so the server file given with them does not decide the outcome.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Failure")]
    [InlineData("Pending")]
    public void A_fetch_that_does_not_succeed_leaves_the_defaults_and_data_not_loaded(string? forced)
    {
        using var services = new ServiceHarness();
        services.Sandbox.RemoteConfig.Server = forced is null ? LoopbackServerlessAddress() : "Config/RemoteConfigServer.json";
        services.Sandbox.RemoteConfig.ForcedFetchStatus = forced is null ? null : Enum.Parse<Rollway.Sdk.RemoteConfig.LastFetchStatus>(forced);
        var manager = services.StartFirebase([Row("AllAds", "false", ValueType.Bool)]);
        ServiceHarness.WaitForStartup(manager);

        // A failed fetch costs the remote values alone: Firebase itself stays initialized and
        // start-up still ends.
        Assert.True(manager.Initialized);
        Assert.False(manager.dataLoaded);
        Assert.True(manager.StartupEnded);
        Assert.False(manager.GetBool("AllAds"));
        Assert.DoesNotContain(services.Messages, m => m.StartsWith("Remote data loaded", StringComparison.Ordinal));
    }

    private static string LoopbackServerlessAddress() => LoopbackServer.ClosedAddress() + "config.json";

    [Fact]
    public void Remote_values_are_fetched_from_an_http_server()
    {
        // Values differ from the defaults or have none: AllAds is true there, adminpassword is 0
        // and Adminname is missing. Each getter below can therefore pass only with the fetched
        // value. The JSON number 1234 must be readable as a long.
        using var server = new LoopbackServer { Body = """{ "AllAds": false, "Adminname": "tester", "adminpassword": 1234 }""" };
        using var services = new ServiceHarness();
        services.Sandbox.RemoteConfig.Server = server.Address;
        var manager = services.StartFirebase([Row("AllAds", "true", ValueType.Bool), Row("adminpassword", "0", ValueType.Long)]);
        ServiceHarness.WaitForStartup(manager);

        Assert.True(manager.dataLoaded);
        // Start-up makes a single request; a retry or a second fetch would show here.
        Assert.Equal(1, server.Requests);
        Assert.False(manager.GetBool("AllAds"));
        Assert.Equal("tester", manager.GetString("Adminname"));
        Assert.Equal(1234, manager.GetLong("adminpassword"));
    }

    [Fact]
    public void Messaging_logs_the_arrival_of_a_token_without_its_value_and_the_sender_of_a_message()
    {
        using var services = new ServiceHarness(persistent: true);
        var manager = services.StartFirebase();
        ServiceHarness.WaitForStartup(manager);
        var token = services.Sandbox.Messaging.Token;
        ServiceHarness.WaitFor(services.Sandbox.Messaging.Deliver("campaigns@rollway"));
        // Delivery and the callbacks it sets off run as pending work, so the log is read after
        // that work has ended.
        ServiceHarness.WaitFor(services.Sandbox.PendingWork());

        Assert.Contains("Received Registration Token", services.Messages);
        Assert.Contains("Received a new message from: campaigns@rollway", services.Messages);
        // Searches the harness's log lines for the token itself, not just the messages checked
        // above, so that printing it under another text would fail too.
        Assert.DoesNotContain(services.Harness.LogLines, l => l.Text.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_defaults_are_read_from_content_when_the_scene_sets_none()
    {
        using var services = new ServiceHarness();
        FirebaseManager? manager = null;
        // Loads the scene by hand instead of through StartFirebase so that no rows are set on the
        // component, which makes it take them from content.
        services.Harness.LoadScene("Services", _ => manager = new GameObject("Firebase").AddComponent<FirebaseManager>());
        ServiceHarness.WaitForStartup(manager!);

        Assert.True(manager!.GetBool("AllAds"));
        // Just the success counts: ShowCreatives must have a default, but its value is not fixed
        // by this test.
        Assert.True(manager.TryGetBool("ShowCreatives", out _));
        Assert.Equal("", manager.GetString("Adminname"));
        Assert.Equal(0, manager.GetLong("adminpassword"));
        Assert.Equal(1000, manager.MaxHeldEvents);
        Assert.Empty(services.Harness.Errors);
    }

    [Fact]
    public void Events_are_recorded_with_the_engine_clock_time()
    {
        using var services = new ServiceHarness();
        var manager = services.StartFirebase();
        ServiceHarness.WaitForStartup(manager);
        manager.LogEvent("timed");

        var record = Assert.Single(services.Sandbox.Outbox.ReadAll());
        // Exact equality needs the engine clock to stand still between logging and checking, so
        // nothing that moves it may be put in between.
        Assert.Equal(services.Harness.Clock.LocalNow, record.LocalTime);
        Assert.Equal(services.Harness.Clock.LocalNow.ToUniversalTime(), record.UtcTime);
        // An event logged without parameters is still stored with a JSON object, so readers can
        // look up properties without testing for null first.
        Assert.Equal(JsonValueKind.Object, record.ParameterValues.ValueKind);
    }
}
