using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Vexlark.Server;

/// <summary>A registered player: the salted hash that proves the secret, and the secret sealed for checking signatures.</summary>
public sealed record PlayerRow(string PlayerId, byte[] Salt, byte[] Hash, byte[] SealedSecret);

/// <summary>An accepted run as the boards keep it.</summary>
public sealed record RunRow(byte[] RunHash, string PlayerId, int Score, string? DailyDay, string PlayedDay, double Seconds, long AcceptedMs);

/// <summary>One line of a board.</summary>
public sealed record BoardEntry(long Rank, string PlayerId, int Score, string Day);

/// <summary>A board read: its top, the lines around a player, and that player's own place.</summary>
public sealed record BoardStandings(IReadOnlyList<BoardEntry> Top, IReadOnlyList<BoardEntry> Around, BoardEntry? Me);

/// <summary>
/// The boards' tables, in an SQLite file or in PostgreSQL, through the same parameterised SQL:
/// players, every accepted run (its hash refuses the same run twice), and each player's best run
/// all-time and of each day. A player's rank is 1 + the number of players with a strictly higher score.
/// </summary>
public sealed class BoardStore : IDisposable
{
    private readonly string _connection;
    private readonly bool _postgres;
    private readonly NpgsqlDataSource? _pg;
    // SQLite takes one writer at a time; waiting here rather than on its lock keeps writes in order.
    private readonly SemaphoreSlim _sqliteWriter = new(1, 1);

    private BoardStore(string connection, bool postgres)
    {
        _connection = connection;
        _postgres = postgres;
        if (postgres) _pg = NpgsqlDataSource.Create(connection);
    }

    public bool IsPostgres => _postgres;

    public static BoardStore Sqlite(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var b = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30 };
        var store = new BoardStore(b.ToString(), postgres: false);
        store.CreateTables();
        return store;
    }

    public static BoardStore Postgres(string connection)
    {
        var store = new BoardStore(connection, postgres: true);
        store.CreateTables();
        return store;
    }

    private DbConnection Open()
    {
        if (_pg != null) return _pg.OpenConnection();
        var c = new SqliteConnection(_connection);
        c.Open();
        using var pragma = c.CreateCommand();
        pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000;";
        pragma.ExecuteNonQuery();
        return c;
    }

    private static DbCommand Command(DbConnection c, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    private void CreateTables()
    {
        string blob = _postgres ? "BYTEA" : "BLOB", id = _postgres ? "BIGSERIAL PRIMARY KEY" : "INTEGER PRIMARY KEY AUTOINCREMENT";
        using var c = Open();
        foreach (var sql in new[]
        {
            $"CREATE TABLE IF NOT EXISTS players (player_id TEXT PRIMARY KEY, salt {blob} NOT NULL, hash {blob} NOT NULL, sealed_secret {blob} NOT NULL, created BIGINT NOT NULL)",
            $"CREATE TABLE IF NOT EXISTS runs (id {id}, run_hash {blob} NOT NULL UNIQUE, player_id TEXT NOT NULL, score INTEGER NOT NULL, daily_day TEXT, played_day TEXT NOT NULL, seconds DOUBLE PRECISION NOT NULL, accepted BIGINT NOT NULL)",
            "CREATE TABLE IF NOT EXISTS best_alltime (player_id TEXT PRIMARY KEY, score INTEGER NOT NULL, day TEXT NOT NULL, achieved BIGINT NOT NULL)",
            "CREATE INDEX IF NOT EXISTS best_alltime_order ON best_alltime (score DESC, achieved, player_id)",
            "CREATE TABLE IF NOT EXISTS best_daily (day TEXT NOT NULL, player_id TEXT NOT NULL, score INTEGER NOT NULL, achieved BIGINT NOT NULL, PRIMARY KEY (day, player_id))",
            "CREATE INDEX IF NOT EXISTS best_daily_order ON best_daily (day, score DESC, achieved, player_id)",
        })
        {
            using var cmd = Command(c, sql);
            cmd.ExecuteNonQuery();
        }
    }

    public PlayerRow? FindPlayer(string playerId)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT salt, hash, sealed_secret FROM players WHERE player_id = @p", ("@p", playerId));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new PlayerRow(playerId, (byte[])r[0], (byte[])r[1], (byte[])r[2]) : null;
    }

    /// <summary>Adds the player; false when the ID is already taken (the row is left as it was).</summary>
    public bool AddPlayer(PlayerRow p, long nowMs) => Write(c =>
    {
        using var cmd = Command(c, "INSERT INTO players (player_id, salt, hash, sealed_secret, created) VALUES (@p, @s, @h, @k, @t) ON CONFLICT (player_id) DO NOTHING",
            ("@p", p.PlayerId), ("@s", p.Salt), ("@h", p.Hash), ("@k", p.SealedSecret), ("@t", nowMs));
        return cmd.ExecuteNonQuery() == 1;
    });

    public bool HasRun(byte[] runHash)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT 1 FROM runs WHERE run_hash = @h", ("@h", runHash));
        return cmd.ExecuteScalar() != null;
    }

    /// <summary>
    /// Keeps an accepted run and the player's best runs it beats, in one transaction; false (and
    /// nothing written) when the same run is already kept.
    /// </summary>
    public bool AddRun(RunRow run) => Write(c =>
    {
        using var tx = c.BeginTransaction();
        using (var insert = Command(c, "INSERT INTO runs (run_hash, player_id, score, daily_day, played_day, seconds, accepted) VALUES (@h, @p, @s, @d, @pd, @sec, @a) ON CONFLICT (run_hash) DO NOTHING",
            ("@h", run.RunHash), ("@p", run.PlayerId), ("@s", run.Score), ("@d", run.DailyDay), ("@pd", run.PlayedDay), ("@sec", run.Seconds), ("@a", run.AcceptedMs)))
        {
            insert.Transaction = tx;
            if (insert.ExecuteNonQuery() != 1) { tx.Rollback(); return false; }
        }
        using (var best = Command(c, "INSERT INTO best_alltime (player_id, score, day, achieved) VALUES (@p, @s, @d, @a) ON CONFLICT (player_id) DO UPDATE SET score = excluded.score, day = excluded.day, achieved = excluded.achieved WHERE excluded.score > best_alltime.score",
            ("@p", run.PlayerId), ("@s", run.Score), ("@d", run.DailyDay ?? run.PlayedDay), ("@a", run.AcceptedMs)))
        {
            best.Transaction = tx;
            best.ExecuteNonQuery();
        }
        if (run.DailyDay != null)
        {
            using var daily = Command(c, "INSERT INTO best_daily (day, player_id, score, achieved) VALUES (@d, @p, @s, @a) ON CONFLICT (day, player_id) DO UPDATE SET score = excluded.score, achieved = excluded.achieved WHERE excluded.score > best_daily.score",
                ("@d", run.DailyDay), ("@p", run.PlayerId), ("@s", run.Score), ("@a", run.AcceptedMs));
            daily.Transaction = tx;
            daily.ExecuteNonQuery();
        }
        tx.Commit();
        return true;
    });

    private T Write<T>(Func<DbConnection, T> write)
    {
        if (_postgres)
        {
            using var pc = Open();
            return write(pc);
        }
        _sqliteWriter.Wait();
        try
        {
            using var c = Open();
            return write(c);
        }
        finally { _sqliteWriter.Release(); }
    }

    /// <summary>The all-time board (<paramref name="day"/> null) or a day's: its top, and the lines around a player.</summary>
    public BoardStandings Read(string? day, int top, string? around, int n)
    {
        // Both boards share one shape; the daily one is filtered to its day.
        string table = day == null ? "best_alltime" : "best_daily";
        string where = day == null ? "1 = 1" : "day = @day";
        var dayArg = ("@day", (object?)day);
        using var c = Open();

        BoardEntry Row(DbDataReader r, long rank) => new(rank, r.GetString(0), r.GetInt32(1), r.GetString(2));
        long CountAbove(int score)
        {
            using var cmd = Command(c, $"SELECT COUNT(*) FROM {table} WHERE {where} AND score > @s", dayArg, ("@s", score));
            return Convert.ToInt64(cmd.ExecuteScalar());
        }

        var topRows = new List<BoardEntry>();
        using (var cmd = Command(c, $"SELECT player_id, score, day FROM {table} WHERE {where} ORDER BY score DESC, achieved, player_id LIMIT @n", dayArg, ("@n", top)))
        using (var r = cmd.ExecuteReader())
        {
            // Sorted from the top, a line's rank is one past the lines above it with a higher score.
            int i = 0;
            while (r.Read())
            {
                int score = r.GetInt32(1);
                long rank = topRows.Count > 0 && topRows[^1].Score == score ? topRows[^1].Rank : i + 1;
                topRows.Add(Row(r, rank));
                i++;
            }
        }
        if (around == null) return new BoardStandings(topRows, [], null);

        (string Id, int Score, string Day, long Achieved) me;
        using (var cmd = Command(c, $"SELECT player_id, score, day, achieved FROM {table} WHERE {where} AND player_id = @p", dayArg, ("@p", around)))
        using (var r = cmd.ExecuteReader())
        {
            if (!r.Read()) return new BoardStandings(topRows, [], null);
            me = (r.GetString(0), r.GetInt32(1), r.GetString(2), r.GetInt64(3));
        }
        var args = new[] { dayArg, ("@s", (object?)me.Score), ("@a", me.Achieved), ("@p", around), ("@n", n) };
        List<(string Id, int Score, string Day, long Achieved)> Lines(string sql)
        {
            var lines = new List<(string, int, string, long)>();
            using var cmd = Command(c, sql, args);
            using var r = cmd.ExecuteReader();
            while (r.Read()) lines.Add((r.GetString(0), r.GetInt32(1), r.GetString(2), r.GetInt64(3)));
            return lines;
        }
        // The order is score, then who got there first, then the ID. The lines just before the player's are
        // the ones tied with it that got there first, then the lowest scores above; after it, alike. Each
        // part is one range of the board's index.
        const string Fields = "SELECT player_id, score, day, achieved FROM ";
        var above = Lines($"{Fields}{table} WHERE {where} AND score = @s AND (achieved, player_id) < (@a, @p) ORDER BY achieved DESC, player_id DESC LIMIT @n");
        if (above.Count < n) above.AddRange(Lines($"{Fields}{table} WHERE {where} AND score > @s ORDER BY score, achieved DESC, player_id DESC LIMIT @n").Take(n - above.Count));
        var below = Lines($"{Fields}{table} WHERE {where} AND score = @s AND (achieved, player_id) > (@a, @p) ORDER BY achieved, player_id LIMIT @n");
        if (below.Count < n) below.AddRange(Lines($"{Fields}{table} WHERE {where} AND score < @s ORDER BY score DESC, achieved, player_id LIMIT @n").Take(n - below.Count));
        above.Reverse();
        var window = above;
        int meAt = window.Count;
        window.Add(me);
        window.AddRange(below);

        // Two counts rank the whole window: the lines with a higher score than its first, and those tied with it before it.
        var head = window[0];
        long higher = CountAbove(head.Score);
        long before;
        using (var cmd = Command(c, $"SELECT COUNT(*) FROM {table} WHERE {where} AND score = @s AND (achieved < @a OR (achieved = @a AND player_id < @p))",
            dayArg, ("@s", head.Score), ("@a", head.Achieved), ("@p", head.Id)))
            before = higher + Convert.ToInt64(cmd.ExecuteScalar());

        var rows = new List<BoardEntry>(window.Count);
        for (int i = 0; i < window.Count; i++)
        {
            var (id, score, d, _) = window[i];
            long rank = score == head.Score ? higher + 1 : before + 1 + window.Take(i).Count(w => w.Score > score);
            rows.Add(new BoardEntry(rank, id, score, d));
        }
        return new BoardStandings(topRows, rows, rows[meAt]);
    }

    public void Dispose()
    {
        _pg?.Dispose();
        _sqliteWriter.Dispose();
    }
}
