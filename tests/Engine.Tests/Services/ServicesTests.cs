/*
 * Checks logging, content loading, device queries and time scaling through the services that a
 * running engine exposes. Most tests build an EngineHarness, act on its Runtime and then read
 * results back from the service or from the lines the harness collected. The content tests that
 * need files write them into a fresh temporary folder first and pass it as the content directory.
 * There the harness is declared inside the try, so it is disposed before the finally block deletes
 * the folder. The stale network test instead builds DeviceServices directly, because it needs a
 * clock it can move by hand.
 */
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Services;

public sealed class ServicesTests
{
    [Fact]
    public void The_logger_switch_drops_every_line_while_off()
    {
        using var harness = new EngineHarness();
        // Empties the collected lines first, since the final assertion compares the whole list and
        // an earlier line would break it.
        harness.ClearLog();
        var log = harness.Runtime.Log;
        log.Info("one");
        log.Enabled = false;
        log.Warning("dropped");
        log.Error("dropped too");
        log.Enabled = true;
        log.Info("two");
        Assert.Equal(["one", "two"], harness.Messages);
    }

    [Fact]
    public void Missing_content_is_an_error_line_and_null()
    {
        using var harness = new EngineHarness();
        Assert.Null(harness.Runtime.Content.Load<GameObject>("Level Data/Classic Levels/Lvl999"));
        Assert.Contains(harness.Errors, l => l.Text.Contains("'Level Data/Classic Levels/Lvl999' was not found", StringComparison.Ordinal));
        // A path that climbs out of the content folder gives null, like one that does not exist.
        Assert.Null(harness.Runtime.Content.FindFile("../../etc/passwd"));
    }

    [Fact]
    public void Content_files_are_read_by_the_reader_registered_for_the_type()
    {
        var root = Directory.CreateTempSubdirectory("rollway-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Rules"));
            File.WriteAllText(Path.Combine(root, "Rules", "Game.txt"), "3 lives");
            using var harness = new EngineHarness(contentDirectory: root);
            // The load below names neither folder root nor extension: "Rules/Game" is resolved to
            // Rules/Game.txt because .txt is registered for string[].
            harness.Runtime.Content.RegisterReader<string[]>([".txt"], (file, _) => File.ReadAllLines(file));
            Assert.Equal(["3 lives"], harness.Runtime.Content.Load<string[]>("Rules/Game")!);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_failed_load_keeps_why_until_the_path_loads_again()
    {
        var root = Directory.CreateTempSubdirectory("rollway-content-").FullName;
        try
        {
            var file = Path.Combine(root, "Rules.txt");
            File.WriteAllText(file, "broken");
            using var harness = new EngineHarness(contentDirectory: root);
            var content = harness.Runtime.Content;
            // The two exception arguments end up in different places: the first becomes the logged
            // error line, the second is what Problem returns for the path.
            content.RegisterReader<string[]>([".txt"], (f, _) =>
                File.ReadAllText(f) == "broken" ? throw new ContentException("Rules.txt is broken: line 1", "line 1") : File.ReadAllLines(f));

            Assert.Null(content.Load<string[]>("Missing"));
            Assert.Equal($"'Missing' was not found under {content.Root}", content.Problem("Missing"));
            Assert.Null(content.Load<string[]>("Rules"));
            Assert.Equal("line 1", content.Problem("Rules"));
            Assert.Contains(harness.Errors, l => l.Text == "Rules.txt is broken: line 1");

            // Loading the same path again must go back to the file, so a failure may not be
            // remembered as the final result. Success then clears the stored problem.
            File.WriteAllText(file, "3 lives");
            Assert.NotNull(content.Load<string[]>("Rules"));
            Assert.Null(content.Problem("Rules"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_prefetch_reads_ahead_once_and_a_failure_there_is_reported_by_the_load_as_usual()
    {
        var root = Directory.CreateTempSubdirectory("rollway-content-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(root, "Song.txt"), "la la");
            File.WriteAllText(Path.Combine(root, "Broken.txt"), "broken");
            File.WriteAllText(Path.Combine(root, "Level.txt"), "level");
            using var harness = new EngineHarness(contentDirectory: root);
            var content = harness.Runtime.Content;
            // The string[] reader is registered to run off the main thread, so its record of reads
            // has to accept additions from worker threads.
            var reads = new System.Collections.Concurrent.ConcurrentBag<string>();
            content.RegisterReader<string[]>([".txt"], (f, _) =>
            {
                reads.Add(Path.GetFileName(f));
                return File.ReadAllText(f) == "broken" ? throw new ContentException("Broken.txt is broken", "broken") : File.ReadAllLines(f);
            }, offMainThread: true);
            var ahead = new List<string>();
            // The same extension is registered a second time for another type. The type argument
            // of Prefetch or Load therefore decides which reader handles a .txt file.
            content.RegisterReader<object>([".txt"], (f, _) => File.ReadAllText(f), readAhead: (f, path) => ahead.Add(path));

            // Song is requested twice here and loaded three times below, yet its reader may run
            // only once. The later calls have to join or reuse the first read.
            content.Prefetch<string[]>("Song");
            content.Prefetch<string[]>("Song");
            content.Prefetch<string[]>("Broken");
            content.Prefetch<object>("Level");
            // Prefetching a path with no file must not throw.
            content.Prefetch<string[]>("Missing");

            Assert.Equal(["la la"], content.Load<string[]>("Song")!);
            // Both loads return the very same array, so a caller that changed it would change it
            // for others too.
            Assert.Same(content.Load<string[]>("Song"), content.Load<string[]>("Song"));
            Assert.Null(content.Load<string[]>("Broken"));
            Assert.Equal("broken", content.Problem("Broken"));
            // Broken is both prefetched and loaded, but its error line may appear once only: the
            // load reports it, the prefetch stays quiet.
            Assert.Single(harness.Errors, l => l.Text == "Broken.txt is broken");
            Assert.Single(reads, r => r == "Song.txt");
            // A reader bound to the main thread only starts its own part ahead; the load still reads.
            Assert.Equal(["Level"], ahead);
            Assert.Equal("level", content.Load<object>("Level"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData("https://example.com/page?id=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf ~", false)]
    public void Only_web_addresses_are_opened_and_they_go_to_the_opener_as_one_argument(string url, bool opened)
    {
        var started = new List<(string Program, IReadOnlyList<string> Arguments)>();
        // The starter only records the program and its arguments, so no browser opens during the
        // test.
        using var harness = new EngineHarness(device: new DeviceOptions { ProcessStarter = (p, a) => started.Add((p, a)) });
        Assert.Equal(opened, harness.Runtime.Device.OpenUrl(url));
        // The expected value goes through Uri because the opener gets the normalised form; an
        // address with no path gains a trailing slash, for example. Only the last argument is
        // compared, which leaves room for others before it.
        if (opened)
            Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(started).Arguments[^1]);
        else
            Assert.Empty(started);
    }

    [Fact]
    public void Memory_and_reachability_can_be_overridden_for_tests()
    {
        // The override captures this variable, not its value. Changing it later must change the
        // next answer, which shows that an overridden reading is not cached.
        var reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        using var harness = new EngineHarness(device: new DeviceOptions
        {
            SystemMemoryMegabytesOverride = 2048,
            ReachabilityOverride = () => reachability,
        });
        Assert.Equal(2048, harness.Runtime.Device.SystemMemoryMegabytes);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, harness.Runtime.Device.InternetReachability);
        reachability = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, harness.Runtime.Device.InternetReachability);
    }

    [Fact]
    public void A_stale_network_reading_is_answered_at_once_and_read_again_on_a_worker()
    {
        var clock = new ManualClock();
        var device = new DeviceServices(new DeviceOptions(), new Logger(), clock);
        // Holds the thread id of each reading in order, so index 0 is the first reading and index
        // 1 the refresh. It is locked on because the refresh adds to it from another thread.
        var readers = new List<int>();
        var next = NetworkReachability.ReachableViaLocalAreaNetwork;
        using var refreshed = new ManualResetEventSlim();
        device.ReadInterfaces = () =>
        {
            lock (readers)
                readers.Add(Environment.CurrentManagedThreadId);
            // The first reading happens on the asking thread and must not set the event; only the
            // refresh does.
            if (readers.Count > 1)
                refreshed.Set();
            return next;
        };
        var asking = Environment.CurrentManagedThreadId;

        // The first question is read where it is asked; later ones reuse the reading.
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, device.InternetReachability);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, device.InternetReachability);
        Assert.Equal([asking], readers);

        // Past the refresh time the asker gets the last reading at once; the new one comes from a worker.
        next = NetworkReachability.NotReachable;
        clock.Advance(11);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, device.InternetReachability);
        Assert.True(refreshed.Wait(TimeSpan.FromSeconds(10)));
        // The event is set before the delegate returns, so the device may not have stored the new
        // value yet when the wait ends. Polling covers that gap, and the next assertion reports a
        // timeout.
        SpinWait.SpinUntil(() => device.InternetReachability == NetworkReachability.NotReachable, TimeSpan.FromSeconds(10));
        Assert.Equal(NetworkReachability.NotReachable, device.InternetReachability);
        lock (readers)
            Assert.NotEqual(asking, readers[1]);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_and_fixed_steps_while_real_time_runs()
    {
        using var harness = new EngineHarness(_ => { });
        var counter = new GameObject("Steps").AddComponent<StepCounter>();
        harness.StepSeconds(1f);
        // One second gives about 50 fixed steps; the range allows one step of rounding either way.
        Assert.InRange(counter.Steps, 49, 51);

        var time = harness.Runtime.Time;
        time.TimeScale = 0f;
        // Taken after the scale is set and before stepping, so any later difference comes from the
        // frozen second alone.
        var (gameBefore, realBefore, stepsBefore) = (time.Time, time.UnscaledTime, counter.Steps);
        harness.StepSeconds(1f);
        Assert.Equal(gameBefore, time.Time);
        Assert.Equal(stepsBefore, counter.Steps);
        // Compared to three decimals because real time is summed up frame by frame, while the
        // frozen game time above must match exactly.
        Assert.Equal(realBefore + 1.0, time.UnscaledTime, 3);
        Assert.Equal(0f, time.DeltaTime);
    }

    /// <summary>
    /// Counts FixedUpdate calls, which makes the number of fixed steps visible to the test.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int Steps { get; private set; }

        protected override void FixedUpdate() => Steps++;
    }
}
