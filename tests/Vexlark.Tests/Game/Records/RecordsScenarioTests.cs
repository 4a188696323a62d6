/*
 * Plays whole runs in the Level1 scene and checks what they leave behind in the data folder and on
 * the trophy screen. PlayToGameOver takes a run from the menu to the game-over panel, and
 * RestartAndOpenTrophies goes on from that panel, so the two are called in that order. The
 * database is also opened directly with SQLite, either to look at the stored rows or to plant
 * unreadable ones before the game starts.
 */
using Microsoft.Data.Sqlite;
using StbImageSharp;
using Vexlark.Game.Records;
using Vexlark.Tests.Game.Core;

namespace Vexlark.Tests.Game.Records;

/// <summary>The real "Level1" with a data folder: runs that end join the leaderboard, and the game-over panel shares a sticker.</summary>
public sealed class RecordsScenarioTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-records-scene-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static void Until(Level1Run run, Func<bool> done, float seconds = 10f)
        => run.Until(done, "the scene to get there", seconds);

    /// <summary>A run that scores <paramref name="score"/>, loses its last heart, declines the offer and reaches the panel.</summary>
    private static void PlayToGameOver(Level1Run run, int score)
    {
        run.StartRun();
        var gm = run.Gm;
        // Each call adds one point, so the loop count is the final score.
        for (int i = 0; i < score; i++) gm.addScore();
        // With one life left, the single HurtP1 below is enough to bring up the keep-going offer.
        gm.P1Life = 1;
        gm.HurtP1();
        run.UntilLive("DeclineKeepGoingButton");
        run.Press("DeclineKeepGoingButton");
        Until(run, () => run.Named("ShareButton").ActiveInHierarchy);
    }

    [Fact]
    public void Three_runs_leave_three_rows_by_score_the_panel_shares_a_sticker_and_the_trophy_screen_lists_the_runs()
    {
        var run = new Level1Run(p => p.SetInt("firstInstall", 1), dataDir: _dir);
        int[] scores = [7, 31, 15];
        foreach (int s in scores)
        {
            // The first run starts from the menu that is already there; later ones must leave the
            // previous game-over panel first. Comparing with scores[0] works because the three
            // scores differ.
            if (s != scores[0])
            {
                int loads = run.Rt.SceneLoads;
                run.Press("RestartButton");
                Until(run, () => run.Rt.SceneLoads > loads);
            }
            PlayToGameOver(run, s);
        }
        string id = run.Prefs.GetString("PlayerID");
        using (var c = new SqliteConnection($"Data Source={Path.Combine(_dir, Database.FileName)};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT id, name, score FROM \"global\" ORDER BY id";
            using var r = cmd.ExecuteReader();
            var rows = new List<(long, string, long)>();
            while (r.Read()) rows.Add((r.GetInt64(0), r.GetString(1), r.GetInt64(2)));
            // The ids follow the ranking and not the order of play: the runs were made as 7, 31,
            // 15, yet 31 holds id 1 and the first run has moved to id 3.
            Assert.Equal([(1L, id, 31L), (2L, id, 15L), (3L, id, 7L)], rows);
        }

        run.Press("ShareButton");
        // The press only starts the sharing, so the file is read after the save has been waited
        // for.
        StickerTests.UntilSaved(run.Rt, run.Scene.Records.Share);
        Assert.Equal(Instagram.SavedText, run.Scene.Records.ShareStatus.Text);
        var sticker = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(_dir, Instagram.SharingStickerName)));
        Assert.Equal((1080, 640), (sticker.Width, sticker.Height));
        // The score image must be back at its parking place once the sticker is made, or it would
        // stay in the player's view.
        Assert.Equal(Instagram.OutOfView, run.Named("ScoreImage").Transform.LocalPosition);
        Assert.Single(run.Rt.Log.Lines, l => l.StartsWith("No screen pixels"));

        RestartAndOpenTrophies(run);
        var list = run.Scene.Records.Trophies;
        // All three rows carry the mark, since each was made under this player's ID.
        Assert.Equal([("1", id, "31", true), ("2", id, "15", true), ("3", id, "7", true)],
            list.rows.Where(r => r.root!.ActiveInHierarchy).Select(r => (r.rank!.Text, r.name!.Text, r.score!.Text, r.mark!.ActiveSelf)));
    }

    [Fact]
    public void A_row_beyond_32_bits_neither_holds_up_the_end_of_a_run_nor_the_trophy_screen()
    {
        // The table is planted before the game first opens the file. It has no key, so it accepts
        // the NULL id, and 9000000000 does not fit an int score; only FINE can be read.
        using (var c = new SqliteConnection($"Data Source={Path.Combine(_dir, Database.FileName)};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE \"global\" (id INTEGER, picture STRING, name STRING, score INTEGER, fbid STRING, date STRING);"
                + "INSERT INTO \"global\" VALUES (1, 'skin0', 'WIDE', 9000000000, '', ''), (NULL, 'skin0', 'NOID', 3, '', ''), (2, 'skin0', 'FINE', 12, '', '')";
            cmd.ExecuteNonQuery();
        }
        var run = new Level1Run(p => p.SetInt("firstInstall", 1), dataDir: _dir);
        PlayToGameOver(run, 5);
        Assert.True(run.Named("RestartButton").ActiveInHierarchy);
        Assert.Equal("game-over", run.Gm.RunState());
        // Two bad rows still give a single log line.
        Assert.Single(run.Rt.Log.Lines, l => l.Contains("could not be read"));

        RestartAndOpenTrophies(run);
        // The new run's 5 ranks below FINE's 12, and neither unreadable row takes up a place.
        Assert.Equal([("1", "FINE"), ("2", run.Prefs.GetString("PlayerID"))],
            run.Scene.Records.Trophies.rows.Where(r => r.root!.ActiveInHierarchy).Select(r => (r.rank!.Text, r.name!.Text)));
    }

    [Fact]
    public void A_practice_run_does_not_rank_among_the_players_runs()
    {
        var run = new Level1Run(p => p.SetInt("firstInstall", 1), dataDir: _dir);
        // Set before the run starts. Had this run been recorded, the table read below would hold a
        // row.
        Vexlark.Game.Run.PracticeRun.SetStartScore(run.Rt, 120);
        PlayToGameOver(run, 3);
        var rows = new List<LeaderboardEntry>();
        // True together with no rows shows that the board was readable and the run was left out,
        // not that reading failed.
        Assert.True(run.Scene.Records.Board.TryReadBest(rows));
        Assert.Empty(rows);
    }

    /// <summary>Restart from the game-over panel, wait for the menu, open the trophy screen.</summary>
    private static void RestartAndOpenTrophies(Level1Run run)
    {
        int before = run.Rt.SceneLoads;
        run.Press("RestartButton");
        Until(run, () => run.Rt.SceneLoads > before);
        // Looked up only after the reload, so that it is the new scene's button; it is then waited
        // for until it is enabled, before the press.
        var trophy = run.Named("TrophyButton").GetComponent<Vexlark.Engine.Button>()!;
        Until(run, () => trophy.Enabled);
        run.Press("TrophyButton");
        Until(run, () => run.Named("TrophyScreen").ActiveInHierarchy);
    }
}
