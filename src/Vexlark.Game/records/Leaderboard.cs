using System.Globalization;
using Microsoft.Data.Sqlite;
using Vexlark.Engine;

namespace Vexlark.Game.Records;

/// <summary>One row of the leaderboard: position 1 is the best run.</summary>
public readonly record struct LeaderboardEntry(int Position, string Picture, string Name, int Score, string Date);

/// <summary>
/// The game's use of the leaderboard table: every finished run joins it and the table keeps the ten
/// best, numbered 1 to 10. <see cref="AddRun"/> and <see cref="ReadBest"/> pass SQLite's errors on; the
/// game calls <see cref="RecordRun"/> and <see cref="TryReadBest"/>, which catch them, log one line and
/// go on. A file that is not a database or is damaged is moved aside like a broken save and a fresh
/// one is started.
/// </summary>
public sealed class Leaderboard : Component
{
    public const int Kept = 10;
    /// <summary>When the run ended (UTC, ISO 8601); a column the game adds to the five of the table.</summary>
    public const string DateColumn = "date";
    public const string DateFormat = "yyyy-MM-ddTHH:mm:ssZ";

    public Database? database;

    private readonly List<LeaderboardEntry> _rows = new();

    /// <summary>An object "Records" carrying the table's <see cref="Database"/> and the leaderboard over it.</summary>
    public static Leaderboard Build(Runtime rt, string tableName)
    {
        var holder = rt.CreateObject("Records");
        var db = holder.AddComponent<Database>();
        db.tableName = tableName;
        var board = holder.AddComponent<Leaderboard>();
        board.database = db;
        return board;
    }

    /// <summary>Adds a run and keeps the ten best in one transaction; an equal score ranks below the ones already there.</summary>
    public void AddRun(string name, int score, DateTime whenUtc, string picture)
    {
        var db = Db;
        db.CreateTable();
        db.Use(connection =>
        {
            using var tx = connection.BeginTransaction();
            CheckWhole(connection, tx);
            AddDateColumn(connection, tx);
            _rows.Clear();
            ReadRows(connection, tx, _rows);
            _rows.Add(new LeaderboardEntry(0, picture, name, score, whenUtc.ToUniversalTime().ToString(DateFormat, CultureInfo.InvariantCulture)));
            // A stable sort: runs of the same score stay in the order they were made.
            var best = _rows.OrderByDescending(r => r.Score).Take(Kept).ToList();
            Run(connection, tx, $"DELETE FROM {db.Table}");
            for (int i = 0; i < best.Count; i++)
            {
                var row = best[i];
                Run(connection, tx, $"INSERT INTO {db.Table} (id, picture, name, score, fbid, {DateColumn}) VALUES ($id, $picture, $name, $score, '', $date)", c =>
                {
                    c.Parameters.AddWithValue("$id", i + 1);
                    c.Parameters.AddWithValue("$picture", row.Picture);
                    c.Parameters.AddWithValue("$name", row.Name);
                    c.Parameters.AddWithValue("$score", row.Score);
                    c.Parameters.AddWithValue("$date", row.Date);
                });
            }
            tx.Commit();
            return 0;
        });
    }

    /// <summary>The rows by position; no table yet means no rows.</summary>
    public void ReadBest(List<LeaderboardEntry> into)
    {
        into.Clear();
        var db = Db;
        if (!File.Exists(db.FilePath)) return;
        db.Use(connection =>
        {
            using var tx = connection.BeginTransaction(deferred: true);
            CheckWhole(connection, tx);
            if (HasTable(connection, tx)) ReadRows(connection, tx, into);
            return 0;
        });
    }

    /// <summary>The game's call at the end of a run: false (and one log line) when the run could not be kept.</summary>
    public bool RecordRun(string playerId, int score, string picture) =>
        Guarded("keep the run in the leaderboard", () => AddRun(playerId, score, DateTime.UtcNow, picture));

    /// <summary>The trophy screen's read: false (and one log line) when the table could not be read.</summary>
    public bool TryReadBest(List<LeaderboardEntry> into)
    {
        bool ok = Guarded("read the leaderboard", () => ReadBest(into));
        if (!ok) into.Clear();
        return ok;
    }

    private Database Db => database ?? throw new InvalidOperationException("The leaderboard has no database.");

    private bool Guarded(string what, Action work)
    {
        try
        {
            work();
            return true;
        }
        catch (SqliteException e) when (IsUnreadable(e))
        {
            string aside;
            try { aside = SetAside(); }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                LogLine($"The leaderboard in {Db.FilePath} could not be read ({e.Message.Trim()}) nor moved aside ({move.Message.Trim()}); the game goes on.");
                return false;
            }
            LogLine($"The leaderboard in {Db.FilePath} could not be read ({e.Message.Trim()}); it was moved to {aside} and a fresh one was started.");
            return Retry(what, work);
        }
        catch (Exception e) when (IsTrouble(e))
        {
            LogLine($"Could not {what} ({Log.Shown(e.Message.Trim(), 200)}); the game goes on.");
            return false;
        }
    }

    private bool Retry(string what, Action work)
    {
        try
        {
            work();
            return true;
        }
        catch (Exception e) when (IsTrouble(e))
        {
            LogLine($"Could not {what} in the fresh file either ({e.Message.Trim()}); the game goes on.");
            return false;
        }
    }

    /// <summary>What a file written by anyone can make the table's reading or writing throw.</summary>
    private static bool IsTrouble(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException
        or InvalidCastException or OverflowException or FormatException or InvalidDataException;

    /// <summary>Not a database, or a damaged one. A busy, locked or read-only file is none of these and stays where it is.</summary>
    private static bool IsUnreadable(SqliteException e) => e.SqliteErrorCode is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT;

    private string SetAside() => BrokenFile.SetAside(Db.FilePath);

    private static void CheckWhole(SqliteConnection connection, SqliteTransaction tx)
    {
        using var c = Command(connection, tx, "PRAGMA quick_check");
        if (c.ExecuteScalar() is not "ok" and var said)
            throw new SqliteException($"the integrity check said '{said}'", SQLitePCL.raw.SQLITE_CORRUPT);
    }

    private bool HasTable(SqliteConnection connection, SqliteTransaction tx)
    {
        using var c = Command(connection, tx, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = $name");
        c.Parameters.AddWithValue("$name", Db.tableName);
        return Convert.ToInt64(c.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    private void AddDateColumn(SqliteConnection connection, SqliteTransaction tx)
    {
        if (!HasDateColumn(connection, tx)) Run(connection, tx, $"ALTER TABLE {Db.Table} ADD COLUMN {DateColumn} STRING");
    }

    private bool HasDateColumn(SqliteConnection connection, SqliteTransaction tx)
    {
        using var c = Command(connection, tx, $"SELECT count(*) FROM pragma_table_info($table) WHERE name = '{DateColumn}'");
        c.Parameters.AddWithValue("$table", Db.tableName);
        return Convert.ToInt64(c.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    private void ReadRows(SqliteConnection connection, SqliteTransaction tx, List<LeaderboardEntry> into)
    {
        string date = HasDateColumn(connection, tx) ? DateColumn : "''";
        using var c = Command(connection, tx, $"SELECT id, picture, name, score, {date} FROM {Db.Table} ORDER BY id");
        using var r = c.ExecuteReader();
        int unreadable = 0;
        string? first = null;
        while (r.Read())
        {
            // Another program may have written anything into the file: a row whose place or score is
            // not a whole number the game can hold is left out, never a reason for the run not to end.
            if (WholeNumber(r, 0) is not long id || id < int.MinValue || id > int.MaxValue
                || (r.IsDBNull(3) ? 0 : WholeNumber(r, 3)) is not long score || score < 0 || score > int.MaxValue)
            {
                unreadable++;
                first ??= $"place {Log.Shown(Text(r, 0), 24)}, score {Log.Shown(Text(r, 3), 24)}";
                continue;
            }
            into.Add(new LeaderboardEntry((int)id, Text(r, 1), Text(r, 2), (int)score, Text(r, 4)));
        }
        if (unreadable > 0)
            LogLine($"{unreadable} row(s) of the leaderboard in {Db.FilePath} could not be read (the first: {first}); they are left out.");
    }

    /// <summary>A column as a whole number, read wide (SQLite keeps 64 bits); null for anything else (NULL, text, a fraction).</summary>
    private static long? WholeNumber(SqliteDataReader r, int i) => r.GetValue(i) switch
    {
        long n => n,
        double d when d == Math.Floor(d) && d >= long.MinValue && d < long.MaxValue => (long)d,
        _ => null,
    };

    /// <summary>A column as text: a STRING column may hold a number where the text looked like one.</summary>
    private static string Text(SqliteDataReader r, int i) =>
        r.IsDBNull(i) ? "" : Convert.ToString(r.GetValue(i), CultureInfo.InvariantCulture) ?? "";

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction tx, string sql)
    {
        var c = connection.CreateCommand();
        c.Transaction = tx;
        c.CommandText = sql;
        return c;
    }

    private static void Run(SqliteConnection connection, SqliteTransaction tx, string sql, Action<SqliteCommand>? bind = null)
    {
        using var c = Command(connection, tx, sql);
        bind?.Invoke(c);
        c.ExecuteNonQuery();
    }
}
