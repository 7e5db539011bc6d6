/*
 * Kills a separate writer process in the middle of its work and checks that the events it reported
 * as logged are in the outbox file. The writer logs kill_test_0, kill_test_1 and so on, and prints
 * each number to standard output, which gives the test a lower bound for what must have been
 * saved. The outbox is then opened once, which must log nothing, and read back.
 */
using System.Diagnostics;
using Rollway.Engine;
using Rollway.Sdk.Analytics;

namespace Rollway.Game.Tests.Analytics;

public sealed class OutboxDurabilityTests
{
    [Fact]
    public void Events_logged_before_the_game_process_is_killed_are_all_in_the_outbox_afterwards()
    {
        var dataDirectory = Directory.CreateTempSubdirectory("rollway-kill-").FullName;
        try
        {
            var lastLogged = RunAndKill(dataDirectory, eventsBeforeKill: 300);

            var log = new Logger();
            var lines = new RingBufferSink(100);
            log.AddSink(lines);
            using (var reopened = AnalyticsOutbox.Open(dataDirectory, log, new ManualClock()))
                Assert.Empty(lines.Snapshot());

            var names = AnalyticsOutbox.ReadFile(Path.Combine(dataDirectory, AnalyticsOutbox.FileName)).Select(r => r.Name).ToArray();
            // Numbers start at 0, so a last number of 300 means 301 events. More are allowed,
            // because the kill can fall between logging an event and printing its number.
            Assert.True(names.Length >= lastLogged + 1, $"{names.Length} events in the outbox, {lastLogged + 1} logged before the kill");
            // Names must run on from 0 without a gap, so the extra events are checked for order
            // and repeats as well.
            for (var i = 0; i < names.Length; i++)
                Assert.Equal($"kill_test_{i}", names[i]);
        }
        finally
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    /// <summary>Starts the writer, reads until it has logged <paramref name="eventsBeforeKill"/> events, kills it; the last number it printed.</summary>
    private static int RunAndKill(string dataDirectory, int eventsBeforeKill)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Rollway.OutboxWriter.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(dataDirectory);
        using var process = Process.Start(start)!;
        var last = -1;
        try
        {
            // Waits for the writer's first line, so that what follows on its output is numbers.
            Assert.Equal("ready", process.StandardOutput.ReadLine());
            while (last < eventsBeforeKill)
            {
                var line = process.StandardOutput.ReadLine();
                // ReadLine gives null when the writer has closed its output, meaning that it ended
                // by itself. Its error text is put in the failure, as there is no kill left to
                // test.
                if (line is null)
                    Assert.Fail("the writer ended early: " + process.StandardError.ReadToEnd());
                last = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            // `dotnet app.dll` runs the app in its own process, so killing that process is the hard kill.
            process.Kill();
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the writer did not end when killed");
        }
        // Numbers printed after the one read last were logged before the kill too.
        while (process.StandardOutput.ReadLine() is { } more)
        {
            if (int.TryParse(more, System.Globalization.CultureInfo.InvariantCulture, out var number))
                last = number;
        }
        return last;
    }
}
