using Microsoft.Data.Sqlite;
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Storage;

/// <summary>A scene's first frame stores many first values: its awakes' and its starts' writes each reach the file in one commit.</summary>
public sealed class StartsSaveTogetherTests
{
    [Fact]
    public void The_writes_of_a_pass_of_starts_reach_the_file_together_at_its_end()
    {
        var seenOnDiskDuringPass = new List<string?>();
        using var harness = new EngineHarness(persistent: true, compose: _ =>
        {
            new GameObject("First").AddComponent<Storing>().Store = prefs => prefs.SetInt("First", 1);
            new GameObject("Second").AddComponent<Storing>().Store = prefs =>
            {
                prefs.SetInt("Second", 2);
                seenOnDiskDuringPass.Add(ReadOnDisk(prefs, "First"));
            };
        });
        harness.Step();

        // While the pass ran the first value was readable in the game but not yet committed; after it, both are on disk.
        Assert.Equal([null], seenOnDiskDuringPass);
        Assert.Equal(1, harness.Runtime.Prefs.GetInt("First"));
        Assert.Equal("1", ReadOnDisk(harness.Runtime.Prefs, "First"));
        Assert.Equal("2", ReadOnDisk(harness.Runtime.Prefs, "Second"));
    }

    /// <summary>The committed value of <paramref name="key"/> as another reader of the file sees it.</summary>
    private static string? ReadOnDisk(PreferenceStore prefs, string key)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = prefs.FilePath!, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $key;";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar()?.ToString();
    }

    private sealed class Storing : Component
    {
        public Action<PreferenceStore> Store { get; set; } = _ => { };

        protected override void Start() => Store(Prefs);
    }
}
