using System.Diagnostics;

namespace Rollway.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rollway-prefs-").FullName;
    private readonly Logger _log = new();
    private readonly RingBufferSink _lines = new();

    public PreferenceStoreTests() => _log.AddSink(_lines);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Values_survive_closing_and_reopening()
    {
        using (var store = PreferenceStore.Open(_dir, _log))
        {
            store.SetInt("Coins", 620);
            store.SetFloat("Volume", 0.25f);
            store.SetString("BonusLevelInomplete", "True");
            store.SetInt("Gone", 1);
            store.DeleteKey("Gone");
        }

        using var reopened = PreferenceStore.Open(_dir, _log);
        Assert.Equal(620, reopened.GetInt("Coins"));
        Assert.Equal(0.25f, reopened.GetFloat("Volume"));
        Assert.Equal("True", reopened.GetString("BonusLevelInomplete"));
        Assert.False(reopened.HasKey("Gone"));
    }

    [Fact]
    public void Reading_gives_the_default_and_never_creates_a_key()
    {
        using var store = PreferenceStore.Open(_dir, _log);
        Assert.Equal(1, store.GetInt("Level", 1));
        Assert.Equal("False", store.GetString("BonusLevelCompleted", "False"));
        Assert.False(store.HasKey("Level"));
        Assert.Empty(store.Keys());

        // A value asked for as another type reads as the default.
        store.SetString("Name", "Red");
        Assert.Equal(7, store.GetInt("Name", 7));
    }

    [Fact]
    public void A_write_is_readable_after_the_writing_process_is_killed_hard()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Rollway.StoreWriter.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in new[] { writer, _dir, "Coins", "777" })
            info.ArgumentList.Add(argument);
        using (var child = Process.Start(info)!)
        {
            Assert.Equal("written", child.StandardOutput.ReadLine());
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }

        using var store = PreferenceStore.Open(_dir, _log);
        Assert.Equal(777, store.GetInt("Coins"));
    }

    [Fact]
    public void A_corrupt_store_is_moved_aside_and_a_fresh_store_is_used()
    {
        var file = Path.Combine(_dir, PreferenceStore.FileName);
        File.WriteAllText(file, "this is not a database, just some bytes that got here somehow");

        using (var store = PreferenceStore.Open(_dir, _log))
        {
            Assert.Equal(0, store.GetInt("Coins"));
            store.SetInt("Coins", 5);
        }

        var aside = Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*"));
        Assert.StartsWith("this is not a database", File.ReadAllText(aside), StringComparison.Ordinal);
        Assert.Contains(_lines.Snapshot(), l => l.Level == LogLevel.Warning && l.Text.Contains("moved it to", StringComparison.Ordinal));
        using var reopened = PreferenceStore.Open(_dir, _log);
        Assert.Equal(5, reopened.GetInt("Coins"));
    }
}
