namespace Rollway.Bench;

/// <summary>
/// How the cost of a level grows with its size: straight tracks of 50, 200, 800 and 3,200 pieces with
/// two coins on each, the ball rolling along. The physics step should grow with what moves or
/// touches the ball, not with the level: each size is measured against the smallest, in
/// alternating blocks. Whole frames are reported beside it (they include the coins' spin).
/// </summary>
public static class LevelScale
{
    private static readonly int[] Sizes = [50, 200, 800, 3200];
    private const int CoinsPerPiece = 2;
    private const double StepTarget = 1.5;

    public static BenchmarkReport Run()
    {
        var tracks = new GeneratedTrack[Sizes.Length];
        try
        {
            for (var i = 0; i < Sizes.Length; i++)
                tracks[i] = new GeneratedTrack(Sizes[i], CoinsPerPiece);
            var smallest = tracks[0];
            FrameStats.WarmUp(() =>
            {
                foreach (var track in tracks)
                {
                    track.PhysicsStep();
                    track.Frame();
                }
            });

            var rows = new List<(string, string)>();
            var ok = true;
            for (var i = 1; i < tracks.Length; i++)
            {
                var track = tracks[i];
                var step = Interleaved.Measure(track.PhysicsStep, smallest.PhysicsStep, warmupFrames: 200, blockFrames: 250, blocks: 10);
                var frame = Interleaved.Measure(track.Frame, smallest.Frame, warmupFrames: 200, blockFrames: 150, blocks: 8);
                if (i == 1)
                {
                    BenchLine.Report($"levelscale step {smallest.Pieces}", step.SecondMedianMicroseconds, "µs", "F1");
                    BenchLine.Report($"levelscale frame {smallest.Pieces}", frame.SecondMedianMicroseconds, "µs", "F1");
                    rows.Add(($"{smallest.Pieces} pieces ({smallest.BodyCount} bodies): step, frame", $"{step.SecondMedianMicroseconds:F1} µs, {frame.SecondMedianMicroseconds:F1} µs"));
                }
                BenchLine.Report($"levelscale step {track.Pieces}", step.FirstMedianMicroseconds, "µs", "F1");
                BenchLine.Report($"levelscale frame {track.Pieces}", frame.FirstMedianMicroseconds, "µs", "F1");
                rows.Add(($"{track.Pieces} pieces ({track.BodyCount} bodies): step, frame", $"{step.FirstMedianMicroseconds:F1} µs, {frame.FirstMedianMicroseconds:F1} µs"));
                var name = $"levelscale step {track.Pieces}/{smallest.Pieces}";
                if (track == tracks[^1])
                {
                    ok &= BenchLine.AtMost(name, step.Ratio, "x", StepTarget);
                    rows.Add(($"step {track.Pieces} / {smallest.Pieces} pieces", $"{step.Ratio:F2}x (target <= {StepTarget:F1}x)"));
                }
                else
                {
                    BenchLine.Report(name, step.Ratio, "x");
                }
                BenchLine.Report($"levelscale frame {track.Pieces}/{smallest.Pieces}", frame.Ratio, "x");
                // A ball on the long tracks keeps meeting colliders it has never met, and the library's
                // step allocates a little for each new pair (6 B a step on average); the allocation
                // target is the physics bench's, on a lapped track.
                BenchLine.Report($"levelscale step {track.Pieces} alloc", step.FirstBytesPerFrame, "B/step", "F1");
            }
            return new BenchmarkReport($"level scale: straight tracks of {string.Join(", ", Sizes)} pieces, {CoinsPerPiece} coins each", rows, ok);
        }
        finally
        {
            foreach (var track in tracks)
                track?.Dispose();
        }
    }
}
