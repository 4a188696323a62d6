/*
 * Opens the trophy panel over a leaderboard kept in a database and checks the rows, message and
 * log lines that result. `Board` builds the panel inactive and fills in its fields; a test's later
 * `SetActive(true)` is the opening that makes it list the runs, so runs, the player's id or a
 * broken table have to be in place before that call. The runtime, preferences and database all
 * come from the one `RecordsWorld` that each test owns.
 */
using Vexlark.Engine;
using Vexlark.Game.Records;

namespace Vexlark.Tests.Game.Records;

public sealed class TrophyBoardTests : IDisposable
{
    private readonly RecordsWorld _w = new();
    public void Dispose() => _w.Dispose();

    private static readonly Color Own = Color.FromRgb(0xFFE14D), Other = Color.FromRgb(0xFFFFFF);

    private TrophyBoard Board(bool withLeaderboard = true)
    {
        TrophyBoard board = null!;
        _w.Rt.Build(() =>
        {
            // Created inactive so that the component is not opened before its fields below are
            // set.
            var screen = _w.Rt.CreateObject("Trophy", active: false);
            board = screen.AddComponent<TrophyBoard>();
            board.leaderboard = withLeaderboard ? _w.Board : null;
            board.ownColor = Own;
            board.otherColor = Other;
            board.message = _w.Rt.CreateObject("Message", screen).AddComponent<UIText>();
            // One row for each place the leaderboard keeps, so a full table has a line for every
            // run.
            board.rows = Enumerable.Range(0, Leaderboard.Kept).Select(i =>
            {
                var root = _w.Rt.CreateObject("Row" + i, screen);
                UIText Text(string n) => _w.Rt.CreateObject(n + i, root).AddComponent<UIText>();
                return new TrophyRow { root = root, mark = _w.Rt.CreateObject("Mark" + i, root), rank = Text("Rank"), name = Text("Name"), score = Text("Score"), date = Text("Date") };
            }).ToArray();
        });
        return board;
    }

    [Fact]
    public void Opening_lists_the_runs_by_place_with_the_players_own_marked_and_hides_the_empty_lines()
    {
        _w.Rt.Prefs.SetString("PlayerID", "MEME0001");
        var day = new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);
        // The scores go in as 12, 30, 21 and must be listed as 30, 21, 12, so the order of storing
        // cannot pass for the order of places.
        _w.Board.AddRun("MEME0001", 12, day, "skin0");
        _w.Board.AddRun("OTHER002", 30, day.AddDays(-1), "skin1");
        _w.Board.AddRun("MEME0001", 21, day, "skin0");
        var board = Board();
        board.GameObject.SetActive(true);

        var shown = board.rows.Where(r => r.root!.ActiveSelf)
            .Select(r => (r.rank!.Text, r.name!.Text, r.score!.Text, r.mark!.ActiveSelf, r.name.Color == Own)).ToList();
        Assert.Equal([("1", "OTHER002", "30", false, false), ("2", "MEME0001", "21", true, true), ("3", "MEME0001", "12", true, true)], shown);
        // The second row is the run of 21, stored at `day`. The expected date is turned into local
        // time here too, so the test holds in any time zone.
        Assert.Equal(day.ToLocalTime().ToString("yyyy-MM-dd"), board.rows[1].date!.Text);
        Assert.False(board.message!.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_no_runs_or_no_leaderboard_one_line_says_there_are_none()
    {
        // Both boards live in the same runtime and their objects share names, so the checks go
        // through each board's own fields and not through a search by name.
        foreach (bool withBoard in new[] { true, false })
        {
            var board = Board(withBoard);
            board.GameObject.SetActive(true);
            Assert.All(board.rows, r => Assert.False(r.root!.ActiveSelf));
            Assert.Equal(TrophyBoard.NoRunsText, board.message!.Text);
        }
    }

    [Fact]
    public void A_table_that_cannot_be_read_says_so_in_one_line()
    {
        // A table of that name without the leaderboard's columns.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_w.DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE \"global\" (something STRING)";
            cmd.ExecuteNonQuery();
        }
        var board = Board();
        // Counted after the panel is built, so only lines written by the opening itself are held
        // against the limit of one.
        int before = _w.Rt.Log.Lines.Count;
        board.GameObject.SetActive(true);
        Assert.Equal(TrophyBoard.UnreadableText, board.message!.Text);
        Assert.Single(_w.Rt.Log.Lines.Skip(before));
        Assert.All(board.rows, r => Assert.False(r.root!.ActiveSelf));
    }
}
