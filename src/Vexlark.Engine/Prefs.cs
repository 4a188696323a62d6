using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Vexlark.Engine;

public enum PrefKind : byte { Int, Float, Text }

/// <summary>One stored value of the preference store.</summary>
public readonly record struct PrefValue(PrefKind Kind, long Int, double Float, string? Text)
{
    public object Boxed => Kind switch { PrefKind.Int => Int, PrefKind.Float => Float, _ => Text ?? "" };
    public override string ToString() => Kind switch
    {
        PrefKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        PrefKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => Text ?? "",
    };
}

/// <summary>
/// The key-value store of saved progress: typed keys (integer, float, text), reads with a default.
/// Reads come from a memory copy, so they cost nothing per frame. Writes go to an SQLite file in WAL
/// mode with full sync, so a crash at any moment leaves either the old or the new value, never a
/// broken file; they are made by a writer thread of the store's own, moments after the change, so
/// a slow disk, a full disk or another program's lock never holds up a frame. A write that cannot be
/// made now is kept and tried again, and every change is on disk before the store closes (or the
/// store says in one line what it could not keep).
///
/// Only a file that is really unreadable is moved aside (under a name no other copy has) and a fresh
/// store started; a passing trouble (a lock, a full disk) gives one line and the game goes on with
/// what it could read. A row the game cannot make sense of is repaired or skipped on its own, with
/// one line each; the store is never emptied to mend it.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.db";
    /// <summary>How long opening waits for another program's lock before reading what it can.</summary>
    private const int OpenBusyMs = 500;
    /// <summary>How long one write waits for a lock on the writer thread before it is tried again later.</summary>
    private const int WriteBusyMs = 250;
    private const int FirstRetryMs = 50, LastRetryMs = 2000;
    /// <summary>How long closing waits for the last writes when the disk or a lock holds them up.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(5);

    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _typeWarned = new(StringComparer.Ordinal);
    private readonly Log? _log;

    // Written by the game thread, taken by the writer thread, both under _gate.
    private readonly object _gate = new();
    private Dictionary<string, PrefValue?> _pending = new(StringComparer.Ordinal); // null: delete the key
    /// <summary>The batch the writer last emptied, handed back so a change during play allocates nothing.</summary>
    private Dictionary<string, PrefValue?> _spare = new(StringComparer.Ordinal);
    private bool _pendingWipe;
    private bool _writing, _closing;
    /// <summary>Changes made inside an open <see cref="Batch"/>: handed to the writer together when it closes.</summary>
    private readonly Dictionary<string, PrefValue?> _staged = new(StringComparer.Ordinal);
    private int _batchDepth;
    private readonly Thread? _writer;
    private readonly ConcurrentQueue<string> _writerNotes = new();
    /// <summary>
    /// Set when saved data exists but could not be read at all (another program holds it locked):
    /// this session's values are defaults, and writing them would undo the player's progress.
    /// </summary>
    private readonly bool _keepOffDisk;
    private int _writes;
    private volatile bool _writeFailed;
    private readonly EventHandler? _onExit;
    /// <summary>The last flush ran out of time; closing then waits only a moment more rather than the whole wait again.</summary>
    private bool _flushTimedOut;

    /// <summary>The folder of the store's file; null for a memory-only store.</summary>
    public string? Folder { get; }
    public string? FilePath { get; }
    /// <summary>Changes committed to the file so far.</summary>
    public int Writes => Volatile.Read(ref _writes);
    /// <summary>Set while a write is held up (disk full, locked, read-only): it is kept and tried again.</summary>
    public bool WriteFailed => _writeFailed;

    /// <summary>Saved data the game must not touch: a folder where the store's file should be.</summary>
    public sealed class UnusableException(string message) : IOException(message);

    private PreferenceStore(string? folder, Log? log)
    {
        Folder = folder;
        _log = log;
        if (folder == null) return;
        FilePath = Path.Combine(folder, FileName);
        string? unusable = Unusable(folder);
        if (unusable != null) throw new UnusableException(unusable);
        _keepOffDisk = !Load();
        if (_keepOffDisk) return;
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Preference writer" };
        _writer.Start();
        // A process that ends without closing the store (a crash handler calling Exit) still writes what it holds.
        _onExit = (_, _) => Flush(CloseWait);
        AppDomain.CurrentDomain.ProcessExit += _onExit;
    }

    /// <summary>Opens (or creates) the store in a folder.</summary>
    /// <exception cref="UnusableException">A folder stands where the store's files go.</exception>
    public static PreferenceStore Open(string folder, Log? log = null) => new(folder, log);

    /// <summary>
    /// Loads the database library on a worker (once per process): opening the store first costs a
    /// tenth of a second or more, most of it this, which a launch can spend while its window opens.
    /// </summary>
    public static void StartLoadingLibrary() => _ = LibraryLoaded.Value;

    private static readonly Lazy<Task> LibraryLoaded = new(() => Task.Run(() =>
    {
        try
        {
            using var db = new SqliteConnection("Data Source=:memory:;Pooling=False");
            db.Open();
        }
        catch (Exception e) when (e is SqliteException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            // The store's own opening meets it again and says so.
        }
    }));

    /// <summary>A store that lives only in memory (tests, benchmarks).</summary>
    public static PreferenceStore InMemory(Log? log = null) => new(null, log);

    /// <summary>Far more than any player's saves: a larger file is not the game's, and reading it whole would take the memory.</summary>
    public const long MaxFileBytes = 64 * SafeFile.MiB;

    /// <summary>
    /// Why the store's files in a folder cannot be used, or null: a folder, a link, a pipe or a device
    /// stands in the way of one (SQLite would follow the link, or hang on the pipe), or one is far
    /// larger than saves grow. Nothing is moved: it may be the player's.
    /// </summary>
    public static string? Unusable(string folder)
    {
        string? why = SafeFile.DatabaseRefusal(Path.Combine(folder, FileName), MaxFileBytes, "the saved data");
        return why == null ? null : $"{why} Move it out of the way to play with saves in {Log.Shown(folder)}.";
    }

    // --- Opening ---

    /// <summary>Reads the file into memory; false when saved data exists but could not be read now.</summary>
    private bool Load()
    {
        try
        {
            using var db = Connect(OpenBusyMs);
            Exec(db, "PRAGMA journal_mode=WAL;");
            ReadAll(db, checkFirst: true);
            return true;
        }
        catch (Exception e) when (IsBroken(e))
        {
            SetAside(e);
            return true;
        }
        catch (SqliteException e)
        {
            // Passing trouble: a full disk or a lock. A file whose log of recent changes is empty can be
            // read as it stands without touching the disk; the writer thread opens it properly later.
            _values.Clear();
            string reason = e.Message.Trim();
            if (!HasData())
            {
                _log?.Write($"Saved data in {FilePath} cannot be written now ({reason}); the game goes on and saves when it can.");
                return true;
            }
            if (!UnsentChanges())
            {
                try
                {
                    using var frozen = new SqliteConnection($"Data Source=file:{Uri.EscapeDataString(FilePath!)}?immutable=1;Pooling=False");
                    frozen.Open();
                    ReadAll(frozen, checkFirst: false);
                    _log?.Write($"Saved data in {FilePath} was read, but cannot be written now ({reason}); the game goes on and saves when it can.");
                    return true;
                }
                catch (Exception again) when (again is SqliteException or InvalidDataException) { _values.Clear(); }
            }
            _log?.Write($"Saved data in {FilePath} cannot be read now ({reason}); the game plays on fresh values this time and leaves the saves as they are.");
            _pending.Clear();
            return false;
        }
    }

    private SqliteConnection Connect(int busyMs)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false, DefaultTimeout = Math.Max(1, busyMs / 1000) }.ToString());
        db.Open();
        Exec(db, $"PRAGMA busy_timeout={busyMs};");
        return db;
    }

    private bool HasData() => File.Exists(FilePath) && new FileInfo(FilePath!).Length > 0;
    /// <summary>Changes that sit beside the file (a log not yet folded in, a transaction under way): reading the file alone would miss them.</summary>
    private bool UnsentChanges() => new[] { "-wal", "-journal" }.Any(c => File.Exists(FilePath + c) && new FileInfo(FilePath + c).Length > 0);

    /// <summary>A file that SQLite cannot read as a database, or whose table the game cannot read.</summary>
    private static bool IsBroken(Exception e) => e is InvalidDataException
        || e is SqliteException { SqliteErrorCode: 11 or 26 }   // SQLITE_CORRUPT, SQLITE_NOTADB
        || e is SqliteException { SqliteErrorCode: 1 };          // SQLITE_ERROR: a table of another shape

    private void ReadAll(SqliteConnection db, bool checkFirst)
    {
        if (checkFirst)
        {
            using var check = db.CreateCommand();
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException($"integrity check said '{result}'");
        }
        using (var exists = db.CreateCommand())
        {
            exists.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs';";
            if (Convert.ToInt64(exists.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return;
        }
        using var read = db.CreateCommand();
        read.CommandText = "SELECT key, kind, value FROM prefs;";
        using var r = read.ExecuteReader();
        int nullKeys = 0;
        while (r.Read())
        {
            if (r.IsDBNull(0)) { nullKeys++; continue; }
            string key = r.GetValue(0) is string k ? k : Convert.ToString(r.GetValue(0), CultureInfo.InvariantCulture) ?? "";
            long? kind = r.IsDBNull(1) || r.GetValue(1) is not long n ? null : n;
            var value = ValueOf(r.GetValue(2), kind, out bool repaired);
            if (value == null)
            {
                _log?.Write($"Saved key '{Log.Shown(key, 40)}' holds nothing readable; it is left out.");
                continue;
            }
            _values[key] = value.Value;
            if (repaired)
            {
                _log?.Write($"Saved key '{Log.Shown(key, 40)}' was stored as kind {(kind?.ToString(CultureInfo.InvariantCulture) ?? "NULL")}; it is read as {value.Value.Kind.ToString().ToLowerInvariant()} {Log.Shown(value.Value.ToString(), 40)} and stored so.");
                Queue(key, value.Value);
            }
        }
        if (nullKeys > 0) _log?.Write($"Saved data in {FilePath} has {nullKeys} row(s) without a key; they are left out.");
    }

    /// <summary>
    /// A stored value by its kind, or by what the file actually holds when the kind is missing, unknown
    /// or disagrees with it (repaired = true). Null when there is nothing to read.
    /// </summary>
    private static PrefValue? ValueOf(object stored, long? kind, out bool repaired)
    {
        PrefValue? byKind = (kind, stored) switch
        {
            ((long)PrefKind.Int, long i) => new PrefValue(PrefKind.Int, i, 0, null),
            ((long)PrefKind.Float, double d) => new PrefValue(PrefKind.Float, 0, d, null),
            ((long)PrefKind.Float, long i) => new PrefValue(PrefKind.Float, 0, i, null),
            ((long)PrefKind.Text, string s) => new PrefValue(PrefKind.Text, 0, 0, s),
            _ => null,
        };
        repaired = byKind == null;
        if (byKind != null) return byKind;
        // A kind without a value reads as that kind's zero, as it always has, and is stored so.
        if (stored is DBNull && kind is >= (long)PrefKind.Int and <= (long)PrefKind.Text)
            return new PrefValue((PrefKind)kind.Value, 0, 0, kind == (long)PrefKind.Text ? "" : null);
        return stored switch
        {
            long i => new PrefValue(PrefKind.Int, i, 0, null),
            double d => new PrefValue(PrefKind.Float, 0, d, null),
            string s => new PrefValue(PrefKind.Text, 0, 0, s),
            byte[] b => new PrefValue(PrefKind.Text, 0, 0, System.Text.Encoding.UTF8.GetString(b)),
            _ => null,
        };
    }

    /// <summary>Moves the unreadable file and its companions aside under one new name; never over another copy.</summary>
    private void SetAside(Exception why)
    {
        _values.Clear();
        string aside;
        try { aside = BrokenFile.SetAside(FilePath!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UnusableException($"{FilePath} cannot be read ({why.Message.Trim()}) and cannot be moved aside: {e.Message}");
        }
        _log?.Write($"Saved data in {FilePath} could not be read ({why.Message.Trim()}); it was moved to {aside} and a fresh save was started.");
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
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

    /// <summary>Moves on every change of a stored value (and every wipe): what shows saved values redraws when it has moved.</summary>
    public int Version { get; private set; }

    private bool TryGet(string key, PrefKind kind, out PrefValue value)
    {
        if (!_writerNotes.IsEmpty) PassOnWriterNotes();
        if (!_values.TryGetValue(key, out value)) return false;
        if (value.Kind == kind) return true;
        if (_typeWarned.Add(key))
            _log?.Write($"Saved key '{key}' holds a {value.Kind} value, read as {kind}: the default is used.");
        return false;
    }

    /// <summary>Every stored key and value, sorted by key.</summary>
    public IEnumerable<KeyValuePair<string, PrefValue>> All() => _values.OrderBy(kv => kv.Key, StringComparer.Ordinal);

    // --- Writes: the memory copy at once, the file moments later on the writer thread ---

    public void SetInt(string key, int value) => Set(key, new PrefValue(PrefKind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new PrefValue(PrefKind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new PrefValue(PrefKind.Text, 0, 0, value ?? ""));

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_writerNotes.IsEmpty) PassOnWriterNotes();
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _typeWarned.Remove(key);
        Version++;
        Queue(key, value);
    }

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key)) return;
        Version++;
        Queue(key, null);
    }

    public void DeleteAll()
    {
        _values.Clear();
        _typeWarned.Clear();
        _staged.Clear();
        Version++;
        if (FilePath == null || _keepOffDisk) return;
        lock (_gate)
        {
            _pending.Clear();
            _pendingWipe = true;
            Monitor.PulseAll(_gate);
        }
    }

    private void Queue(string key, PrefValue? value)
    {
        if (FilePath == null || _keepOffDisk) return;
        if (_batchDepth > 0) { _staged[key] = value; return; }
        lock (_gate)
        {
            _pending[key] = value;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Opens a batch: every change until it is disposed reaches the disk in one commit, so a crash
    /// leaves all of them or none (gems spent and the item bought, never one without the other).
    /// Reads see each change at once, as always. Batches nest; the outermost one hands them over.
    /// </summary>
    public Batch BeginBatch()
    {
        _batchDepth++;
        return new Batch(this);
    }

    /// <summary>An open batch of changes (<see cref="BeginBatch"/>); dispose it to hand them to the writer.</summary>
    public readonly struct Batch : IDisposable
    {
        private readonly PreferenceStore? _store;
        internal Batch(PreferenceStore store) => _store = store;
        public void Dispose() => _store?.EndBatch();
    }

    private void EndBatch()
    {
        if (_batchDepth == 0 || --_batchDepth > 0 || _staged.Count == 0) return;
        lock (_gate)
        {
            // The writer takes the pending changes whole, under this lock, and commits them in one transaction.
            foreach (var (key, value) in _staged) _pending[key] = value;
            Monitor.PulseAll(_gate);
        }
        _staged.Clear();
    }

    /// <summary>Waits until every change so far is on disk, or the time is up; true when it is.</summary>
    public bool Flush(TimeSpan limit)
    {
        if (_writer == null) return true;
        var until = DateTime.UtcNow + limit;
        lock (_gate)
        {
            Monitor.PulseAll(_gate);
            while (_pending.Count > 0 || _pendingWipe || _writing)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_writer.IsAlive) { _flushTimedOut = true; return false; }
                Monitor.Wait(_gate, left);
            }
        }
        _flushTimedOut = false;
        return true;
    }

    /// <summary>Waits until every change so far is on disk (at most <see cref="CloseWait"/>).</summary>
    public void Save() => Flush(CloseWait);

    /// <summary>Changes still not on disk when the store closed (it waited <see cref="CloseWait"/> for them).</summary>
    public int UnsavedAtClose { get; private set; }

    /// <summary>Changes made that are not on disk yet.</summary>
    public int PendingWrites
    {
        get { lock (_gate) return _pending.Count + (_pendingWipe ? 1 : 0) + (_writing ? 1 : 0); }
    }

    // --- The writer thread ---

    private void WriterLoop()
    {
        SqliteConnection? db = null;
        int retryMs = 0;
        string? trouble = null;
        while (true)
        {
            Dictionary<string, PrefValue?> batch;
            bool wipe;
            lock (_gate)
            {
                if (retryMs > 0 && !_closing) Monitor.Wait(_gate, retryMs);
                while (_closing || (_pending.Count == 0 && !_pendingWipe))
                {
                    if (_closing) { db?.Dispose(); return; }
                    Monitor.Wait(_gate);
                }
                batch = _pending;
                wipe = _pendingWipe;
                _pending = _spare;
                _pendingWipe = false;
                _writing = true;
            }
            try
            {
                db ??= OpenForWriting();
                Commit(db, batch, wipe);
                Interlocked.Add(ref _writes, batch.Count + (wipe ? 1 : 0));
                if (trouble != null) _writerNotes.Enqueue($"Saved data in {FilePath} is being written again; nothing was lost.");
                trouble = null;
                retryMs = 0;
                _writeFailed = false;
                batch.Clear();
                lock (_gate) { _spare = batch; _writing = false; Monitor.PulseAll(_gate); }
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
            {
                // Kept, behind anything changed since, and tried again a little later.
                lock (_gate)
                {
                    if (!_pendingWipe && !_closing)
                    {
                        foreach (var (key, value) in batch) _pending.TryAdd(key, value);
                        _pendingWipe = wipe;
                    }
                    batch.Clear();
                    _spare = batch;
                    _writing = false;
                    Monitor.PulseAll(_gate);
                }
                if (trouble == null)
                    _writerNotes.Enqueue($"Could not save to {FilePath} now ({e.Message.Trim()}); the game goes on and keeps trying.");
                trouble = e.Message;
                _writeFailed = true;
                retryMs = Math.Clamp(retryMs * 2, FirstRetryMs, LastRetryMs);
                if (e is not SqliteException { SqliteErrorCode: 5 or 6 }) { db?.Dispose(); db = null; } // anything but a lock: open afresh
            }
        }
    }

    private SqliteConnection OpenForWriting()
    {
        var db = Connect(WriteBusyMs);
        try
        {
            Exec(db, "PRAGMA journal_mode=WAL;");
            Exec(db, "PRAGMA synchronous=FULL;");
            Exec(db, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>One transaction: all of a batch reaches the disk, or none of it.</summary>
    private static void Commit(SqliteConnection db, Dictionary<string, PrefValue?> batch, bool wipe)
    {
        using var tx = db.BeginTransaction(deferred: false);
        if (wipe)
        {
            using var all = db.CreateCommand();
            all.CommandText = "DELETE FROM prefs;";
            all.ExecuteNonQuery();
        }
        // Delete, then insert: this works on a table another program made without a unique key, too.
        using var delete = db.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $k;";
        var pDelKey = delete.Parameters.Add("$k", SqliteType.Text);
        using var insert = db.CreateCommand();
        insert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES($k, $t, $v);";
        var pKey = insert.Parameters.Add("$k", SqliteType.Text);
        var pKind = insert.Parameters.Add("$t", SqliteType.Integer);
        var pValue = insert.Parameters.Add("$v", SqliteType.Blob);
        foreach (var (key, value) in batch)
        {
            pDelKey.Value = key;
            delete.ExecuteNonQuery();
            if (value is not { } v) continue;
            pKey.Value = key;
            pKind.Value = (int)v.Kind;
            pValue.Value = v.Kind switch { PrefKind.Int => v.Int, PrefKind.Float => v.Float, _ => v.Text ?? "" };
            insert.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>Lines from the writer thread reach the log on the game thread.</summary>
    private void PassOnWriterNotes()
    {
        while (_writerNotes.TryDequeue(out var line)) _log?.Write(line);
    }

    public void Dispose()
    {
        if (_writer != null)
        {
            if (_onExit != null) AppDomain.CurrentDomain.ProcessExit -= _onExit;
            if (!Flush(_flushTimedOut && _writeFailed ? TimeSpan.FromMilliseconds(500) : CloseWait))
            {
                UnsavedAtClose = PendingWrites;
                _writerNotes.Enqueue($"{UnsavedAtClose} change(s) could not be saved to {FilePath} before closing: the disk is full, locked or read-only.");
            }
            lock (_gate) { _closing = true; _pending.Clear(); _pendingWipe = false; Monitor.PulseAll(_gate); }
            _writer.Join(CloseWait);
        }
        PassOnWriterNotes();
    }
}
