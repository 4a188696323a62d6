/*
 * Tests the SQLite leaderboard without a scene, through the Runtime, Database and Leaderboard that
 * RecordsWorld sets up in a temporary folder. Runs go in with AddRun, which takes the date and
 * picture, or with RecordRun, whose bool tells whether the run was kept; Best reads them back in
 * ranked order. The failure tests first spoil the file at DbPath with raw bytes, SQL or a folder,
 * then take the log's length as a mark and check that just one line was added after it. xUnit
 * creates a new instance for each case, so no case sees another's file.
 */
using Vexlark.Game.Records;

namespace Vexlark.Tests.Game.Records;

public sealed class LeaderboardTests : IDisposable
{
    private readonly RecordsWorld _w = new();
    public void Dispose() => _w.Dispose();

    private static readonly DateTime Day = new(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc);

    private List<LeaderboardEntry> Best()
    {
        var rows = new List<LeaderboardEntry>();
        _w.Board.ReadBest(rows);
        return rows;
    }

    /// <param name="throwawayFolder">The folder is a replay's scratch copy: the file is written without waiting for the disk, and still keeps every run between operations.</param>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Twelve_runs_leave_the_ten_best_numbered_1_to_10_with_equal_scores_in_the_order_made(bool throwawayFolder)
    {
        // Set before the first AddRun, so that every write in this case goes through the throwaway
        // setting.
        if (throwawayFolder) _w.Rt.Settings[Database.ThrowawaySetting] = "1";
        int[] scores = [40, 5, 90, 40, 12, 3, 77, 40, 61, 8, 25, 50];
        // Each run is a minute later than the one before. Index 2 has the top score, 90, so the
        // first row must carry skin2 (2 % 3) and the time 09:02. Twelve runs for ten places push
        // out the 5 of run1 and the 3 of run5.
        for (int i = 0; i < scores.Length; i++) _w.Board.AddRun("run" + i, scores[i], Day.AddMinutes(i), "skin" + i % 3);
        var rows = Best();
        Assert.Equal(Enumerable.Range(1, 10), rows.Select(r => r.Position));
        Assert.Equal([90, 77, 61, 50, 40, 40, 40, 25, 12, 8], rows.Select(r => r.Score));
        Assert.Equal(["run0", "run3", "run7"], rows.Where(r => r.Score == 40).Select(r => r.Name));
        Assert.DoesNotContain(rows, r => r.Name is "run1" or "run5");
        var top = rows[0];
        Assert.Equal(("skin2", "2026-12-24T09:02:00Z"), (top.Picture, top.Date));
    }

    [Fact]
    public void Rows_put_in_before_the_date_column_existed_stay_and_rank_with_new_runs()
    {
        _w.Db.CreateTable();
        _w.Db.InsertIntoDB(1, "skin0", "old", 30, "");
        _w.Board.AddRun("new", 31, Day, "skin1");
        Assert.Equal([("new", 31, "2026-12-24T09:00:00Z"), ("old", 30, "")], Best().Select(r => (r.Name, r.Score, r.Date)));
    }

    [Fact]
    public void Reading_before_any_run_gives_no_rows_and_makes_no_file()
    {
        // A missing file counts as an empty board, not as a failed read, and reading must not
        // create it.
        Assert.True(_w.Board.TryReadBest(new List<LeaderboardEntry>()));
        Assert.Empty(Best());
        Assert.False(File.Exists(_w.DbPath));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("header")]
    public void An_unreadable_file_is_set_aside_with_one_log_line_and_a_fresh_one_keeps_the_run(string kind)
    {
        // The formula gives the same bytes each time. The first is 0, so the file cannot begin
        // with the text that opens a SQLite database.
        byte[] bad = kind == "garbage"
            ? Enumerable.Range(0, 3000).Select(i => (byte)(i * 37 % 251)).ToArray()
            // A real database whose pages after the header were overwritten.
            : DamagedDatabase();
        File.WriteAllBytes(_w.DbPath, bad);
        int before = _w.Rt.Log.Lines.Count;
        // True means that the run was stored in the new file, within the same call that moved the
        // bad one away.
        Assert.True(_w.Board.RecordRun("PLAYER01", 17, "skin0"));
        var line = Assert.Single(_w.Rt.Log.Lines.Skip(before));
        Assert.Contains("moved to", line);
        var aside = Assert.Single(Directory.GetFiles(_w.Dir, Database.FileName + ".broken-*"));
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.Equal([("PLAYER01", 17)], Best().Select(r => (r.Name, r.Score)));
    }

    [Fact]
    public void Files_broken_within_one_second_are_each_kept_under_their_own_name()
    {
        // The passes follow each other quickly, so names that differ only by the second would
        // collide; each text carries its number to show that no copy was overwritten.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(_w.DbPath, $"broken leaderboard {i}");
            Assert.True(_w.Board.RecordRun("PLAYER01", 17, "skin0"));
        }
        // Companions holds name endings; files with one of them are left out so that just the main
        // copies are read. Sorting is needed because a directory listing has no promised order.
        var copies = Directory.GetFiles(_w.Dir, Database.FileName + ".broken-*")
            .Where(f => !Vexlark.Engine.BrokenFile.Companions.Any(f.EndsWith)).Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["broken leaderboard 0", "broken leaderboard 1", "broken leaderboard 2"], copies);
    }

    private byte[] DamagedDatabase()
    {
        // Ten names of 900 characters make about 9000 bytes, enough to spread the table over
        // several pages at SQLite's default page size of 4096.
        for (int i = 0; i < 10; i++) _w.Board.AddRun(new string('n', 900) + i, i, Day, "skin0");
        var bytes = File.ReadAllBytes(_w.DbPath);
        // The first 100 bytes are SQLite's file header and stay intact, so the file still looks
        // like a database and the damage lies in the pages behind it.
        for (int i = 100; i < bytes.Length; i++) bytes[i] = (byte)(i * 13);
        File.Delete(_w.DbPath);
        return bytes;
    }

    /// <summary>Rows another program could have written into the table: none of them fits the game's numbers.</summary>
    public static TheoryData<string, string> UnreadableRows => new()
    {
        { "a score beyond 32 bits", "(3, 'skin0', 'WIDE', 5000000000, '', '')" },
        { "a place beyond 32 bits", "(8589934592, 'skin0', 'WIDE', 20, '', '')" },
        { "no place", "(NULL, 'skin0', 'NULL', 20, '', '')" },
        { "a score that is text", "(3, 'skin0', 'TEXT', 'lots', '', '')" },
        { "a fractional score", "(3, 'skin0', 'HALF', 20.5, '', '')" },
        { "a negative score", "(3, 'skin0', 'NEG', -4, '', '')" },
        { "a score as bytes", "(3, 'skin0', 'BLOB', x'00ff', '', '')" },
    };

    /// <summary>
    /// The first argument only names the case in the test list. The two wide numbers do not fit an
    /// int: 5000000000 is above 2147483647, and 8589934592 is 2^33, which would turn into 0 if cut
    /// to its low 32 bits.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableRows))]
    public void A_row_that_cannot_be_read_is_left_out_with_one_log_line_and_the_next_run_still_joins(string _, string row)
    {
        _w.Board.AddRun("GOOD0001", 40, Day, "skin0");
        // Rowid tables take any place, even NULL; a table made by another program may not have the key at all.
        ExecSql($"CREATE TABLE t AS SELECT * FROM \"global\"; DROP TABLE \"global\"; ALTER TABLE t RENAME TO \"global\"; INSERT INTO \"global\" VALUES {row}");
        int before = _w.Rt.Log.Lines.Count;
        // Leaving a row out still counts as a successful read; the good row must come back.
        Assert.True(_w.Board.TryReadBest(new List<LeaderboardEntry>()));
        Assert.Contains("could not be read", Assert.Single(_w.Rt.Log.Lines.Skip(before)));
        Assert.Equal([("GOOD0001", 40)], Best().Select(r => (r.Name, r.Score)));

        // Recording has to work while the unreadable row is in the table, not only after a clean
        // read.
        Assert.True(_w.Board.RecordRun("GOOD0002", 30, "skin0"));
        Assert.Equal([("GOOD0001", 40), ("GOOD0002", 30)], Best().Select(r => (r.Name, r.Score)));
    }

    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file, leaving no handle on
    /// it when the leaderboard or Dispose touches it next.
    /// </summary>
    private void ExecSql(string sql)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_w.DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void A_leaderboard_that_cannot_be_written_logs_one_line_and_the_game_goes_on()
    {
        // A folder where the file should be: SQLite cannot open it, and it is not set aside either.
        Directory.CreateDirectory(_w.DbPath);
        int before = _w.Rt.Log.Lines.Count;
        // The failure comes back as false instead of an exception, which lets the caller carry on.
        Assert.False(_w.Board.RecordRun("PLAYER01", 5, "skin0"));
        Assert.Contains("the game goes on", Assert.Single(_w.Rt.Log.Lines.Skip(before)));
        Assert.True(Directory.Exists(_w.DbPath));
    }
}
