using System.Diagnostics;
using System.Globalization;

namespace Rollway.Bench;

/// <summary>
/// Start-up as a player meets it, timed from outside the process: the game run to its first frame and
/// ended (<c>--frames 1</c>), headless against a bare console program on the same runtime, the two
/// started in turn so that the machine's drift falls on both; and, under a display, the same run in a
/// window, whose whole time (window opened, first frame shown, window closed) bounds the first frame.
/// Both programs are the Release builds next to this bench's sources.
/// </summary>
public static class StartUp
{
    private const double RatioTarget = 4.0;
    private const double WindowTarget = 300.0;
    private const int Pairs = 9;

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
            string[] headless = ["--headless", "--frames", "1", "--data-dir", dataDir];
            // One run of each first: the files are in the page cache, the data folder exists.
            Time(game, headless);
            Time(hello, []);
            var ratios = new double[Pairs];
            var gameMs = new double[Pairs];
            var helloMs = new double[Pairs];
            for (var i = 0; i < Pairs; i++)
            {
                gameMs[i] = Time(game, headless);
                helloMs[i] = Time(hello, []);
                ratios[i] = gameMs[i] / helloMs[i];
            }
            var ratio = Median(ratios);
            var rows = new List<(string, string)>
            {
                ("headless start to first frame", Format($"{Median(gameMs):F0} ms vs {Median(helloMs):F0} ms for a bare console program (medians of {Pairs})")),
                ("ratio", Format($"{ratio:F2} (median of pair ratios, target <= {RatioTarget})")),
            };
            var met = BenchLine.AtMost("startup vs hello world headless", ratio, "x", RatioTarget);

            if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
            {
                string[] windowed = ["--frames", "1", "--data-dir", dataDir];
                Time(game, windowed);
                var window = new double[Pairs];
                for (var i = 0; i < Pairs; i++)
                    window[i] = Time(game, windowed);
                var first = Median(window);
                met &= BenchLine.AtMost("first window frame", first, "ms", WindowTarget);
                rows.Add(("first window frame", Format($"{first:F0} ms (whole run of one windowed frame, median of {Pairs}, target <= {WindowTarget} ms)")));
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

    /// <summary>Milliseconds from starting <paramref name="program"/> to its exit; a failing run is an error.</summary>
    private static double Time(string program, string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        var ms = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} exited {process.ExitCode}: {errors.Result}{output.Result}");
        return ms;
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
