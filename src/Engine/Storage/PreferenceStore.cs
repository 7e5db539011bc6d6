using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Rollway.Engine;

/// <summary>
/// The persistent key-value store of integers, floats and texts, kept in one SQLite file. Every write
/// is committed (and synced) before it returns, so a crash right after a write keeps it. Reads come
/// from an in-memory copy kept in step with the file, so reading costs nothing per frame and never
/// creates a key. A file that cannot be opened is moved aside with a warning and a fresh store is used.
/// A value asked for as another type than it was stored as reads as the default.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.db";

    private enum Kind
    {
        Int = 0,
        Float = 1,
        Text = 2,
    }

    private readonly record struct Entry(Kind Kind, long Int, double Float, string? Text);

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Logger _log;
    private readonly object _gate = new();
    private SqliteConnection? _connection;

    private PreferenceStore(string? path, Logger log)
    {
        FilePath = path;
        _log = log;
    }

    /// <summary>The store's file, or null for a store kept only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Opens (or creates) the store in <paramref name="dataDirectory"/>.</summary>
    public static PreferenceStore Open(string dataDirectory, Logger log)
    {
        Directory.CreateDirectory(dataDirectory);
        var store = new PreferenceStore(Path.Combine(dataDirectory, FileName), log);
        store.OpenFile();
        return store;
    }

    /// <summary>A store that forgets everything when disposed (for tools and throwaway runs).</summary>
    public static PreferenceStore InMemory(Logger log) => new(null, log);

    private void OpenFile()
    {
        try
        {
            Connect();
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or InvalidCastException or FormatException)
        {
            _connection?.Dispose();
            _connection = null;
            _values.Clear();
            try
            {
                var aside = MoveAside();
                _log.Warning($"Preference store {FilePath} could not be read ({e.Message}); moved it to {aside} and started a fresh store");
                Connect();
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException or SqliteException)
            {
                _connection?.Dispose();
                _connection = null;
                _values.Clear();
                _log.Error($"Preference store {FilePath} cannot be used ({again.Message}); progress of this run will not be kept");
            }
        }
    }

    private void Connect()
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=FULL;");
        using (var check = _connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (result != "ok")
                throw new InvalidDataException($"integrity check failed: {result}");
        }
        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");

        using var select = _connection.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM prefs;";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = (Kind)reader.GetInt32(1);
            _values[key] = kind switch
            {
                Kind.Int => new Entry(kind, reader.GetInt64(2), 0, null),
                Kind.Float => new Entry(kind, 0, reader.GetDouble(2), null),
                Kind.Text => new Entry(kind, 0, 0, reader.IsDBNull(2) ? "" : reader.GetString(2)),
                _ => throw new InvalidDataException($"unknown value kind {(int)kind} for key '{key}'"),
            };
        }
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

    // ---- reads ----

    public bool HasKey(string key)
    {
        lock (_gate)
            return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? unchecked((int)e.Int) : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text! : defaultValue;
    }

    /// <summary>Every key in the store, for tools such as the admin panel.</summary>
    public string[] Keys()
    {
        lock (_gate)
            return [.. _values.Keys];
    }

    // ---- writes ----

    public void SetInt(string key, int value) => Write(key, new Entry(Kind.Int, value, 0, null), value);

    public void SetFloat(string key, float value) => Write(key, new Entry(Kind.Float, 0, value, null), (double)value);

    public void SetString(string key, string value) => Write(key, new Entry(Kind.Text, 0, 0, value ?? ""), value ?? "");

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (!_values.Remove(key))
                return;
            Run("DELETE FROM prefs WHERE key = $key;", key, null, null);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            Run("DELETE FROM prefs;", null, null, null);
        }
    }

    /// <summary>Makes sure everything written is on disk (each write already is; this also folds the journal into the file).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_connection is not null)
                Execute("PRAGMA wal_checkpoint(FULL);");
        }
    }

    private void Write(string key, Entry entry, object stored)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var existing) && existing == entry)
                return;
            _values[key] = entry;
            Run("INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;",
                key, (int)entry.Kind, stored);
        }
    }

    private void Run(string sql, string? key, int? kind, object? value)
    {
        if (_connection is null)
            return;
        try
        {
            using var command = _connection.CreateCommand();
            command.CommandText = sql;
            if (key is not null)
                command.Parameters.AddWithValue("$key", key);
            if (kind is not null)
                command.Parameters.AddWithValue("$kind", kind.Value);
            if (value is not null)
                command.Parameters.AddWithValue("$value", value);
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // The value stays in memory for this run; the failure is not hidden.
            _log.Error($"Preference store could not write '{key}': {e.Message}");
        }
    }

    private void Execute(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _connection?.Dispose();
            _connection = null;
        }
    }
}
