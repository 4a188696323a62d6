using Microsoft.Data.Sqlite;
using Vexlark.Engine;

namespace Vexlark.Tests.Engine;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-prefs-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_reopening_with_their_types_and_reads_fall_back_to_defaults()
    {
        using (var s = PreferenceStore.Open(_dir))
        {
            s.SetInt("HighScore", 42);
            s.SetFloat("volume", 0.3f);
            s.SetString("PlayerID", "ab'; DROP TABLE prefs;--");
            s.SetInt("gone", 1);
            s.DeleteKey("gone");
        }
        using var again = PreferenceStore.Open(_dir);
        Assert.Equal(42, again.GetInt("HighScore"));
        Assert.Equal(0.3f, again.GetFloat("volume"));
        Assert.Equal("ab'; DROP TABLE prefs;--", again.GetString("PlayerID"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("missing", 7));
    }

    [Fact]
    public void Reading_a_key_as_the_wrong_type_gives_the_default_and_one_log_line()
    {
        var log = new Log();
        using var s = PreferenceStore.Open(_dir, log);
        s.SetFloat("Currency", 2.5f);
        Assert.Equal(9, s.GetInt("Currency", 9));
        Assert.Equal(9, s.GetInt("Currency", 9));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Delete_all_empties_the_store_on_disk()
    {
        using (var s = PreferenceStore.Open(_dir))
        {
            s.SetInt("a", 1);
            s.DeleteAll();
        }
        using var again = PreferenceStore.Open(_dir);
        Assert.Empty(again.All());
    }

    [Theory]
    [InlineData("not a database at all, just text")]
    [InlineData("")]
    [InlineData("SQLite format 3\0garbage after the header")]
    public void A_broken_file_is_moved_aside_with_one_log_line_and_a_fresh_store_starts(string content)
    {
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName), content);
        var log = new Log();
        using var s = PreferenceStore.Open(_dir, log);
        s.SetInt("HighScore", 5);
        Assert.Equal(5, s.GetInt("HighScore"));
        if (content.Length > 0)
        {
            Assert.Single(log.Lines);
            Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".broken-*"));
        }
    }

    private string StorePath => Path.Combine(_dir, PreferenceStore.FileName);
    private string[] SetAside() => Directory.GetFiles(_dir, PreferenceStore.FileName + ".broken-*");

    private SqliteConnection Connect(string? path = null)
    {
        var db = new SqliteConnection($"Data Source={path ?? StorePath};Pooling=False");
        db.Open();
        return db;
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    public static TheoryData<string, string, PrefKind, string> OddRows => new()
    {
        // a row as another program may leave it, its key, and what the game then reads there
        { "('Currency', NULL, 120)", "Currency", PrefKind.Int, "120" },
        { "('volume', 7, 0.25)", "volume", PrefKind.Float, "0.25" },
        { "('PlayerID', 9, 'qwrtzp12')", "PlayerID", PrefKind.Text, "qwrtzp12" },
        { "('BonusHeart1', 0, 'three')", "BonusHeart1", PrefKind.Text, "three" },
        { "(NULL, 0, 5)", "", PrefKind.Int, "" },
        { "('empty', 0, NULL)", "empty", PrefKind.Int, "0" },
    };

    [Theory]
    [MemberData(nameof(OddRows))]
    public void An_odd_row_is_repaired_on_its_own_with_one_line_and_every_other_key_is_kept(string row, string key, PrefKind kind, string value)
    {
        using (var db = Connect())
        {
            // Another program's table: the same columns without the constraints.
            Exec(db, "CREATE TABLE prefs (key, kind, value);");
            Exec(db, "INSERT INTO prefs VALUES ('HighScore', 0, 42), ('skin', 2, 'red'), " + row + ";");
        }
        var log = new Log();
        using (var s = PreferenceStore.Open(_dir, log))
        {
            Assert.Equal(42, s.GetInt("HighScore"));
            Assert.Equal("red", s.GetString("skin"));
            Assert.Single(log.Lines);
            if (key.Length > 0) Assert.Equal(value, s.All().Single(kv => kv.Key == key).Value.ToString());
        }
        Assert.Empty(SetAside());
        using var again = PreferenceStore.Open(_dir, new Log());
        Assert.Equal(42, again.GetInt("HighScore"));
        if (key.Length > 0)
        {
            var stored = again.All().Single(kv => kv.Key == key).Value;
            Assert.Equal(kind, stored.Kind);
            Assert.Equal(value, stored.ToString());
        }
    }

    [Fact]
    public void Another_programs_write_lock_holds_up_no_write_and_nothing_is_set_aside()
    {
        using (var s = PreferenceStore.Open(_dir)) s.SetInt("Currency", 500);
        using var other = Connect();
        Exec(other, "BEGIN EXCLUSIVE;");
        var log = new Log();
        using (var s = PreferenceStore.Open(_dir, log))
        {
            Assert.Equal(500, s.GetInt("Currency"));
            s.SetInt("Currency", 510);             // returns at once; the write waits for the lock
            Assert.Equal(510, s.GetInt("Currency"));
            Assert.False(s.Flush(TimeSpan.FromMilliseconds(600)), "written through another program's lock");
            Exec(other, "ROLLBACK;");
            Assert.True(s.Flush(TimeSpan.FromSeconds(10)), "the held-up write was not made once the lock went");
        }
        Assert.Empty(SetAside());
        using var again = PreferenceStore.Open(_dir);
        Assert.Equal(510, again.GetInt("Currency"));
    }

    [Fact]
    public void A_store_that_another_program_keeps_unreadable_is_played_on_defaults_and_left_as_it_is()
    {
        // A file in the older journal mode, held in the middle of a transaction: not even readable.
        using (var db = Connect())
        {
            Exec(db, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
            Exec(db, "INSERT INTO prefs VALUES ('Currency', 0, 500), ('firstTime', 0, 1);");
        }
        using (var other = Connect())
        {
            Exec(other, "BEGIN EXCLUSIVE;");
            Exec(other, "UPDATE prefs SET value = 500;");
            var log = new Log();
            using (var s = PreferenceStore.Open(_dir, log))
            {
                Assert.Equal(0, s.GetInt("Currency"));
                s.DeleteAll();                 // what a first-run set-up on those defaults would do
                s.SetInt("Currency", 3);
                Assert.Contains("cannot be read now", Assert.Single(log.Lines));
            }
            Exec(other, "ROLLBACK;");
        }
        Assert.Empty(SetAside());
        using var again = PreferenceStore.Open(_dir);
        Assert.Equal(500, again.GetInt("Currency"));
        Assert.Equal(1, again.GetInt("firstTime"));
    }

    [Fact]
    public void Stores_broken_within_one_second_are_each_kept_under_their_own_name()
    {
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(StorePath, $"broken store number {i}");
            using var s = PreferenceStore.Open(_dir, new Log());
        }
        var copies = SetAside().Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["broken store number 0", "broken store number 1", "broken store number 2"], copies);
    }

    [Theory]
    [InlineData("")]
    [InlineData("-wal")]
    [InlineData("-shm")]
    public void A_folder_where_a_store_file_goes_is_refused_and_nothing_is_moved(string companion)
    {
        using (var s = PreferenceStore.Open(_dir)) s.SetInt("HighScore", 7);
        if (companion == "") File.Delete(StorePath); // the folder takes the file's own name
        Directory.CreateDirectory(StorePath + companion);
        var e = Assert.Throws<PreferenceStore.UnusableException>(() => PreferenceStore.Open(_dir, new Log()));
        Assert.Contains("is a folder", e.Message);
        Assert.Empty(SetAside());
        Assert.True(Directory.Exists(StorePath + companion));
    }
}
