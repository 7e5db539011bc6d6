/*
 * Checks how ConfigFile reads typed fields from a JSON file by dotted path, and how it falls back
 * to the caller's default. A real file in a temporary folder serves as the harness's content
 * directory, and the warnings are read back from the log buffer.
 */
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Services;

public sealed class ConfigFileTests
{
    private enum Mode
    {
        Normal,
        Release,
    }

    [Fact]
    public void Fields_are_read_by_path_and_a_wrong_one_is_a_warning_naming_the_file_and_field_with_its_default()
    {
        var folder = Directory.CreateTempSubdirectory("rollway-config-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "Config"));
            File.WriteAllText(Path.Combine(folder, "Config", "Sample.json"), """
                {
                  // comments and trailing commas are allowed
                  "outer": { "seconds": 2.5, "count": 7, "mode": "Release", "bad": 1.5 },
                  "songs": ["a", "b"],
                  "empty": [],
                  "name": " ",
                  "mode": "release",
                }
                """);
            using var harness = new EngineHarness(contentDirectory: folder);
            var file = ConfigFile.Read(harness.Runtime.Content, harness.Runtime.Log, "Config/Sample");

            Assert.Equal(2.5f, file.Number("outer.seconds", 1f, 0f, 10f));
            Assert.Equal(7, file.Whole("outer.count", 1, 1, 10));
            Assert.Equal(Mode.Release, file.Choice("outer.mode", Mode.Normal));
            Assert.Equal(["a", "b"], file.Texts("songs", ["x"]));
            Assert.Equal(3f, file.Number("outer.missing", 3f));
            // Must come before the faulty reads, since the log keeps growing. It also shows that a
            // missing field gives its default without a warning.
            Assert.DoesNotContain(harness.Runtime.LogBuffer.Snapshot(), l => l.Level == LogLevel.Warning);

            // Wrong kinds and ranges: the default, and one warning each naming the file and the field.
            Assert.Equal(1, file.Whole("outer.bad", 1, 1, 10));
            // The same value, 7, was accepted above with a limit of 10. The range belongs to the
            // call, not to the file.
            Assert.Equal(1, file.Whole("outer.count", 1, 1, 5));
            Assert.Equal(["x"], file.Texts("empty", ["x"]));
            Assert.Equal("n", file.Text("name", "n", allowBlank: false));
            // Lower-case "release" does not match Release: names are compared with regard to case.
            Assert.Equal(Mode.Normal, file.Choice("mode", Mode.Normal));
            var warnings = harness.Runtime.LogBuffer.Snapshot().Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();
            Assert.Equal(5, warnings.Length);
            Assert.All(warnings, w => Assert.StartsWith("Settings Config/Sample.json: \"", w, StringComparison.Ordinal));
            Assert.Contains("\"outer.bad\" should be a whole number from 1 to 10, not 1.5; using 1", warnings[0], StringComparison.Ordinal);
        }
        finally
        {
            // The harness is declared inside the try block, so it is disposed before the folder is
            // deleted, even when an assertion fails.
            Directory.Delete(folder, recursive: true);
        }
    }
}
