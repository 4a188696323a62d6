/*
 * Runs Database against a real SQLite file and checks the outcome through separate connections, so
 * the results do not rest on the class's own reading. Each test gets a new RecordsWorld, which
 * supplies the file path, the database and the preferences, and disposes of it afterwards.
 * CreateTable comes first in every test, since inserting and reading need the table. The table is
 * called "global" except where a test passes its own name.
 */
using Microsoft.Data.Sqlite;
using Vexlark.Game.Records;

namespace Vexlark.Tests.Game.Records;

public sealed class DatabaseTests : IDisposable
{
    private readonly RecordsWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>The rows straight from the file, through a connection of the test's own.</summary>
    private static List<(long Id, object Picture, object Name, long Score, object Fbid)> Rows(string path, string table)
    {
        // With pooling off, disposing the connection really closes the file, so this helper leaves
        // no handle behind to disturb a later lock or the clean-up.
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // SQL takes no parameter in place of a table name, so the name is quoted into the text.
        // GetValue keeps the type SQLite stored, which the test of number-like values depends on.
        cmd.CommandText = $"SELECT id, picture, name, score, fbid FROM {Database.QuoteIdentifier(table)} ORDER BY id";
        using var r = cmd.ExecuteReader();
        var rows = new List<(long, object, object, long, object)>();
        while (r.Read()) rows.Add((r.GetInt64(0), r.GetValue(1), r.GetValue(2), r.GetInt64(3), r.GetValue(4)));
        return rows;
    }

    private static long TablesNamed(string path, string table)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // Here the name is a plain value, so it can be a parameter, and an odd name counts only if
        // it was stored exactly as given.
        cmd.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = $n";
        cmd.Parameters.AddWithValue("$n", table);
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void Creating_the_table_twice_leaves_one_table_and_marks_it_made()
    {
        _w.Db.CreateTable();
        _w.Db.CreateTable();
        Assert.Equal(1, TablesNamed(_w.DbPath, "global"));
        Assert.Equal(1, _w.Rt.Prefs.GetInt(Database.TableKey));
        // Passes by not throwing: an empty table is readable.
        _w.Db.ReadDB();
    }

    [Theory]
    [InlineData("Bob \"the\" ; builder")]
    [InlineData("x'); DROP TABLE \"global\"; --")]
    [InlineData("")]
    public void A_name_with_quotes_and_semicolons_is_stored_unchanged(string name)
    {
        _w.Db.CreateTable();
        _w.Db.InsertIntoDB(1, "pic;\"1", name, 42, "fb\";id");
        var row = Assert.Single(Rows(_w.DbPath, "global"));
        Assert.Equal((1L, (object)"pic;\"1", (object)name, 42L, (object)"fb\";id"), row);
    }

    [Fact]
    public void A_table_name_with_a_double_quote_names_exactly_that_table()
    {
        // Inside a quoted SQL name a double quote has to be doubled. Left single, it would end the
        // name after "friends" and the rest would run as SQL.
        const string odd = "friends\"; DROP TABLE x; --";
        using var w = new RecordsWorld(odd);
        w.Db.CreateTable();
        w.Db.InsertIntoDB(3, "p", "n", 7, "f");
        w.Db.ReadDB();
        Assert.Equal(1, TablesNamed(w.DbPath, odd));
        Assert.Equal(3, Assert.Single(Rows(w.DbPath, odd)).Id);
    }

    [Fact]
    public void A_second_row_at_the_same_position_fails_and_leaves_the_first()
    {
        _w.Db.CreateTable();
        _w.Db.InsertIntoDB(1, "a", "first", 10, "");
        var e = Assert.Throws<SqliteException>(() => _w.Db.InsertIntoDB(1, "b", "second", 20, ""));
        // SqliteErrorCode holds the primary result code, so any kind of constraint failure
        // matches.
        Assert.Equal(SQLitePCL.raw.SQLITE_CONSTRAINT, e.SqliteErrorCode);
        var row = Assert.Single(Rows(_w.DbPath, "global"));
        Assert.Equal("first", row.Name);
        // The failed operation let its connection go: the file takes an exclusive writer at once.
        using var c = new SqliteConnection($"Data Source={_w.DbPath};Pooling=False;Default Timeout=0");
        c.Open();
        using var lockIt = c.CreateCommand();
        // An exclusive transaction cannot begin while another connection has a write open, so an
        // insert left hanging would make this fail.
        lockIt.CommandText = "BEGIN EXCLUSIVE; COMMIT;";
        lockIt.ExecuteNonQuery();
    }

    [Fact]
    public void Clear_keeps_an_empty_table_drop_removes_it_and_reading_then_fails_with_SQLites_error()
    {
        _w.Db.CreateTable();
        for (int i = 1; i <= 3; i++) _w.Db.InsertIntoDB(i, "p", "n" + i, i * 10, "");
        _w.Db.ClearDatabase();
        Assert.Empty(Rows(_w.DbPath, "global"));
        Assert.Equal(1, TablesNamed(_w.DbPath, "global"));
        _w.Db.DeleteTable();
        Assert.Equal(0, TablesNamed(_w.DbPath, "global"));
        var e = Assert.Throws<SqliteException>(_w.Db.ReadDB);
        Assert.Contains("no such table", e.Message);
        // Dropping a table that is already gone is an error too, not a silent success.
        Assert.Throws<SqliteException>(_w.Db.DeleteTable);
    }

    [Fact]
    public void Values_that_look_like_numbers_in_STRING_columns_are_stored_as_numbers()
    {
        _w.Db.CreateTable();
        // SQLite gives a column declared STRING numeric affinity, so text that reads as a number
        // is converted on insert: "12" becomes the integer 12, "3.5" a real, and "0042" becomes 42
        // and loses its zeros.
        _w.Db.InsertIntoDB(1, "12", "3.5", 1, "0042");
        var row = Assert.Single(Rows(_w.DbPath, "global"));
        Assert.Equal(12L, row.Picture);
        Assert.Equal(3.5, row.Name);
        Assert.Equal(42L, row.Fbid);
    }
}
