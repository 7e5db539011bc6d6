using System.Diagnostics;

namespace Rollway.Bench;

/// <summary>
/// Times two per-frame actions that do the same work in alternating blocks, so a slow spell of a
/// shared machine falls on both sides alike. Both warm up first, in the same alternation (long
/// enough for tiered compilation to settle); each side may be entered by an action before each of
/// its blocks (when the two sides share one scene). The ratio is the median over the blocks of each block's median frame over the other
/// side's median in the same round.
/// </summary>
public static class Interleaved
{
    public sealed record Result(double FirstMedianMicroseconds, double SecondMedianMicroseconds, double Ratio, double FirstBytesPerFrame,
        double[] FirstFrameMicroseconds, double[] SecondFrameMicroseconds)
    {
        /// <summary>The share of the first side's measured frames that took longer than <paramref name="microseconds"/>.</summary>
        public double FirstShareOver(double microseconds) => ShareOver(FirstFrameMicroseconds, microseconds);

        public double SecondShareOver(double microseconds) => ShareOver(SecondFrameMicroseconds, microseconds);

        private static double ShareOver(double[] frames, double microseconds) =>
            frames.Length == 0 ? 0 : (double)frames.Count(f => f > microseconds) / frames.Length;
    }

    public static Result Measure(Action first, Action second, int warmupFrames = 600, int blockFrames = 150, int blocks = 8,
        Action? enterFirst = null, Action? enterSecond = null, Action? onMeasuring = null)
    {
        for (var done = 0; done < warmupFrames; done += blockFrames)
        {
            var frames = Math.Min(blockFrames, warmupFrames - done);
            enterFirst?.Invoke();
            for (var i = 0; i < frames; i++)
                first();
            enterSecond?.Invoke();
            for (var i = 0; i < frames; i++)
                second();
        }
        onMeasuring?.Invoke();
        var firstAll = new double[blockFrames * blocks];
        var secondAll = new double[blockFrames * blocks];
        var ratios = new double[blocks];
        var block = new double[blockFrames];
        long firstBytes = 0;
        for (var b = 0; b < blocks; b++)
        {
            enterFirst?.Invoke();
            var a = Time(first, block, firstAll, b * blockFrames, ref firstBytes);
            var secondBytes = 0L;
            enterSecond?.Invoke();
            var c = Time(second, block, secondAll, b * blockFrames, ref secondBytes);
            ratios[b] = a / c;
        }
        return new Result(Median(firstAll), Median(secondAll), Median(ratios), (double)firstBytes / firstAll.Length, firstAll, secondAll);
    }

    private static double Time(Action frame, double[] block, double[] all, int offset, ref long bytes)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < block.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            block[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        block.CopyTo(all, offset);
        return Median(block);
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
