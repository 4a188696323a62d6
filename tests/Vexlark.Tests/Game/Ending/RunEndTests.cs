using Vexlark.Engine;
using Vexlark.Game.Enemies;
using Vexlark.Game.Run;
using Vexlark.Tests.Game.Core;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Tests.Game.Ending;

/// <summary>Hits, the keep-going offer, pause and the end of a run on the real "Level1", for a returning player.</summary>
public class RunEndTests
{
    private static Level1Run Run(int gems = 5, int best = 100) => new Level1Run(s =>
    {
        ReturningPlayer.SetUp(s);
        s.SetInt("Currency", gems);
        s.SetInt("HighScore", best); // above 14: the spawner runs from the start
    }).StartRun();

    /// <summary>An alien touching the character, as the contact delivers it.</summary>
    private static void Hit(Level1Run run)
    {
        var alien = run.Rt.CreateObject("TestAlien");
        alien.Tag = "Enemy";
        run.Player.OnTriggerEnter(alien.AddComponent<BoxCollider2D>());
    }

    private static void HitAndWaitOutTheStop(Level1Run run)
    {
        Hit(run);
        run.Until(() => run.Player.allowInput, "the hit-stop to end");
    }

    [Fact]
    public void After_a_hit_the_character_stays_invincible_for_the_scenes_time_after_the_hit_stop()
    {
        var run = Run();
        HitAndWaitOutTheStop(run);
        Assert.Equal(T.HeartsAtStart - 1, run.Gm.P1Life);
        float hitAt = run.Rt.Time.TimeSeconds - 0.5f;

        // Play has resumed, but a second alien within the invincibility costs nothing.
        run.Frames(6);
        Hit(run);
        Assert.Equal(T.HeartsAtStart - 1, run.Gm.P1Life);

        run.Until(() => run.Player.invinceCounter <= 0, "the invincibility to run out");
        Assert.InRange(run.Rt.Time.TimeSeconds - hitAt, T.HitInvincibleSeconds - 0.1f, T.HitInvincibleSeconds + 0.6f);
        Hit(run);
        Assert.Equal(T.HeartsAtStart - 2, run.Gm.P1Life);
    }

    [Fact]
    public void A_lost_run_scores_nothing_more_and_pays_the_score_that_ended_it()
    {
        var run = Run(gems: 5, best: 100);
        var gm = run.Gm;
        var maker = run.Rt.FindObjectOfType<EnemyMaker>()!;
        gm.score = 3;
        gm.askedToKeepGoing = true; // the offer was used: the last heart ends the run
        gm.P1Life = 1;
        Hit(run);
        Assert.True(gm.lost);

        // The falling character still meets frozen aliens; each one dies but scores nothing.
        var alien = maker.Pool(EnemyMaker.Green)[0];
        alien.Transform.Position = run.Player.Transform.Position;
        alien.SetActive(true);
        run.Frames(1);
        alien.GetComponent<Enemy>()!.OnTriggerEnter(run.Player.GetComponent<BoxCollider2D>()!);
        Assert.Equal(3, gm.score);

        run.Until(() => gm.RunState() == "game-over", "the game-over panel", maxSeconds: 20f);
        Assert.Equal(3, gm.score);
        Assert.Equal(5 + 3, run.Prefs.GetInt("Currency", 0));
        Assert.Equal(100, run.Prefs.GetInt("HighScore", 0));
    }

    [Fact]
    public void Pause_does_nothing_while_the_keep_going_offer_is_open()
    {
        var run = Run();
        run.Gm.P1Life = 1;
        Hit(run);
        Assert.Equal("keep-going", run.Gm.RunState());
        var camera = run.Rt.MainCamera!;
        Assert.True(camera.Hdr);

        var pause = run.Rt.FindObjectOfType<PauseScript>()!;
        pause.pauseGame(); // the pause button's click
        run.Rt.Input.QueueBack(); // and the pause key
        run.Frames(2);
        Assert.False(pause.isPaused);
        Assert.False(run.Named("PausePanel").ActiveSelf);
        Assert.Equal("keep-going", run.Gm.RunState());
        Assert.True(camera.Hdr); // the offer keeps its glow
        Assert.True(run.Named("KeepGoingButton").ActiveInHierarchy);
    }

    [Fact]
    public void The_city_does_not_rebuild_while_the_game_is_paused()
    {
        var run = Run();
        var gm = run.Gm;
        gm.hurtCity();
        Assert.Equal(T.BuildingsAtStart - 1, gm.city_health);
        run.Press("PauseButton");
        Assert.Equal("paused", gm.RunState());

        run.Frames((int)(3 * T.CityRebuildSeconds * 60));
        Assert.Equal(T.BuildingsAtStart - 1, gm.city_health);

        run.Press("ContinueButton");
        float resumedAt = run.Rt.Time.TimeSeconds;
        run.Until(() => gm.city_health == T.BuildingsAtStart, "the building to stand again", maxSeconds: 2 * T.CityRebuildSeconds);
        Assert.InRange(run.Rt.Time.TimeSeconds - resumedAt, 0f, T.CityRebuildSeconds + 0.1f);
    }
}
