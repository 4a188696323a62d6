using Microsoft.Data.Sqlite;
using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.Records;

/// <summary>
/// The leaderboard table in "vexlarkdatabase.s3db" in the data folder: rows of position, picture, name,
/// score and a social-network id. Each operation opens its own connection and releases it and its
/// command also when a step fails; an error of SQLite goes to the caller unchanged. The table's name is
/// written into statements as a quoted identifier, every value is a bound parameter.
/// </summary>
public sealed class Database : Component
{
    public const string FileName = "vexlarkdatabase.s3db";
    /// <summary>Written as 1 once the table has been created.</summary>
    public const string TableKey = SaveKeys.Table;

    /// <summary>The table's name (configuration of the scene).</summary>
    public string tableName = "";

    public string FilePath => Path.Combine(Runtime.DataPath, FileName);

    /// <summary>Ten rows take a few pages: a far larger file is not the game's, and is not opened.</summary>
    public const long MaxFileBytes = 64 * SafeFile.MiB;

    /// <summary>
    /// The runtime setting a host gives when the data folder is a scratch copy deleted at exit (a
    /// replay's): nothing written there has to outlive a crash, so SQLite does not wait for the disk
    /// (its journal kept in memory, no syncs), which was a good part of a headless replay's system time.
    /// </summary>
    public const string ThrowawaySetting = "saves-thrown-away";

    /// <summary>The table with its columns, made when no table of that name exists yet.</summary>
    public void CreateTable()
    {
        // STRING columns take numeric affinity: a text that looks like a number is stored as a number.
        Execute($"CREATE TABLE IF NOT EXISTS {Table} (id INTEGER PRIMARY KEY, picture STRING, name STRING, score INTEGER, fbid STRING)");
        Prefs.SetInt(TableKey, 1);
    }

    public void DeleteTable() => Execute($"DROP TABLE {Table}");

    public void InsertIntoDB(int pos, string picture, string name, int score, string fbid) =>
        Execute($"INSERT INTO {Table} (id, picture, name, score, fbid) VALUES ($id, $picture, $name, $score, $fbid)", c =>
        {
            c.Parameters.AddWithValue("$id", pos);
            c.Parameters.AddWithValue("$picture", (object?)picture ?? DBNull.Value);
            c.Parameters.AddWithValue("$name", (object?)name ?? DBNull.Value);
            c.Parameters.AddWithValue("$score", score);
            c.Parameters.AddWithValue("$fbid", (object?)fbid ?? DBNull.Value);
        });

    /// <summary>Reads every row through to the end; the rows are not kept.</summary>
    public void ReadDB() => Use(connection =>
    {
        using var c = connection.CreateCommand();
        c.CommandText = $"SELECT id, picture, name, score, fbid FROM {Table}";
        using var rows = c.ExecuteReader();
        while (rows.Read()) { }
        return 0;
    });

    /// <summary>Deletes every row and keeps the table.</summary>
    public void ClearDatabase() => Execute($"DELETE FROM {Table}");

    /// <summary>The table's name as an SQL identifier: in double quotes, a double quote inside doubled.</summary>
    public string Table => QuoteIdentifier(tableName ?? "");

    public static string QuoteIdentifier(string name) => "\"" + name.Replace("\"", "\"\"") + "\"";

    /// <summary>Runs <paramref name="work"/> on a new connection to the file (made when missing), closed afterwards whatever happens.</summary>
    public T Use<T>(Func<SqliteConnection, T> work)
    {
        if (SafeFile.DatabaseRefusal(FilePath, MaxFileBytes, "the leaderboard") is { } why) throw new SafeFile.RefusedException(why);
        // No pooling: the file is really closed when the operation ends, so it can be moved or deleted.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString());
        connection.Open();
        if (Runtime.Settings.ContainsKey(ThrowawaySetting))
        {
            using var c = connection.CreateCommand();
            c.CommandText = "PRAGMA synchronous = OFF; PRAGMA journal_mode = MEMORY;";
            c.ExecuteNonQuery();
        }
        return work(connection);
    }

    private void Execute(string sql, Action<SqliteCommand>? bind = null) => Use(connection =>
    {
        using var c = connection.CreateCommand();
        c.CommandText = sql;
        bind?.Invoke(c);
        return c.ExecuteNonQuery();
    });
}
