using System.Globalization;
using Microsoft.Data.Sqlite;
using Rollway.Engine;

namespace Rollway.Sdk.Analytics;

/// <summary>
/// The durable record of everything the analytics and attribution stand-ins "send": one SQLite file
/// in the data folder, appended to one record at a time. Every append is committed (and synced)
/// before it returns, so a crash or a killed process keeps every record written before it. Safe to
/// use from any thread. Without a data folder the records are kept in memory only. A file that
/// cannot be opened is moved aside with a warning and a fresh one is used.
/// </summary>
public sealed class AnalyticsOutbox : IDisposable
{
    public const string FileName = "analytics.db";

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS outbox (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            source TEXT NOT NULL,
            name TEXT NOT NULL,
            parameters TEXT NOT NULL,
            local_time TEXT NOT NULL,
            utc_time TEXT NOT NULL,
            debug INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID;
        """;

    private readonly object _gate = new();
    private readonly Logger _log;
    private readonly IClock _clock;
    private SqliteConnection? _connection;
    private SqliteCommand? _insert;

    private AnalyticsOutbox(string? path, Logger log, IClock clock)
    {
        FilePath = path;
        _log = log;
        _clock = clock;
    }

    /// <summary>The outbox file, or null when records are kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Opens (or creates) the outbox in <paramref name="dataDirectory"/>; null keeps it in memory.</summary>
    public static AnalyticsOutbox Open(string? dataDirectory, Logger log, IClock clock)
    {
        string? path = null;
        if (dataDirectory is not null)
        {
            Directory.CreateDirectory(dataDirectory);
            path = Path.Combine(dataDirectory, FileName);
        }
        var outbox = new AnalyticsOutbox(path, log, clock);
        outbox.OpenFile();
        return outbox;
    }

    /// <summary>Reads every record of an outbox file without changing it (for printing and checks); none when there is no file.</summary>
    public static IReadOnlyList<OutboxRecord> ReadFile(string path)
    {
        if (!File.Exists(path))
            return [];
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        return ReadAll(connection);
    }

    private void OpenFile()
    {
        try
        {
            Connect();
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            Close();
            if (FilePath is null)
                throw;
            try
            {
                var aside = MoveAside();
                _log.Warning($"Analytics outbox {FilePath} could not be read ({e.Message}); moved it to {aside} and started a fresh one");
                Connect();
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException or SqliteException or InvalidDataException)
            {
                Close();
                _log.Error($"Analytics outbox {FilePath} cannot be used ({again.Message}); analytics of this run are kept in memory only");
                ConnectInMemory();
            }
        }
    }

    private void Connect()
    {
        if (FilePath is null)
        {
            ConnectInMemory();
            return;
        }
        var builder = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=FULL;");
        using (var check = _connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            if (check.ExecuteScalar() is not "ok")
                throw new InvalidDataException("integrity check failed");
        }
        Prepare();
    }

    private void ConnectInMemory()
    {
        _connection = new SqliteConnection("Data Source=:memory:");
        _connection.Open();
        Prepare();
    }

    private void Prepare()
    {
        Execute(Schema);
        _insert = _connection!.CreateCommand();
        _insert.CommandText = "INSERT INTO outbox (source, name, parameters, local_time, utc_time, debug) VALUES ($source, $name, $parameters, $local, $utc, $debug) RETURNING id;";
        foreach (var name in (string[])["$source", "$name", "$parameters", "$local", "$utc", "$debug"])
            _insert.Parameters.Add(new SqliteParameter { ParameterName = name });
        _insert.Prepare();
    }

    private string MoveAside()
    {
        var stamp = _clock.LocalNow.ToUniversalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside); n++)
            aside = $"{FilePath}.corrupt-{stamp}-{n}";
        File.Move(FilePath!, aside);
        foreach (var suffix in (string[])["-wal", "-shm"])
        {
            if (File.Exists(FilePath + suffix))
                File.Move(FilePath + suffix, aside + suffix);
        }
        return aside;
    }

    /// <summary>
    /// Appends one record stamped with the engine clock's time. <paramref name="parametersJson"/> is a
    /// JSON object. Returns the record's id, or -1 when it could not be written (logged).
    /// </summary>
    public long Append(string source, string name, string parametersJson, bool debug = false)
    {
        var local = _clock.LocalNow;
        lock (_gate)
        {
            if (_insert is null)
                return -1;
            try
            {
                _insert.Parameters[0].Value = source;
                _insert.Parameters[1].Value = name;
                _insert.Parameters[2].Value = parametersJson;
                _insert.Parameters[3].Value = local.ToString("o", CultureInfo.InvariantCulture);
                _insert.Parameters[4].Value = local.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture);
                _insert.Parameters[5].Value = debug ? 1 : 0;
                return (long)_insert.ExecuteScalar()!;
            }
            catch (SqliteException e)
            {
                _log.Error($"Analytics outbox could not record '{name}': {e.Message}");
                return -1;
            }
        }
    }

    /// <summary>Every record, oldest first.</summary>
    public IReadOnlyList<OutboxRecord> ReadAll()
    {
        lock (_gate)
            return _connection is null ? [] : ReadAll(_connection);
    }

    /// <summary>A value kept with the outbox (an installation's identifiers), made by <paramref name="create"/> the first time.</summary>
    public string GetOrAddSetting(string key, Func<string> create)
    {
        lock (_gate)
        {
            if (_connection is null)
                return create();
            using var select = _connection.CreateCommand();
            select.CommandText = "SELECT value FROM meta WHERE key = $key;";
            select.Parameters.AddWithValue("$key", key);
            if (select.ExecuteScalar() is string existing)
                return existing;
            var value = create();
            using var insert = _connection.CreateCommand();
            insert.CommandText = "INSERT INTO meta (key, value) VALUES ($key, $value);";
            insert.Parameters.AddWithValue("$key", key);
            insert.Parameters.AddWithValue("$value", value);
            insert.ExecuteNonQuery();
            return value;
        }
    }

    private static List<OutboxRecord> ReadAll(SqliteConnection connection)
    {
        var records = new List<OutboxRecord>();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT id, source, name, parameters, local_time, utc_time, debug FROM outbox ORDER BY id;";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            records.Add(new OutboxRecord(
                reader.GetInt64(0),
                reader.GetString(1),
                reader.GetString(2),
                reader.GetString(3),
                DateTime.Parse(reader.GetString(4), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                DateTime.Parse(reader.GetString(5), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                reader.GetInt64(6) != 0));
        }
        return records;
    }

    private void Execute(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void Close()
    {
        _insert?.Dispose();
        _insert = null;
        _connection?.Dispose();
        _connection = null;
    }

    public void Dispose()
    {
        lock (_gate)
            Close();
    }
}
