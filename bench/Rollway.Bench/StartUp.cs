using System.Diagnostics;
using System.Globalization;

namespace Rollway.Bench;

/// <summary>
/// Start-up as a player meets it, timed from outside the process: the game run to its first frame and
/// ended (<c>--frames 1</c>), headless against a bare console program on the same runtime, the two
/// started in turn so that the machine's drift falls on both; and, under a display, the time from
/// starting the game to its first frame shown in a window: the game prints a line once that frame is
/// on screen (<c>--report-first-frame</c>) and the bench notes when the line arrives. The whole
/// windowed run (window closed included) and the game's own count are reported beside it. Both
/// programs are the Release builds next to this bench's sources.
/// </summary>
public static class StartUp
{
    private const double RatioTarget = 4.0;
    private const double WindowTarget = 300.0;
    private const int Pairs = 9;
    private const string FirstFramePrefix = "first frame: ";

    public static BenchmarkReport Run()
    {
        var root = RepositoryRoot();
        var game = Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "rollway");
        var hello = Path.Combine(root, "bench", "Hello", "bin", "Release", "net10.0", "hello");
        foreach (var program in (ReadOnlySpan<string>)[game, hello])
        {
            if (!File.Exists(program))
                throw new InvalidOperationException($"{program} is not built; run this bench with -c Release");
        }

        var dataDir = Directory.CreateTempSubdirectory("rollway-bench-startup-").FullName;
        try
        {
            string[] headless = ["--headless", "--frames", "1", "--report-first-frame", "--data-dir", dataDir];
            // One run of each first: the files are in the page cache, the data folder exists.
            Time(game, headless);
            Time(hello, []);
            var ratios = new double[Pairs];
            var gameMs = new double[Pairs];
            var helloMs = new double[Pairs];
            var headlessFirst = new double[Pairs];
            for (var i = 0; i < Pairs; i++)
            {
                var run = Time(game, headless);
                (gameMs[i], headlessFirst[i]) = (run.WholeMs, run.FirstFrameMs);
                helloMs[i] = Time(hello, []).WholeMs;
                ratios[i] = gameMs[i] / helloMs[i];
            }
            var ratio = Median(ratios);
            var rows = new List<(string, string)>
            {
                ("headless start to exit after one frame", Format($"{Median(gameMs):F0} ms vs {Median(helloMs):F0} ms for a bare console program (medians of {Pairs})")),
                ("ratio", Format($"{ratio:F2} (median of pair ratios, target <= {RatioTarget})")),
                ("headless start to first frame", Format($"{Median(headlessFirst):F0} ms (the rest is the game's exit)")),
            };
            var met = BenchLine.AtMost("startup vs hello world headless", ratio, "x", RatioTarget);
            BenchLine.Report("headless first frame", Median(headlessFirst), "ms", "F0");

            if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
            {
                string[] windowed = ["--frames", "1", "--report-first-frame", "--data-dir", dataDir];
                Time(game, windowed);
                var first = new double[Pairs];
                var own = new double[Pairs];
                var whole = new double[Pairs];
                for (var i = 0; i < Pairs; i++)
                    (whole[i], first[i], own[i]) = Time(game, windowed);
                met &= BenchLine.AtMost("first window frame", Median(first), "ms", WindowTarget, "F0");
                BenchLine.Report("first window frame as the game counts it", Median(own), "ms", "F0");
                BenchLine.Report("whole windowed run of one frame", Median(whole), "ms", "F0");
                rows.Add(("first window frame", Format($"{Median(first):F0} ms from starting the game to its first frame shown (median of {Pairs}, target <= {WindowTarget} ms)")));
                rows.Add(("as the game counts it", Format($"{Median(own):F0} ms since the process's recorded start")));
                rows.Add(("whole windowed run", Format($"{Median(whole):F0} ms (one frame, then the window closed and the game ended)")));
            }
            else
            {
                rows.Add(("first window frame", "skipped: no DISPLAY"));
            }
            return new BenchmarkReport("start-up, whole process", rows, met);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    /// <summary>
    /// Runs <paramref name="program"/> to its exit: milliseconds from starting it to its exit, to the
    /// arrival of its first-frame line, and that line's own figure (NaN without the line). A failing
    /// run is an error.
    /// </summary>
    private static (double WholeMs, double FirstFrameMs, double ReportedMs) Time(string program, string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        var (firstFrame, reported) = (double.NaN, double.NaN);
        var output = new System.Text.StringBuilder();
        using var process = new Process { StartInfo = start };
        var clock = new Stopwatch();
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is not { } text)
                return;
            if (double.IsNaN(firstFrame) && text.StartsWith(FirstFramePrefix, StringComparison.Ordinal))
            {
                firstFrame = clock.Elapsed.TotalMilliseconds;
                var figure = text.AsSpan(FirstFramePrefix.Length);
                reported = double.Parse(figure[..figure.IndexOf(' ')], CultureInfo.InvariantCulture);
            }
            lock (output)
                output.AppendLine(text);
        };
        clock.Start();
        if (!process.Start())
            throw new InvalidOperationException($"{program} did not start");
        process.BeginOutputReadLine();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        var ms = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} exited {process.ExitCode}: {errors.Result}{output}");
        return (ms, firstFrame, reported);
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Rollway.slnx")))
                return folder.FullName;
        }
        throw new InvalidOperationException("the bench runs from inside the repository");
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static string Format(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
