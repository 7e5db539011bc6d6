/*
 * Checks that the preference store keeps values in its SQLite file across closing, crashes,
 * damage, a full disk and a read-only folder. The usual pattern is to open a store on a folder,
 * write, dispose it and open it again, because only a second store shows what really reached the
 * file. Damage is made behind the store's back with raw bytes or SQL, and crashes by killing a
 * child process that writes to the same folder. Tests of lack of space or write access use a
 * SmallDisk folder in place of the shared temporary one. Warnings and errors are read from a ring
 * buffer attached to the logger.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Rollway.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test starts with an empty folder of its
    /// own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("rollway-prefs-").FullName;
    private readonly Logger _log = new();
    private readonly RingBufferSink _lines = new();

    public PreferenceStoreTests() => _log.AddSink(_lines);

    /// <summary>
    /// Runs after the test method has returned, when the stores it declared with using are already
    /// closed and no longer hold the file.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    private string FilePath => Path.Combine(_dir, PreferenceStore.FileName);

    [Fact]
    public void Values_survive_closing_and_reopening()
    {
        using (var store = PreferenceStore.Open(_dir, _log))
        {
            store.SetInt("Coins", 100);
            // Writes a key twice with the same type, and Level below first as a string and then as
            // an int. The last write has to win in both cases, including its type.
            store.SetInt("Coins", 620);
            store.SetString("Level", "three");
            store.SetInt("Level", 3);
            store.SetFloat("Volume", 0.25f);
            store.SetString("BonusLevelInomplete", "True");
            store.SetInt("Gone", 1);
            Assert.True(store.HasKey("Gone"));
            store.DeleteKey("Gone");
        }

        using var reopened = PreferenceStore.Open(_dir, _log);
        Assert.Equal(620, reopened.GetInt("Coins"));
        Assert.Equal(3, reopened.GetInt("Level"));
        Assert.Equal(0.25f, reopened.GetFloat("Volume"));
        Assert.Equal("True", reopened.GetString("BonusLevelInomplete"));
        Assert.True(reopened.HasKey("Coins"));
        Assert.True(reopened.HasKey("BonusLevelInomplete"));
        Assert.False(reopened.HasKey("Gone"));
        Assert.Null(reopened.SaveProblem);
    }

    [Fact]
    public void Reading_gives_the_default_and_never_creates_a_key()
    {
        using var store = PreferenceStore.Open(_dir, _log);
        Assert.Equal(1, store.GetInt("Level", 1));
        Assert.Equal("False", store.GetString("BonusLevelCompleted", "False"));
        Assert.False(store.HasKey("Level"));
        // Asking with a default must not store that default, so the key list is still empty after
        // the reads above.
        Assert.Empty(store.Keys());

        // A value asked for as another type reads as the default.
        store.SetString("Name", "Red");
        Assert.Equal(7, store.GetInt("Name", 7));
    }

    [Fact]
    public void A_write_is_readable_after_the_writing_process_is_killed_hard()
    {
        // The child gets no chance to dispose its store, so the value is only found if the write
        // itself had already committed it.
        KillWriterAfterItWrote("Coins", "777");

        using var store = PreferenceStore.Open(_dir, _log);
        Assert.Equal(777, store.GetInt("Coins"));
    }

    [Fact]
    public void A_transaction_reaches_the_file_whole_or_not_at_all()
    {
        using (var store = PreferenceStore.Open(_dir, _log))
        {
            store.SetInt("Coins", 10);
            using (store.BeginTransaction())
            {
                store.SetInt("Coins", 15);
                // Transactions may nest. The inner one ends first, and both writes must be in the
                // file once the outer one has ended.
                using (store.BeginTransaction())
                    store.SetInt("Level", 2);
                // Reads inside an open transaction already see its own pending writes.
                Assert.Equal(15, store.GetInt("Coins"));
            }
        }
        using (var store = PreferenceStore.Open(_dir, _log))
        {
            Assert.Equal(15, store.GetInt("Coins"));
            Assert.Equal(2, store.GetInt("Level"));
        }

        // Killed inside a transaction: none of its writes are kept.
        KillWriterAfterItWrote("Coins", "20", "Level", "3", "--unfinished-transaction");
        using var after = PreferenceStore.Open(_dir, _log);
        Assert.Equal(15, after.GetInt("Coins"));
        Assert.Equal(2, after.GetInt("Level"));
    }

    [Fact]
    public void A_step_that_writes_nothing_does_not_take_the_files_write_lock()
    {
        // Most frames run their starts as a step and write nothing: such a step must not touch the file.
        using var store = PreferenceStore.Open(_dir, _log);
        store.SetInt("Coins", 10);
        using (store.BeginTransaction())
        {
            Assert.Equal(10, store.GetInt("Coins"));
            // A separate, unpooled connection plays the part of another program. The one-second
            // timeout makes a held lock fail the test quickly instead of waiting long.
            using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false, DefaultTimeout = 1 }.ToString());
            other.Open();
            using var command = other.CreateCommand();
            // BEGIN IMMEDIATE asks for the write lock straight away. If the store's open but idle
            // transaction held it, this command would throw; ROLLBACK gives it back unused.
            command.CommandText = "BEGIN IMMEDIATE; ROLLBACK;";
            command.ExecuteNonQuery();
        }
        Assert.Null(store.SaveProblem);
    }

    /// <summary>
    /// Three kinds of damage: a file that is no database at all, one whose start is intact but
    /// whose bytes 4096 to 12287 are overwritten, and a valid database whose prefs table has other
    /// columns. The last one shows that a matching table name is not enough.
    /// </summary>
    public static TheoryData<string, Action<string>> DamagedFiles => new()
    {
        { "not a database", path => File.WriteAllText(path, "this is not a database, just some bytes that got here somehow") },
        { "malformed", path => { WriteStore(path, 200); Overwrite(path, 4096, 8192); } },
        { "another program's schema", path => RawSql(path, "CREATE TABLE prefs (name TEXT, score INTEGER); INSERT INTO prefs VALUES ('a', 1);") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_store_is_moved_aside_and_a_fresh_store_is_used(string damage, Action<string> makeDamaged)
    {
        makeDamaged(FilePath);
        // Read before the store opens, because opening moves the file away. The copy later proves
        // that the damaged file was kept byte for byte.
        var damagedBytes = File.ReadAllBytes(FilePath);

        using (var store = PreferenceStore.Open(_dir, _log))
        {
            Assert.Equal(0, store.GetInt("Coins"));
            store.SetInt("Coins", 5);
            Assert.Null(store.SaveProblem);
        }

        var aside = Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*"));
        Assert.True(damagedBytes.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), damage);
        Assert.Contains(_lines.Snapshot(), l => l.Level == LogLevel.Warning && l.Text.Contains("moved it to", StringComparison.Ordinal));
        // The replacement must be a working store on disk, not just one in memory, so its value is
        // read after a reopen.
        using var reopened = PreferenceStore.Open(_dir, _log);
        Assert.Equal(5, reopened.GetInt("Coins"));
    }

    [Fact]
    public void A_row_without_a_value_reads_as_absent_and_the_rest_stays()
    {
        using (var store = PreferenceStore.Open(_dir, _log))
        {
            store.SetInt("Coins", 620);
            store.SetInt("Level", 4);
            store.SetString("SelectedBall", "Red");
            store.SetFloat("Volume", 0.5f);
        }
        // Breaks single rows while the database itself stays valid: three known keys lose their
        // value, and Odd is inserted by SQL instead of through a setter.
        RawSql(FilePath, "UPDATE prefs SET value = NULL WHERE key IN ('Level', 'SelectedBall', 'Volume'); INSERT INTO prefs VALUES ('Odd', 9, 1);");

        using var reopened = PreferenceStore.Open(_dir, _log);
        Assert.Equal(620, reopened.GetInt("Coins"));
        Assert.Equal(1, reopened.GetInt("Level", 1));
        Assert.Equal("First", reopened.GetString("SelectedBall", "First"));
        Assert.Equal(1f, reopened.GetFloat("Volume", 1f));
        Assert.False(reopened.HasKey("Level"));
        Assert.False(reopened.HasKey("Odd"));
        var warnings = _lines.Snapshot().Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();
        Assert.Contains(warnings, w => w.Contains("'Level'", StringComparison.Ordinal) && w.Contains("reads as absent", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("'Odd'", StringComparison.Ordinal));
        // A bad row costs only that row. Moving the whole file aside here would lose Coins as
        // well.
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));

        // Writing the key again puts a value back.
        reopened.SetInt("Level", 5);
        Assert.Equal(5, reopened.GetInt("Level", 1));
    }

    [Fact]
    public void A_full_disk_keeps_the_file_and_the_run_goes_on_in_memory()
    {
        using var disk = new SmallDisk();
        using (var store = PreferenceStore.Open(disk.Folder, _log))
        {
            store.SetInt("Coins", 620);
            store.SetInt("Level", 3);
        }

        // The disk fills up between runs: the progress is still read, nothing is moved aside.
        disk.Fill();
        using (var store = PreferenceStore.Open(disk.Folder, _log))
        {
            Assert.Equal(620, store.GetInt("Coins"));
            Assert.Equal(3, store.GetInt("Level"));
            // The write fails on disk but the running game still reads 700. Since it lives in
            // memory only, the reopen further down finds 620 again.
            store.SetInt("Coins", 700);
            Assert.Equal(700, store.GetInt("Coins"));
            Assert.Equal("the disk is full", store.SaveProblem);
        }
        Assert.Empty(Directory.GetFiles(disk.Folder, "*.corrupt-*"));
        Assert.Contains(_lines.Snapshot(), l => l.Level == LogLevel.Error && l.Text.Contains("kept in memory only", StringComparison.Ordinal));

        // With space again the old progress is there and saving works.
        disk.Free();
        using (var store = PreferenceStore.Open(disk.Folder, _log))
        {
            Assert.Null(store.SaveProblem);
            Assert.Equal(620, store.GetInt("Coins"));
            Assert.Equal(3, store.GetInt("Level"));
            store.SetInt("Coins", 800);
        }
        using var last = PreferenceStore.Open(disk.Folder, _log);
        Assert.Equal(800, last.GetInt("Coins"));
    }

    [Fact]
    public void A_disk_filling_up_during_a_run_stops_saving_and_keeps_what_was_saved()
    {
        using var disk = new SmallDisk();
        using (var store = PreferenceStore.Open(disk.Folder, _log))
        {
            store.SetInt("Coins", 5);
            disk.Fill();
            // A step that fails halfway leaves none of it on disk, and nothing after it is written either.
            var big = new string('x', 64 * 1024);
            // The 64 KiB string is there to make the step need more room than the full disk has.
            // All three writes belong to one transaction, so Coins on disk stays 5 although 10 was
            // set first.
            using (store.BeginTransaction())
            {
                store.SetInt("Coins", 10);
                store.SetString("Big", big);
                store.SetInt("Level", 2);
            }
            disk.Free();
            // Space is available again, yet Token must not be saved either. Once a store has
            // stopped saving it stays that way until reopened, so the file never holds later
            // writes without the earlier ones that were lost.
            store.SetInt("Token", 1);
            Assert.Equal(10, store.GetInt("Coins"));
            Assert.Equal("the disk is full", store.SaveProblem);
        }

        using var reopened = PreferenceStore.Open(disk.Folder, _log);
        Assert.Equal(5, reopened.GetInt("Coins"));
        Assert.False(reopened.HasKey("Level"));
        Assert.False(reopened.HasKey("Token"));
    }

    [Fact]
    public void A_read_only_folder_keeps_the_file_and_its_progress_is_read()
    {
        using var disk = new SmallDisk();
        using (var store = PreferenceStore.Open(disk.Folder, _log))
            store.SetInt("Coins", 620);

        // From here the file can be read but not changed, so opening must succeed without needing
        // to write.
        disk.MakeReadOnly();
        try
        {
            using var store = PreferenceStore.Open(disk.Folder, _log);
            Assert.Equal(620, store.GetInt("Coins"));
            Assert.NotNull(store.SaveProblem);
            store.SetInt("Coins", 1);
            Assert.Equal(1, store.GetInt("Coins"));
        }
        finally
        {
            // Has to happen even if an assertion fails, and before the reopen below, which expects
            // a normal folder.
            disk.MakeWritable();
        }
        // Neither a moved-aside copy nor a leftover helper file may appear next to the store.
        Assert.Equal([PreferenceStore.FileName], Directory.GetFiles(disk.Folder).Select(Path.GetFileName));
        using var reopened = PreferenceStore.Open(disk.Folder, _log);
        Assert.Equal(620, reopened.GetInt("Coins"));
    }

    /// <summary>
    /// Runs the writer program on this test's folder and kills it once it reports its writes. The
    /// arguments are key and value pairs, optionally followed by a flag that leaves the transaction
    /// open.
    /// </summary>
    private void KillWriterAfterItWrote(params string[] arguments)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Rollway.StoreWriter.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in new[] { writer, _dir }.Concat(arguments))
            info.ArgumentList.Add(argument);
        using var child = Process.Start(info)!;
        // Blocks until the child says it has written, so the kill cannot come too early. If the
        // child exits without output, ReadLine gives null and the test fails here.
        Assert.Equal("written", child.StandardOutput.ReadLine());
        child.Kill(entireProcessTree: true);
        // Kill only requests the end; waiting makes sure the process is gone before the caller
        // opens the file.
        child.WaitForExit();
    }

    /// <summary>
    /// Fills a store with enough rows to spread over several pages. Only the folder of the path is
    /// used, so the path must carry the store's own file name.
    /// </summary>
    private static void WriteStore(string path, int keys)
    {
        using var store = PreferenceStore.Open(Path.GetDirectoryName(path)!, new Logger());
        for (var i = 0; i < keys; i++)
            store.SetString("Key" + i, new string('v', 40));
        store.Flush();
    }

    /// <summary>
    /// Replaces bytes in place and keeps the file's length as long as the range lies inside it.
    /// Pooled connections are closed first, since one could still hold the file open.
    /// </summary>
    private static void Overwrite(string path, int offset, int length)
    {
        SqliteConnection.ClearAllPools();
        using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
        file.Position = offset;
        file.Write(Enumerable.Repeat((byte)0x5A, length).ToArray());
    }

    /// <summary>
    /// Changes the file without going through the store, and creates the database if none exists
    /// yet. One call may carry several statements separated by semicolons.
    /// </summary>
    private static void RawSql(string path, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
