/*
 * Exercises the outbox that stores analytics records in a file, or in memory when it is opened
 * without a folder. Tests append through an open outbox and read back either with ReadAll on that
 * instance or with the static ReadFile on a path. A ManualClock supplies the record times, and
 * NewLog pairs a logger with a buffer so that warnings can be inspected.
 */
using Rollway.Engine;
using Rollway.Sdk.Analytics;

namespace Rollway.Sdk.Tests.Analytics;

public sealed class AnalyticsOutboxTests
{
    private static (Logger Log, RingBufferSink Lines) NewLog()
    {
        var log = new Logger();
        var lines = new RingBufferSink(100);
        log.AddSink(lines);
        return (log, lines);
    }

    [Fact]
    public void Records_keep_their_order_parameters_and_clock_time_in_the_file_across_reopening()
    {
        var directory = Directory.CreateTempSubdirectory("rollway-outbox-").FullName;
        var clock = new ManualClock(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local));
        var (log, _) = NewLog();
        // The block disposes the outbox before ReadFile runs, so the records checked below come
        // from the file and not from a live instance.
        using (var outbox = AnalyticsOutbox.Open(directory, log, clock))
        {
            // Append returns a number for the record, which is 1 for the first one in a new file.
            Assert.Equal(1, outbox.Append("analytics", "first", "{}"));
            clock.Advance(2.5);
            outbox.Append("attribution", "ad_impression", """{"ad_ecpm":2.5,"is_rendered":true}""", debug: true);
        }

        var records = AnalyticsOutbox.ReadFile(Path.Combine(directory, AnalyticsOutbox.FileName));
        Assert.Equal(["first", "ad_impression"], records.Select(r => r.Name));
        // The clock started at 05:06:07 and advanced 2.5 seconds between the appends, so the
        // second record carries 05:06:09.500.
        Assert.Equal(new DateTime(2026, 3, 4, 5, 6, 9, 500, DateTimeKind.Local), records[1].LocalTime);
        Assert.Equal(records[1].LocalTime.ToUniversalTime(), records[1].UtcTime);
        Assert.Equal(2.5, records[1].ParameterValues.GetProperty("ad_ecpm").GetDouble());
        Assert.Equal(("attribution", true), (records[1].Source, records[1].Debug));
        Assert.False(records[0].Debug);
        Directory.Delete(directory, true);
    }

    [Fact]
    public void A_file_that_is_not_an_outbox_is_moved_aside_with_a_warning_and_a_fresh_one_is_used()
    {
        var directory = Directory.CreateTempSubdirectory("rollway-outbox-").FullName;
        // Plain text sits under the outbox's own file name, so Open meets a file it cannot use and
        // still has to return a working outbox.
        File.WriteAllText(Path.Combine(directory, AnalyticsOutbox.FileName), "this is not a database, just some text that fills the header");
        var (log, lines) = NewLog();
        using (var outbox = AnalyticsOutbox.Open(directory, log, new ManualClock()))
        {
            outbox.Append("analytics", "after_repair", "{}");
            Assert.Equal("after_repair", Assert.Single(outbox.ReadAll()).Name);
        }

        Assert.Contains(lines.Snapshot(), l => l.Level == LogLevel.Warning && l.Text.Contains("moved it to", StringComparison.Ordinal));
        // The rejected content is kept beside the fresh file under a .corrupt- suffix, exactly
        // once.
        Assert.Single(Directory.GetFiles(directory, AnalyticsOutbox.FileName + ".corrupt-*"));
        Directory.Delete(directory, true);
    }

    [Fact]
    public void Without_a_data_folder_records_are_kept_in_memory_and_reading_a_missing_file_gives_none()
    {
        var (log, _) = NewLog();
        using var outbox = AnalyticsOutbox.Open(null, log, new ManualClock());
        outbox.Append("analytics", "kept", "{}");
        Assert.Null(outbox.FilePath);
        Assert.Single(outbox.ReadAll());
        // Neither the folder nor the file exists here; ReadFile answers with an empty list and
        // does not throw.
        Assert.Empty(AnalyticsOutbox.ReadFile(Path.Combine(Path.GetTempPath(), "no-such-folder", AnalyticsOutbox.FileName)));
    }
}
