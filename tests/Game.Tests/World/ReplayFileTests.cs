/*
 * Checks that replays survive encoding and decoding by ReplayCodec and that ReplayStore keeps the
 * right run on disk. Sample builds one varied replay in memory, and the tests encode it, decode it
 * again and compare, or spoil the bytes in between and look for the stated reason. The store test
 * works in a temporary folder, where each step depends on the file left by the step before, so its
 * calls cannot be reordered.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.World;

public sealed class ReplayFileTests
{
    /// <summary>
    /// Seconds and hash are parameters because the store decides by them: seconds rank the runs,
    /// and the hash ties a run to one version of its level.
    /// </summary>
    private static Replay Sample(float seconds = 12.5f, string hash = "AB12")
    {
        var replay = new Replay
        {
            Level = 3,
            LevelSource = "Level Data/Classic Levels/Lvl3",
            LevelHash = hash,
            GameVersion = "1.2.3",
            Ball = "Ember",
            FixedAccumulator = 0.0123f,
            GameplayFrame = 12,
            Result = new ReplayResult(true, seconds, 43, 45, 1),
            Best = 11.94f,
        };
        // A run of still frames, frames with one or two inputs, a paused frame and an uneven frame time.
        Vector2[][] inputs = [[], [], [], [new(3.5f, -12.25f)], [new(-0.0039f, 40f), new(250.5f, 0f)], [], [new(-7f, 7f)]];
        var deltas = new[] { 1f / 60f, 1f / 60f, 1f / 60f, 1f / 60f, 1f / 60f, 0.021f, 1f / 60f };
        for (var i = 0; i < inputs.Length; i++)
        {
            // The frame must be added before its inputs, because Moves.Count is then the index of
            // its first input. Frame 3 starts at 0 with one input, frame 4 at 1 with two, and
            // frames 5 and 6 both start at 3.
            replay.Frames.Add(new ReplayFrame(deltas[i], i == 5 ? 0f : 1f, replay.Moves.Count, inputs[i].Length, i == 4 ? 1 : 0));
            foreach (var input in inputs[i])
                replay.Moves.Add(ReplayCodec.Quantize(input));
        }
        for (var i = 0; i < 40; i++)
            replay.Path.Add(new Vector3(i * 0.37f, -2f + MathF.Sin(i), 100f - i * 1.9f));
        return replay;
    }

    [Fact]
    public void A_replay_reads_back_as_it_was_written_frames_and_inputs_exactly_and_the_path_to_the_millimetre()
    {
        var written = Sample();
        var read = ReplayCodec.Decode(ReplayCodec.Encode(written), out var problem);

        Assert.Null(problem);
        Assert.NotNull(read);
        Assert.Equal((written.Level, written.LevelSource, written.LevelHash, written.GameVersion, written.Ball, written.GameplayFrame, written.Result, written.Best),
            (read.Level, read.LevelSource, read.LevelHash, read.GameVersion, read.Ball, read.GameplayFrame, read.Result, read.Best));
        // Compared as raw bits, which is stricter than float equality: even 0 and -0 would differ.
        Assert.Equal(BitConverter.SingleToInt32Bits(written.FixedAccumulator), BitConverter.SingleToInt32Bits(read.FixedAccumulator));
        Assert.Equal(written.Frames, read.Frames);
        // Exact equality can hold here because Sample stores inputs that Quantize has already
        // rounded.
        Assert.Equal(written.Moves, read.Moves);
        Assert.Equal(written.Path.Count, read.Path.Count);
        for (var i = 0; i < written.Path.Count; i++)
            Assert.True(Vector3.Distance(written.Path[i], read.Path[i]) < 0.001f, $"path sample {i}");
        // The summary shortens its values: the best of 11.94 reads 11.9, and the level is named by
        // the last segment of its source path.
        Assert.Equal("level 3: finished in 12.5 s, coins 43/45, respawns 1, best 11.9 s, played Lvl3", read.Line);
    }

    [Fact]
    public void A_minute_of_steady_dragging_takes_a_few_kilobytes()
    {
        var replay = Sample();
        replay.Frames.Clear();
        replay.Moves.Clear();
        replay.Path.Clear();
        for (var i = 0; i < 3600; i++)
        {
            replay.Frames.Add(new ReplayFrame(1f / 60f, 1f, replay.Moves.Count, 1));
            replay.Moves.Add(ReplayCodec.Quantize(new Vector2(MathF.Sin(i * 0.05f) * 20f, 8f + MathF.Cos(i * 0.03f) * 5f)));
        }
        for (var i = 0; i < 600; i++)
            replay.Path.Add(new Vector3(MathF.Sin(i * 0.02f) * 4f, 0.5f, i * 0.8f));

        // The limit leaves about 4.5 bytes per frame (16384 / 3600), path included. Two raw floats
        // per input would already need 28800 bytes.
        Assert.InRange(ReplayCodec.Encode(replay).Length, 1, 16 * 1024);
    }

    /// <summary>
    /// Each row has a label, a function that spoils freshly encoded bytes, and a fragment of the
    /// expected reason. The byte at index 4 holds the format number, so setting it to 2 must be
    /// reported as format 2 and not as damage.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "text", _ => "level 3 finished"u8.ToArray(), "not a replay" },
        { "empty", _ => [], "not a replay" },
        { "newer format", b => { b[4] = 2; return b; }, "format 2" },
        { "flipped body byte", b => { b[20] ^= 0x40; return b; }, "damaged" },
        { "cut short", b => b[..(b.Length / 2)], "damaged" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_file_that_is_not_a_good_replay_is_refused_with_the_reason(string _, Func<byte[], byte[]> spoil, string reason)
    {
        var read = ReplayCodec.Decode(spoil(ReplayCodec.Encode(Sample())), out var problem);

        Assert.Null(read);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void The_store_keeps_the_fastest_finished_run_and_passes_over_damaged_or_foreign_files_with_a_warning()
    {
        var folder = Directory.CreateTempSubdirectory("rollway-replays-").FullName;
        try
        {
            var log = new Logger();
            var lines = new RingBufferSink();
            log.AddSink(lines);
            var store = new ReplayStore(folder, log);
            var source = Sample().LevelSource;

            Assert.True(store.SaveIfBest(Sample(12.5f)));
            Assert.False(store.SaveIfBest(Sample(13f)));
            // Faster than the stored 12.5 but not finished, so it must not replace it.
            Assert.False(store.SaveIfBest(Unfinished(Sample(10f))));
            Assert.True(store.SaveIfBest(Sample(11f)));
            Assert.Equal(11f, store.Best(source, "AB12")!.Result.Seconds);
            Assert.Equal(Path.Combine(folder, "replays", "Lvl3.replay"), store.PathFor(source));

            // Recorded on another version of the level: not raced, and the next finished run replaces it.
            Assert.Null(store.Best(source, "CD34"));
            // Slower than the stored 11, yet saved, because a time set under another hash does not
            // count.
            Assert.True(store.SaveIfBest(Sample(14f, hash: "CD34")));

            File.WriteAllText(store.PathFor(source), "garbage");
            Assert.Null(store.Best(source, "CD34"));
            // The unreadable file holds no time to beat, so 15 is saved although 14 was the last
            // good run.
            Assert.True(store.SaveIfBest(Sample(15f, hash: "CD34")));
            Assert.Equal(15f, store.Best(source, "CD34")!.Result.Seconds);

            var warnings = Array.FindAll(lines.Snapshot(), l => l.Level == LogLevel.Warning);
            Assert.Contains(warnings, l => l.Text.Contains("another version", StringComparison.Ordinal));
            Assert.Contains(warnings, l => l.Text.Contains("not a replay", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static Replay Unfinished(Replay replay)
    {
        // Changes the replay it is given, so callers pass a fresh Sample.
        replay.Result = replay.Result with { Finished = false };
        return replay;
    }
}
