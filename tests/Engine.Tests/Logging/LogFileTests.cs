/*
 * Covers how a Logger shares lines out between plain sinks and record sinks, and how LogFileSink
 * stores them. The file sink is tested for filtering, for rotation between two files, and for a
 * path that can't be written. RingBufferSink stands beside it to show which lines a sink of each
 * kind receives.
 */
namespace Rollway.Engine.Tests.Logging;

public sealed class LogFileTests
{
    [Fact]
    public void The_file_keeps_warnings_and_errors_and_rotates_before_it_passes_its_size()
    {
        var folder = Directory.CreateTempSubdirectory("rollway-log-").FullName;
        try
        {
            var clock = new ManualClock();
            // Declared inside the try, the sink is disposed before the finally block deletes its
            // folder. Each line takes at least 28 bytes, so 100 of them pass 2048 and force a
            // rotation.
            using var sink = new LogFileSink(Path.Combine(folder, "log.txt"), maxBytes: 2048, clock);
            var log = new Logger();
            log.AddRecordSink(sink);
            log.Info("not kept");
            for (var i = 0; i < 100; i++)
                log.Warning($"warning number {i:D3}");

            // The sink is still open here, so lines must reach the file without waiting for
            // Dispose.
            var current = File.ReadAllText(sink.Path);
            var previous = File.ReadAllText(sink.RotatedPath);
            Assert.True(new FileInfo(sink.Path).Length <= 2048);
            Assert.True(new FileInfo(sink.RotatedPath).Length <= 2048);
            Assert.Contains("warning: warning number 099", current);
            Assert.DoesNotContain("not kept", current + previous);
            // Nothing between the two files is lost or repeated across the last rotation.
            var numbers = (previous + current).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => int.Parse(l[^3..])).ToArray();
            // Earlier rotations may have dropped old lines, so only an unbroken run up to 99 is
            // asked for: 60 surviving lines must be 40 to 99.
            Assert.Equal(Enumerable.Range(100 - numbers.Length, numbers.Length), numbers);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_console_switch_silences_every_sink_but_the_records_of_warnings_and_errors()
    {
        var console = new RingBufferSink();
        var record = new RingBufferSink();
        var log = new Logger();
        log.AddSink(console);
        log.AddRecordSink(record);
        log.Enabled = false;
        log.Info("info while off");
        log.Warning("warning while off");
        log.Enabled = true;
        log.Info("info while on");

        Assert.Equal(["info while on"], console.Snapshot().Select(l => l.Text));
        // A record sink does get info lines while logging is on, so it is LogFileSink itself that
        // leaves them out of its file.
        Assert.Equal(["warning while off", "info while on"], record.Snapshot().Select(l => l.Text));
    }

    [Theory]
    [InlineData("/proc/no-such-folder/log.txt")]
    // Every write to it fails as on a full disk, closing the file included.
    [InlineData("/dev/full")]
    public void A_file_that_cannot_be_written_leaves_logging_working(string path)
    {
        var log = new Logger();
        // Neither the constructor, a write nor the disposal at the end of the test may throw.
        using var sink = new LogFileSink(path, 4096, new ManualClock());
        var console = new RingBufferSink();
        log.AddRecordSink(sink);
        log.AddSink(console);
        log.Error("still reported");
        log.Error("and again");
        Assert.Equal(["still reported", "and again"], console.Snapshot().Select(l => l.Text));
    }
}
