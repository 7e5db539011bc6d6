/*
 * Checks that a window placement survives a save and a load, and that unusable content is turned
 * down with one warning. Each test writes window.json in a temporary folder of its own, since
 * xUnit makes a new instance of the class for each case, and Dispose removes that folder. Load
 * answers null both for a missing file and for a bad one; only the log tells them apart.
 */
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Hosting;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("rollway-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void A_saved_placement_reads_back_and_a_missing_file_is_no_warning()
    {
        using var harness = new EngineHarness();
        var path = Path.Combine(_folder, "window.json");
        Assert.Null(WindowPlacement.Load(path, harness.Runtime.Log));

        // The negative X is deliberate test data: such a position must be kept, while one of
        // 2000000000 is refused below.
        var placement = new WindowPlacement { X = -1200, Y = 40, Width = 720, Height = 1280, Fullscreen = true };
        placement.Save(path, harness.Runtime.Log);

        Assert.Equal(placement, WindowPlacement.Load(path, harness.Runtime.Log));
        Assert.DoesNotContain(harness.LogLines, l => l.Level >= LogLevel.Warning);
        // Saving may not leave a temporary file beside the real one.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("{\"width\": 720, \"height\"", "not valid JSON")]
    [InlineData("{\"width\": \"wide\", \"height\": 900}", "not valid JSON")]
    [InlineData("null", "empty")]
    [InlineData("{\"x\": 0, \"y\": 0}", "size 0x0")]
    [InlineData("{\"width\": 50, \"height\": 900}", "size 50x900")]
    [InlineData("{\"width\": 720, \"height\": 99999}", "size 720x99999")]
    [InlineData("{\"x\": 2000000000, \"width\": 720, \"height\": 900}", "position 2000000000,0")]
    public void Bad_content_is_reported_with_a_warning_and_gives_the_defaults(string text, string problem)
    {
        using var harness = new EngineHarness();
        var path = Path.Combine(_folder, "window.json");
        File.WriteAllText(path, text);

        Assert.Null(WindowPlacement.Load(path, harness.Runtime.Log));

        // Single also fails on a second warning, so one bad file may give only one report.
        var warning = Assert.Single(harness.LogLines, l => l.Level == LogLevel.Warning);
        Assert.Contains(problem, warning.Text);
        Assert.Contains("using the default window", warning.Text);
    }
}
