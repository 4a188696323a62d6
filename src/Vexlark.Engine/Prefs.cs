using Microsoft.Data.Sqlite;

namespace Vexlark.Engine;

public enum PrefKind : byte { Int, Float, Text }

/// <summary>One stored value of the preference store.</summary>
public readonly record struct PrefValue(PrefKind Kind, long Int, double Float, string? Text)
{
    public object Boxed => Kind switch { PrefKind.Int => Int, PrefKind.Float => Float, _ => Text ?? "" };
    public override string ToString() => Kind switch
    {
        PrefKind.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        PrefKind.Float => Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => Text ?? "",
    };
}

/// <summary>
/// The key-value store of saved progress: typed keys (integer, float, text), reads with a default.
/// Backed by SQLite in WAL mode with full sync, so every change is on disk when Set returns and a
/// crash at any moment leaves either the old or the new value, never a broken file. Reads come from
/// a memory copy, so they cost nothing per frame. A file that cannot be opened is moved aside
/// (one log line) and the game starts with a fresh store.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.db";
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _typeWarned = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private SqliteConnection? _db;
    private SqliteCommand? _upsert, _delete;
    private SqliteParameter? _pKey, _pKind, _pValue, _pDelKey;

    /// <summary>The folder of the store's file; null for a memory-only store.</summary>
    public string? Folder { get; }
    public string? FilePath { get; }
    public int Writes { get; private set; }
    /// <summary>Set when a write failed (disk full, read-only): the game goes on from memory.</summary>
    public bool WriteFailed { get; private set; }

    private PreferenceStore(string? folder, Log? log)
    {
        Folder = folder;
        _log = log;
        if (folder == null) return;
        FilePath = Path.Combine(folder, FileName);
        try { Open(); }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            Close();
            string aside = FilePath + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            MoveAside(FilePath, aside);
            MoveAside(FilePath + "-wal", aside + "-wal");
            MoveAside(FilePath + "-shm", aside + "-shm");
            _log?.Write($"Saved data in {FilePath} could not be read ({e.Message.Trim()}); it was moved to {aside} and a fresh save was started.");
            _values.Clear();
            Open();
        }
    }

    /// <summary>Opens (or creates) the store in a folder.</summary>
    public static PreferenceStore Open(string folder, Log? log = null) => new(folder, log);

    /// <summary>A store that lives only in memory (tests, benchmarks).</summary>
    public static PreferenceStore InMemory(Log? log = null) => new(null, log);

    private static void MoveAside(string from, string to)
    {
        if (File.Exists(from)) File.Move(from, to, overwrite: true);
    }

    private void Open()
    {
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString());
        _db.Open();
        Exec("PRAGMA journal_mode=WAL;");
        Exec("PRAGMA synchronous=FULL;");
        using (var check = _db.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException($"integrity check said '{result}'");
        }
        Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
        using (var read = _db.CreateCommand())
        {
            read.CommandText = "SELECT key, kind, value FROM prefs;";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                string key = r.GetString(0);
                var kind = (PrefKind)r.GetInt32(1);
                _values[key] = kind switch
                {
                    PrefKind.Int => new PrefValue(kind, r.IsDBNull(2) ? 0 : r.GetInt64(2), 0, null),
                    PrefKind.Float => new PrefValue(kind, 0, r.IsDBNull(2) ? 0 : r.GetDouble(2), null),
                    PrefKind.Text => new PrefValue(kind, 0, 0, r.IsDBNull(2) ? "" : r.GetString(2)),
                    _ => throw new InvalidDataException($"key '{key}' has an unknown kind {(int)kind}"),
                };
            }
        }
        _upsert = _db.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        _pKey = _upsert.Parameters.Add("$k", SqliteType.Text);
        _pKind = _upsert.Parameters.Add("$t", SqliteType.Integer);
        _pValue = _upsert.Parameters.Add("$v", SqliteType.Blob);
        _upsert.Prepare();
        _delete = _db.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $k;";
        _pDelKey = _delete.Parameters.Add("$k", SqliteType.Text);
        _delete.Prepare();
    }

    private void Exec(string sql)
    {
        using var c = _db!.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    // --- Reads ---

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PrefKind.Int, out var v) ? (int)Math.Clamp(v.Int, int.MinValue, int.MaxValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PrefKind.Float, out var v) ? (float)v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PrefKind.Text, out var v) ? v.Text ?? "" : defaultValue;

    private bool TryGet(string key, PrefKind kind, out PrefValue value)
    {
        if (!_values.TryGetValue(key, out value)) return false;
        if (value.Kind == kind) return true;
        if (_typeWarned.Add(key))
            _log?.Write($"Saved key '{key}' holds a {value.Kind} value, read as {kind}: the default is used.");
        return false;
    }

    /// <summary>Every stored key and value, sorted by key.</summary>
    public IEnumerable<KeyValuePair<string, PrefValue>> All() => _values.OrderBy(kv => kv.Key, StringComparer.Ordinal);

    // --- Writes: each one reaches the disk before it returns ---

    public void SetInt(string key, int value) => Set(key, new PrefValue(PrefKind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new PrefValue(PrefKind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new PrefValue(PrefKind.Text, 0, 0, value ?? ""));

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _typeWarned.Remove(key);
        if (_upsert == null) return;
        _pKey!.Value = key;
        _pKind!.Value = (int)value.Kind;
        _pValue!.Value = value.Kind switch { PrefKind.Int => value.Int, PrefKind.Float => value.Float, _ => value.Text ?? "" };
        Write(_upsert, key);
    }

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key) || _delete == null) return;
        _pDelKey!.Value = key;
        Write(_delete, key);
    }

    public void DeleteAll()
    {
        _values.Clear();
        _typeWarned.Clear();
        if (_db == null) return;
        try { Exec("DELETE FROM prefs;"); Writes++; }
        catch (SqliteException e) { ReportWriteFailure("all keys", e); }
    }

    /// <summary>Kept for callers written against stores that buffer: here every write is already on disk.</summary>
    public void Save() { }

    private void Write(SqliteCommand command, string key)
    {
        try { command.ExecuteNonQuery(); Writes++; }
        catch (SqliteException e) { ReportWriteFailure($"'{key}'", e); }
    }

    private void ReportWriteFailure(string what, SqliteException e)
    {
        if (!WriteFailed) _log?.Write($"Could not save {what} to {FilePath}: {e.Message.Trim()} The game goes on; progress from now on may not be kept.");
        WriteFailed = true;
    }

    private void Close()
    {
        _upsert?.Dispose(); _delete?.Dispose();
        _upsert = _delete = null;
        _db?.Dispose();
        _db = null;
    }

    public void Dispose() => Close();
}
