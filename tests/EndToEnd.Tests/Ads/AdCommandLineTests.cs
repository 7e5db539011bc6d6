/*
 * Checks, through two runs of the real program, that ads watched in a headless run leave
 * impression records that a later run can print. The first process watches two ads and writes to a
 * temporary data folder; the second is given the same folder and prints its analytics. A private
 * copy of the game's content lets the test redirect the connectivity probe to a loopback server.
 */
namespace Rollway.EndToEnd.Tests.Ads;

public sealed class AdCommandLineTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("rollway-ads-content-").FullName;
    private readonly string _data = Directory.CreateTempSubdirectory("rollway-ads-data-").FullName;

    public void Dispose()
    {
        Directory.Delete(_content, true);
        Directory.Delete(_data, true);
    }

    [Fact]
    public void A_headless_run_that_watches_ads_leaves_their_impression_records_for_the_analytics_printout()
    {
        using var server = new LoopbackServer();
        CopyContent(Rollway.Engine.ContentPaths.FindContentDirectory(), _content);
        // Overwrites the file in the copied content, so the copy must come first. With the $$
        // prefix, double braces mark the inserted address and the JSON's single braces stay
        // literal.
        File.WriteAllText(Path.Combine(_content, "Config", "Connectivity.json"), $$"""{ "probeAddress": "{{server.Address}}", "networkCheckDelay": 10 }""");
        var environment = new Dictionary<string, string> { ["ROLLWAY_CONTENT_DIR"] = _content };

        var run = AppProcess.Run(TimeSpan.FromMinutes(3), environment, "--headless", "--watch-ads", "2", "--data-dir", _data);
        Assert.True(run.ExitCode == 0, run.Errors);
        // Counts lines that both start and end as expected, so an ad that ran without granting its
        // reward is not counted.
        Assert.Equal(2, run.Output.Split('\n').Count(l => l.StartsWith("ad ", StringComparison.Ordinal) && l.EndsWith("reward granted", StringComparison.Ordinal)));

        var printed = AppProcess.Run(TimeSpan.FromMinutes(1), environment, "--analytics", "--data-dir", _data);
        var impressions = printed.Output.Split('\n').Where(l => l.Contains("  ad_impression  ", StringComparison.Ordinal)).ToArray();
        // A lower bound, unlike the exact reward count above: further impressions do not fail the
        // test.
        Assert.True(impressions.Length >= 2, printed.Output);
        Assert.All(impressions, l => Assert.Contains("\"currency", l));
    }

    private static void CopyContent(string from, string to)
    {
        // The folders are made first because File.Copy does not create missing target folders.
        foreach (var directory in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, directory)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
