/*
 * Follows the state of a run and what is saved of it: first set-up, player id, deleted save, score
 * colour, gem count, best score and the reported state. Most tests write preferences through
 * Level1Run's callback, which runs before the scene loads, then step frames or call the manager
 * and read back both the store and the scene. A store without firstTime is wiped and the scene
 * loads again, so the tests of set-up and deletion count scene loads to catch a missing or endless
 * reload.
 */
using Vexlark.Engine;
using Vexlark.Game;
using Vexlark.Game.Run;
using Xunit;

namespace Vexlark.Tests.Game.Core;

public class RunStateTests
{
    [Fact]
    public void A_fresh_store_is_wiped_and_the_scene_loaded_once_more()
    {
        // With the set-up skipped the store lacks firstTime. The constructor makes the first load,
        // and one frame brings the second.
        var run = new Level1Run(setUp: false);
        Assert.Equal(1, run.Rt.SceneLoads);
        run.Frames(1);
        Assert.Equal(2, run.Rt.SceneLoads);
        run.Frames(30);
        // The count stays at 2 because the wipe also wrote firstTime; without that mark the scene
        // would go on reloading.
        Assert.Equal(2, run.Rt.SceneLoads);
        Assert.Equal(1, run.Prefs.GetInt("firstTime"));
        Assert.Equal(1, run.Prefs.GetInt("default"));
        string id = run.Prefs.GetString("PlayerID", "none");
        Assert.Equal(8, id.Length);
        Assert.All(id, c => Assert.Contains(c, GameManager.IdAlphabet));
        Assert.Equal("ID: " + id, run.Named("IDLabel").GetComponent<UIText>()!.Text);
    }

    [Theory]
    [InlineData("none", false)]
    [InlineData("bcdfghjk", true)]
    public void A_stored_player_id_is_kept_and_none_is_replaced(string stored, bool kept)
    {
        // No frame is run: the id is already settled when the constructor's scene load returns.
        var run = new Level1Run(s => s.SetString("PlayerID", stored));
        string id = run.Prefs.GetString("PlayerID");
        Assert.Equal(kept, id == stored);
        Assert.Equal(8, id.Length);
    }

    [Fact]
    public void Deleting_the_save_leaves_only_the_set_up_mark_and_reloads()
    {
        var run = new Level1Run(s =>
        {
            s.SetInt("HighScore", 40);
            s.SetInt("Currency", 900);
            s.SetInt("firstInstall", 1);
            s.SetInt("boss1_beat", 1);
            s.SetInt("tut_city", 1);
        });
        run.Frames(2);
        // Taken after two frames, so loads made while starting up do not count as the reload that
        // deletion asks for.
        int loads = run.Rt.SceneLoads;
        run.Start.deleteSave();
        // Checked before another frame runs, because the reloaded scene writes keys again,
        // PlayerID among them.
        Assert.Equal(new[] { "firstTime" }, run.Prefs.All().Select(kv => kv.Key));
        run.Frames(1);
        Assert.Equal(loads + 1, run.Rt.SceneLoads);
        run.Frames(5);
        Assert.Equal(0, run.Prefs.GetInt("HighScore"));
        Assert.Equal(0, run.Prefs.GetInt("Currency"));
        Assert.NotEqual("none", run.Prefs.GetString("PlayerID", "none"));
        // Still one reload: the firstTime mark that was kept stops the new scene from treating the
        // store as fresh.
        Assert.Equal(loads + 1, run.Rt.SceneLoads);
    }

    /// <summary>
    /// With firstInstall at 1 the rows fit steps at a half, three quarters and nine tenths of the
    /// best. For a best of 5, a score of 3 is 60% and yellow, 4 is 80% and blue, 5 is red; only 6,
    /// past the best, starts the cycle. With firstInstall at 0, even 95 of 100 stays white.
    /// </summary>
    public static TheoryData<int, int, int, string, bool> ColourCases => new()
    {
        // best, firstInstall, score reached, score material, colour cycle on
        { 100, 1, 49, "score_white", false },
        { 100, 1, 50, "score_yellow", false },
        { 100, 1, 75, "score_blue", false },
        { 100, 1, 90, "score_red", false },
        { 100, 1, 100, "score_red", false },
        { 100, 1, 101, "score_red", true },
        { 100, 0, 95, "score_white", false },
        { 5, 1, 3, "score_yellow", false },
        { 5, 1, 4, "score_blue", false },
        { 5, 1, 5, "score_red", false },
        { 5, 1, 6, "score_red", true },
        { 0, 1, 1, "score_red", true },
    };

    [Theory]
    [MemberData(nameof(ColourCases))]
    public void The_score_changes_colour_as_it_nears_the_best(int best, int firstInstall, int score, string material, bool cycling)
    {
        var run = new Level1Run(s =>
        {
            s.SetInt("HighScore", best);
            s.SetInt("firstInstall", firstInstall);
        }).StartRun();
        var gm = run.Gm;
        // Points are added singly, as in play, so the score passes through the lower steps on its
        // way.
        for (int i = 0; i < score; i++) gm.addScore();
        Assert.Equal(score, gm.score);
        Assert.Equal(score.ToString(), gm.scorebox!.Text);
        Assert.Equal(material, gm.scorebox.Material.Name);
        Assert.Equal(cycling, gm.anims);
    }

    [Fact]
    public void Past_the_best_the_colour_steps_every_period_and_stands_still_while_paused()
    {
        // A best of 2 and three points put the score just past the best, which starts the colour
        // cycle.
        var run = new Level1Run(s => { s.SetInt("HighScore", 2); s.SetInt("firstInstall", 1); }).StartRun();
        var gm = run.Gm;
        for (int i = 0; i < 3; i++) gm.addScore();
        var seen = new List<string>();
        for (int f = 0; f < 80; f++)
        {
            run.Frames(1);
            // A name is noted only when it differs from the last one, so the list holds colour
            // changes, not frames. Eight entries within 80 frames mean a colour lasts about 11
            // frames at most.
            if (seen.Count == 0 || seen[^1] != gm.scorebox!.Material.Name) seen.Add(gm.scorebox!.Material.Name);
        }
        Assert.Equal(new[] { "score_white", "score_blue", "score_yellow", "score_red", "score_white", "score_blue", "score_yellow", "score_red" }, seen.Take(8));
        Assert.True(seen.Count >= 8);
        run.Rt.Time.TimeScale = 0;
        var before = gm.scorebox!.Material;
        run.Frames(30);
        // The same material object after 30 frames shows that the cycle runs on scaled time.
        Assert.Same(before, gm.scorebox.Material);
    }

    /// <summary>The count ends at a fixed right edge (115); the icon's centre sits 42 left of its first digit (41 wide, a "1" half that).</summary>
    [Theory]
    [InlineData(0, 32f)]
    [InlineData(9, 32f)]
    [InlineData(10, 11.5f)]
    [InlineData(999, -50f)]
    [InlineData(1000, -70.5f)]
    [InlineData(1111, -9f)]
    [InlineData(99999, -132f)]
    [InlineData(1000000, -193.5f)]
    public void The_gem_icon_moves_left_per_digit(int gems, float x)
    {
        // For 1000 the digits take 20.5 + 3 * 41 = 143.5, so the icon stands at 115 - 143.5 - 42 =
        // -70.5. For 1111 they take only 82, which gives -9.
        var run = new Level1Run(s => s.SetInt("Currency", gems));
        Assert.Equal(x, run.Gm.gem!.Transform.LocalPosition.X);
        Assert.Equal(966f, run.Gm.gem.Transform.LocalPosition.Y);
        Assert.Equal(gems.ToString(), run.Gm.currencyText!.Text);
    }

    [Fact]
    public void updateHighScore_only_raises_the_best()
    {
        var run = new Level1Run(s => s.SetInt("HighScore", 50));
        run.Frames(1);
        run.Gm.updateHighScore(40);
        Assert.Equal(50, run.Prefs.GetInt("HighScore"));
        // Raising the best must change three places together: the store, the manager's field and
        // the text on screen.
        run.Gm.updateHighScore(60);
        Assert.Equal(60, run.Prefs.GetInt("HighScore"));
        Assert.Equal(60, run.Gm.currentHighscore);
        Assert.Equal("60", run.Gm.highscore!.Text);
    }

    [Theory]
    [InlineData(true, 60f)]
    [InlineData(false, 100f)]
    public void The_apple_layout_moves_the_play_groups_down(bool apple, float y)
    {
        // A bare runtime with one manager and one group is enough, since the method is called
        // directly. With apple set, 100 - 40 gives 60; x must stay at 7 either way.
        var store = PreferenceStore.InMemory();
        ReturningPlayer.SetUp(store);
        var rt = new Runtime(store, 1);
        var gm = rt.CreateObject("GameManager").AddComponent<GameManager>();
        var group = rt.CreateObject("ScoreUI");
        group.Transform.LocalPosition = new(7f, 100f);
        gm.scoreUI = group;
        gm.apple = apple;
        gm.appleMinus = 40;
        gm.CheckAppleOrAndroid();
        Assert.Equal(new System.Numerics.Vector2(7f, y), group.Transform.LocalPosition);
    }

    [Fact]
    public void The_report_follows_the_run_from_menu_to_play()
    {
        var run = new Level1Run(s => s.SetInt("Currency", 12));
        run.Frames(1);
        Assert.Equal(new RunSnapshot("menu", 0, 3, 6, 12, World: 0), GameSetup.Snapshot(run.Rt));
        run.StartRun();
        Assert.Equal("play", GameSetup.Snapshot(run.Rt).State);
        // Time is stopped only for this check and set going again before lost is raised, so the
        // two states are not mixed.
        run.Rt.Time.TimeScale = 0;
        Assert.Equal("paused", GameSetup.Snapshot(run.Rt).State);
        run.Rt.Time.TimeScale = 1;
        run.Gm.lost = true;
        Assert.Equal("lost", GameSetup.Snapshot(run.Rt).State);
        // The lost flag is still up here, so the game-over screen must win over it in the report.
        run.Gm.gameOver!.SetActive(true);
        Assert.Equal("game-over", GameSetup.Snapshot(run.Rt).State);
    }
}
