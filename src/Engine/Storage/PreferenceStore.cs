using Microsoft.Data.Sqlite;

namespace Rollway.Engine;

/// <summary>
/// The persistent key-value store of integers, floats and texts, kept in one SQLite file. Every write
/// is committed (and synced) before it returns, so a crash right after a write keeps it; writes made
/// inside <see cref="BeginTransaction"/> reach the file together or not at all. Reads come from an
/// in-memory copy kept in step with the file, so reading costs nothing per frame and never creates a
/// key. A value asked for as another type than it was stored as reads as the default.
/// <para>
/// A file SQLite reports as damaged is moved aside and a fresh store is used. Any other failure to
/// open or write the file (a full disk, a read-only folder, an I/O error) leaves the file untouched:
/// the run goes on with what could be read, kept in memory only, and <see cref="SaveProblem"/> says why.
/// </para>
/// </summary>
public sealed partial class PreferenceStore : IDisposable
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
    private int _transactionDepth;

    // Whether the open step has begun its write on the file: a step starts one only at its first
    // write, so the many steps that write nothing (most frames' passes of starts) cost nothing.
    private bool _stepWriting;

    private PreferenceStore(string? path, Logger log)
    {
        FilePath = path;
        _log = log;
    }

    /// <summary>The store's file, or null for a store kept only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// Why progress is not being saved in this run (the disk is full, the folder is read-only...), or
    /// null while every write reaches the file. Once set it stays set for the rest of the run.
    /// </summary>
    public string? SaveProblem { get; private set; }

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
            if (_connection is null || _transactionDepth > 0)
                return;
            try
            {
                Execute("PRAGMA wal_checkpoint(FULL);");
            }
            catch (SqliteException e)
            {
                StopSaving("could not fold its journal into the file", e);
            }
        }
    }

    /// <summary>
    /// Starts a step whose writes reach the file together: nothing of it is on disk until the returned
    /// scope is disposed, and a crash before that keeps none of it. Reads see the writes at once.
    /// Scopes nest (the outermost one commits); other threads wait until the step ends.
    /// </summary>
    public Transaction BeginTransaction()
    {
        EnterTransaction();
        return new Transaction(this);
    }

    /// <summary>Begins a step as <see cref="BeginTransaction"/> does, with no scope object; <see cref="EndTransaction"/> ends it.</summary>
    internal void EnterTransaction()
    {
        Monitor.Enter(_gate);
        _transactionDepth++;
    }

    internal void EndTransaction()
    {
        try
        {
            if (--_transactionDepth == 0 && _stepWriting)
            {
                _stepWriting = false;
                if (_connection is not null)
                    Execute("COMMIT;");
            }
        }
        catch (SqliteException e)
        {
            StopSaving("could not write", e);
        }
        finally
        {
            Monitor.Exit(_gate);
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
        if (_transactionDepth > 0 && !_stepWriting)
        {
            try
            {
                Execute("BEGIN IMMEDIATE;");
                _stepWriting = true;
            }
            catch (SqliteException e)
            {
                StopSaving("could not start a write", e);
                return;
            }
        }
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
            StopSaving(key is null ? "could not write" : $"could not write '{key}'", e);
        }
    }

    /// <summary>
    /// Stops writing to the file for the rest of the run: the values stay in memory, the file keeps
    /// what it had (an unfinished transaction is rolled back with the connection), and the player is told.
    /// </summary>
    private void StopSaving(string what, Exception e)
    {
        var reason = SaveFaults.Describe(e, Path.GetDirectoryName(FilePath));
        _log.Error($"Preference store {FilePath} {what} ({e.Message}); progress of this run is kept in memory only");
        SaveProblem ??= reason;
        _connection?.Dispose();
        _connection = null;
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

    /// <summary>The scope of one <see cref="BeginTransaction"/>; disposing it commits the step.</summary>
    public sealed class Transaction : IDisposable
    {
        private PreferenceStore? _store;

        internal Transaction(PreferenceStore store) => _store = store;

        public void Dispose()
        {
            var store = Interlocked.Exchange(ref _store, null);
            store?.EndTransaction();
        }
    }
}
