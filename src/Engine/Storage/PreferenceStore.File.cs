using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Rollway.Engine;

// Opening the store's file: telling a damaged file (moved aside) from a file that merely cannot be
// used right now (kept, and read as far as it can be).
public sealed partial class PreferenceStore
{
    private void OpenFile()
    {
        try
        {
            Connect();
        }
        catch (Exception e) when (SaveFaults.IsDamage(e))
        {
            Disconnect();
            ReplaceDamagedFile(e);
        }
        catch (Exception e) when (SaveFaults.IsStorageFault(e))
        {
            Disconnect();
            ReadWhatCanBeRead();
            StopSaving("cannot be opened for writing", e);
        }
    }

    private void ReplaceDamagedFile(Exception damage)
    {
        string aside;
        try
        {
            aside = MoveAside();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Preference store {FilePath} could not be read ({damage.Message}) and cannot be moved aside ({e.Message})");
            StopSaving("cannot be replaced", e);
            return;
        }
        _log.Warning($"Preference store {FilePath} could not be read ({damage.Message}); moved it to {aside} and started a fresh store");
        try
        {
            Connect();
        }
        catch (Exception e) when (SaveFaults.IsDamage(e) || SaveFaults.IsStorageFault(e))
        {
            Disconnect();
            StopSaving("cannot be created", e);
        }
    }

    private void Connect()
    {
        _connection = OpenConnection(SqliteOpenMode.ReadWriteCreate);
        // Checked before anything is written, so a file that is not ours is moved aside byte for byte.
        CheckIntegrity(_connection);
        CheckSchema(_connection);
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=FULL;");
        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
        Load(_connection);
    }

    /// <summary>
    /// After a failed open, reads the file without writing anything to its folder (no journal, no
    /// lock file), so a full disk or a read-only folder still yields the saved progress.
    /// </summary>
    private void ReadWhatCanBeRead()
    {
        try
        {
            using var reader = OpenConnection(SqliteOpenMode.ReadOnly, immutable: true);
            CheckIntegrity(reader);
            CheckSchema(reader);
            Load(reader);
        }
        catch (Exception e) when (SaveFaults.IsDamage(e) || SaveFaults.IsStorageFault(e))
        {
            _values.Clear();
            _log.Warning($"Preference store {FilePath} could not be read either ({e.Message}); this run starts from the defaults");
        }
    }

    private SqliteConnection OpenConnection(SqliteOpenMode mode, bool immutable = false)
    {
        // An immutable open reads the main file only: the journal's last writes are not seen, but
        // nothing is created beside the file.
        var source = immutable ? new Uri(FilePath!).AbsoluteUri + "?immutable=1" : FilePath;
        var builder = new SqliteConnectionStringBuilder { DataSource = source, Mode = mode, Pooling = false };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return connection;
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check;";
        var result = check.ExecuteScalar() as string;
        if (result != "ok")
            throw new StoreDamagedException($"integrity check failed: {result}");
    }

    private void Load(SqliteConnection connection)
    {
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM prefs;";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = (Kind)reader.GetInt64(1);
            if (reader.IsDBNull(2))
            {
                _log.Warning($"Preference '{key}' in {FilePath} has no value; it reads as absent");
                continue;
            }
            switch (kind)
            {
                case Kind.Int:
                    _values[key] = new Entry(kind, reader.GetInt64(2), 0, null);
                    break;
                case Kind.Float:
                    _values[key] = new Entry(kind, 0, reader.GetDouble(2), null);
                    break;
                case Kind.Text:
                    _values[key] = new Entry(kind, 0, 0, reader.GetString(2));
                    break;
                default:
                    _log.Warning($"Preference '{key}' in {FilePath} has an unknown value kind {(long)kind}; it reads as absent");
                    break;
            }
        }
    }

    /// <summary>
    /// An empty database becomes a store; one with tables but no prefs table of our columns is another
    /// program's file, not a store to write into.
    /// </summary>
    private static void CheckSchema(SqliteConnection connection)
    {
        using var info = connection.CreateCommand();
        info.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table';";
        var tables = Convert.ToInt64(info.ExecuteScalar(), CultureInfo.InvariantCulture);
        info.CommandText = "SELECT name FROM pragma_table_info('prefs');";
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var reader = info.ExecuteReader())
        {
            while (reader.Read())
                columns.Add(reader.GetString(0));
        }
        if (tables == 0 && columns.Count == 0)
            return;
        if (!columns.Contains("key") || !columns.Contains("kind") || !columns.Contains("value"))
            throw new StoreDamagedException(columns.Count == 0 ? "it has no prefs table" : "its prefs table is not a preference store's");
    }

    private void Disconnect()
    {
        _connection?.Dispose();
        _connection = null;
        _values.Clear();
    }

    private string MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside); n++)
            aside = $"{FilePath}.corrupt-{stamp}-{n}";
        SqliteConnection.ClearAllPools();
        File.Move(FilePath!, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(FilePath + suffix))
                File.Move(FilePath + suffix, aside + suffix);
        }
        return aside;
    }
}
