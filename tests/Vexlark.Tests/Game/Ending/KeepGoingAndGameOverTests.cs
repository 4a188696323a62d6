/*
 * Follows a run from its last heart or building to the game-over panel. A loss first opens an
 * offer to keep going, which holds the action until a video result or a decline settles it; a
 * refusal, a boss fight or a second loss ends the run. GameOgre then plays a defeat or a victory
 * ending, and GameOgreScreen opens the panel, saves gems and best score and counts the gems up.
 * The tests set score, hearts and city health directly on a HeldRun, call the manager and step
 * time to the moments between those stages.
 */
using Vexlark.Engine;
using Vexlark.Game.Ads;
using Vexlark.Game.Run;

namespace Vexlark.Tests.Game.Ending;

public class KeepGoingAndGameOverTests
{
    [Fact]
    public void The_last_heart_opens_the_offer_and_holds_the_action()
    {
        var w = HeldRun.Make();
        w.HitUntilOffer();
        Assert.True(w.Gm.checkingKeep);
        Assert.True(w.Gm.pauseHighway);
        Assert.False(w.Gm.lost);
        // The last heart is not taken while the offer is open: the count stays at 1 though its
        // icon is already hidden. It drops to 0 only when the run ends.
        Assert.Equal(1, w.Gm.P1Life);
        // 0 means the hearts ran out; 1, in the next test, means the city fell.
        Assert.Equal(0, w.Gm.death_type);
        Assert.True(w.Prompt.ActiveSelf);
        Assert.False(w.Run.Scene.Panels.Play.PauseButtons.ActiveInHierarchy);   // nothing to pause under the offer
        Assert.False(w.HeartIcons[0].ActiveSelf);
        Assert.False(w.Pc.allowInput);
        Assert.True(w.Body.FreezeY);
        Assert.False(w.Maker.Enabled);
        Assert.True(w.EnemyBody.FreezeX);
        Assert.Equal(0, w.Gm.shield_moving);
        // The hold lasts however long the answer takes.
        w.Seconds(30);
        Assert.True(w.Body.FreezeY);
        Assert.True(w.Gm.checkingKeep);
    }

    [Fact]
    public void The_last_building_opens_the_offer_with_the_city_as_cause()
    {
        var w = HeldRun.Make();
        w.Gm.city_health = 1;
        w.Gm.hurtCity();
        Assert.True(w.Gm.checkingKeep);
        Assert.Equal(1, w.Gm.death_type);
        // As with the hearts, the count waits at 1 for the answer while the last building is
        // already hidden.
        Assert.Equal(1, w.Gm.city_health);
        Assert.False(w.Buildings[0].ActiveSelf);
    }

    [Fact]
    public void In_a_boss_fight_the_last_heart_ends_the_run_without_an_offer()
    {
        var w = HeldRun.Make();
        w.Gm.boss_instance = true;
        w.HitUntilOffer();
        Assert.False(w.Gm.checkingKeep);
        Assert.False(w.Prompt.ActiveSelf);
        Assert.True(w.Gm.lost);
        Assert.Equal(0, w.Gm.P1Life);
    }

    [Fact]
    public void A_watched_video_continues_with_full_hearts_and_buildings_then_the_next_loss_ends_the_run()
    {
        var w = HeldRun.Make();
        w.Gm.city_health = 2;
        // Hidden by hand, so that its return shows the buildings are switched on again and not
        // merely counted.
        w.Buildings[2].SetActive(false);
        w.HitUntilOffer();
        // KeepGoing on a video that is not ready only logs a message, so the loading has to finish
        // first.
        w.Rt.Until(() => w.Video.IsReady(w.Ads.mySurfacingId), "the video to load", dt: HeldRun.Dt);
        w.Gm.KeepGoing();
        Assert.True(w.Video.Showing);
        Assert.True(w.Video.overlay!.ActiveSelf);
        w.Rt.Until(() => !w.Video.Showing, "the video to end", dt: HeldRun.Dt);
        Assert.False(w.Ads.keep_going);
        Assert.False(w.Gm.checkingKeep);
        // This flag outlasts the offer and is why the loss at the end of the test gets no second
        // one.
        Assert.True(w.Gm.askedToKeepGoing);
        Assert.Equal(3, w.Gm.P1Life);
        Assert.Equal(6, w.Gm.city_health);
        Assert.All(w.HeartIcons, h => Assert.True(h.ActiveSelf));
        Assert.All(w.Buildings, b => Assert.True(b.ActiveSelf));
        Assert.False(w.Prompt.ActiveSelf);
        Assert.True(w.Run.Scene.Panels.Play.PauseButtons.ActiveInHierarchy);
        // The hold let go: input, movement, spawner and six seconds of protection with the bomb.
        Assert.True(w.Pc.allowInput);
        Assert.False(w.Body.FreezeY);
        Assert.True(w.Maker.Enabled);
        Assert.False(w.EnemyBody.FreezeX);
        Assert.True(w.Pc.power_up_star);
        Assert.True(w.Bomb.ActiveSelf);
        // Waits out the six seconds of protection; until then touches would cost no heart and the
        // next loop could use up its tries.
        w.Seconds(6.1f);
        Assert.False(w.Pc.power_up_star);

        w.HitUntilOffer();
        Assert.True(w.Gm.lost);
        Assert.False(w.Prompt.ActiveSelf);
        Assert.Equal(0, w.Gm.P1Life);
    }

    public static IEnumerable<object[]> Refusals() => new[]
    {
        new object[] { "skip" }, new object[] { "fail" }, new object[] { "decline" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_skipped_or_failed_video_or_a_decline_ends_the_run(string how)
    {
        // The best of 50 against a score of 10, with the first run already behind, makes this
        // ending a defeat.
        var w = HeldRun.Make(p => { p.SetInt("HighScore", 50); p.SetInt("firstInstall", 1); });
        w.Gm.score = 10;
        w.HitUntilOffer();
        w.Seconds(0.2f);
        switch (how)
        {
            case "skip":
                w.Gm.KeepGoing();
                // Lets the video get under way, so that Skip interrupts one that is showing.
                w.Frames(3);
                w.Video.Skip();
                break;
            case "fail":
                w.Video.failNext = true;
                w.Gm.KeepGoing();
                break;
            default:
                w.Gm.DeclineKeepGoing();
                break;
        }
        // The choice counts as made, with 0 for a refusal; all three ways must leave the same
        // state.
        Assert.True(w.Gm.KeepGoingChoiceMade);
        Assert.Equal(0, w.Gm.keepGoingChoice);
        Assert.True(w.Gm.lost);
        Assert.Equal(0, w.Gm.P1Life);
        Assert.False(w.Prompt.ActiveSelf);
        Assert.True(w.RedScreen.ActiveSelf);
        Assert.False(w.Pc.allowInput);
        // Gems are saved when the panel opens, which has not happened yet, so the score of 10 is
        // not in the store.
        Assert.Equal(0, w.Rt.Prefs.GetInt("Currency", 0));
    }

    [Fact]
    public void No_ready_video_logs_and_leaves_the_offer_open()
    {
        var w = HeldRun.Make();
        w.Video.available = false;
        w.HitUntilOffer();
        w.Gm.KeepGoing();
        Assert.Contains(VideoAdsManager.NotReadyMessage, w.Rt.Log.Lines);
        // A missing video is no answer: the offer stays open and the player can still try again or
        // decline.
        Assert.True(w.Gm.KeepGoingOpen);
        Assert.True(w.Prompt.ActiveSelf);
        Assert.False(w.Gm.lost);
    }

    [Fact]
    public void A_video_result_after_a_decline_cannot_bring_the_run_back()
    {
        var w = HeldRun.Make();
        w.HitUntilOffer();
        w.Seconds(0.2f);
        w.Gm.KeepGoing();
        // Declines while the video is still running, so two answers compete and the first must
        // stand.
        w.Gm.DeclineKeepGoing();
        w.Seconds(1.2f); // the video finishes after the decline
        Assert.True(w.Gm.lost);
        Assert.Equal(0, w.Gm.P1Life);
        Assert.Equal(0, w.Gm.keepGoingChoice);
        Assert.False(w.Pc.allowInput);
    }

    [Fact]
    public void An_offer_opened_during_a_hit_stop_keeps_the_character_and_enemies_held()
    {
        var w = HeldRun.Make();
        w.Touch("Enemy");
        // Five frames are 0.1 s, so the hit-stop is still running when the city falls.
        w.Frames(5);
        w.Gm.city_health = 1;
        w.Gm.hurtCity();
        // Long enough for the hit-stop to finish. Its ending normally gives back input and
        // movement, which must not happen under an open offer.
        w.Seconds(1f);
        Assert.True(w.Gm.KeepGoingOpen);
        Assert.False(w.Pc.allowInput);
        Assert.True(w.Body.FreezeY);
        Assert.False(w.Maker.Enabled);
        Assert.Equal(0, w.Gm.shield_moving);
    }

    [Theory]
    [InlineData(0, 0, 0, false, true)]   // the first run ever is a defeat
    [InlineData(10, 0, 0, false, true)]
    [InlineData(50, 50, 1, false, false)] // matching the best is a victory
    [InlineData(51, 50, 1, false, false)]
    [InlineData(49, 50, 1, false, true)]
    [InlineData(80, 50, 1, true, true)]  // a boss fight always ends in defeat
    public void Victory_needs_the_best_matched_outside_a_boss_fight_after_the_first_run(
        int score, int best, int firstInstall, bool boss, bool defeat)
    {
        // Checks the bare rule first, then the same case through GameOgre, so a failure shows
        // whether the rule or its use is wrong.
        Assert.Equal(defeat, GameManager.IsDefeat(score, best, boss, firstInstall));
        var w = HeldRun.Make(p => { p.SetInt("HighScore", best); p.SetInt("firstInstall", firstInstall); });
        w.Gm.score = score;
        w.Gm.boss_instance = boss;
        // The city is the cause here, so a defeat shows the yellow screen; a defeat by hearts
        // shows the red one, and a victory the blue one.
        w.Gm.city_health = 0;
        w.Gm.GameOgre(1);
        Assert.True(w.Gm.lost);
        Assert.Equal(defeat, w.YellowScreen.ActiveSelf);
        Assert.Equal(!defeat, w.BlueScreen.ActiveSelf);
    }

    [Fact]
    public void The_death_ending_lands_dies_and_opens_the_panel_once_with_the_gems_saved_once()
    {
        // A score of 20 under a best of 30 is a defeat, and the gems should go from 100 to 120.
        var w = HeldRun.Make(p => { p.SetInt("Currency", 100); p.SetInt("HighScore", 30); p.SetInt("firstInstall", 1); });
        w.Gm.score = 20;
        w.Gm.P1Life = 0;
        w.Gm.GameOgre(0);
        // The stages are checked at 1.9 s with the red screen up, at 3.4 s with the character
        // landed and dead, and at 4.0 s with the panel open.
        w.Seconds(1.9f);
        Assert.False(w.Panel.ActiveSelf);
        Assert.True(w.RedScreen.ActiveSelf);
        w.Seconds(1.5f);
        Assert.False(w.RedScreen.ActiveSelf);
        Assert.True(w.Pc.player_on_ground_endgame);
        Assert.True(w.Anim.GetBool("death"));
        w.Seconds(0.6f);
        Assert.True(w.Panel.ActiveSelf);
        Assert.Equal("20", w.FinalScore.Text);
        Assert.Equal(120, w.Rt.Prefs.GetInt("Currency", 0));
        Assert.Equal(30, w.Rt.Prefs.GetInt("HighScore", 0));

        // Calls both entry points again on a finished run. Paying out twice would give 140, and
        // the 5 s that follow are enough for a whole second ending to reach its panel.
        w.Gm.GameOgreScreen();
        w.Gm.GameOgre(0);
        w.Seconds(5);
        Assert.Equal(120, w.Rt.Prefs.GetInt("Currency", 0));
    }

    [Fact]
    public void The_victory_ending_runs_to_the_pose_post_poses_and_runs_on_to_the_end_post()
    {
        // A score of 8 over a best of 5, after the first run and outside a boss fight, is a
        // victory.
        var w = HeldRun.Make(p => { p.SetInt("HighScore", 5); p.SetInt("firstInstall", 1); });
        w.Gm.score = 8;
        w.Gm.city_health = 0;
        w.Gm.GameOgre(1);
        Assert.True(w.PosePost.ActiveSelf);
        // The checks fall at 2.2 s running, 2.7 s posing, 5.7 s with the pose over and its post
        // gone, 7.2 s at the end post and 8.2 s with the panel open. A change to one stage's
        // length moves all the later ones.
        w.Seconds(2.2f);
        Assert.True(w.Pc.victory_run);
        w.Seconds(0.5f);
        Assert.True(w.Pc.pose_collide);
        Assert.False(w.Pc.victory_run);
        Assert.True(w.Anim.GetBool("pose"));
        w.Seconds(3f);
        Assert.False(w.Anim.GetBool("pose"));
        // The post has to go, as it stands between the character and the end post.
        Assert.False(w.PosePost.ActiveSelf);
        Assert.False(w.BlueScreen.ActiveSelf);
        w.Seconds(1.5f);
        Assert.True(w.Pc.victory_lap);
        w.Seconds(1f);
        Assert.True(w.Panel.ActiveSelf);
        Assert.Equal(8, w.Rt.Prefs.GetInt("HighScore", 0));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 40, 40)]
    [InlineData(40, 0, 40)]
    [InlineData(40, 39, 40)]
    [InlineData(40, 40, 40)]
    [InlineData(40, 41, 41)]
    public void The_panel_adds_the_score_to_the_gems_and_keeps_the_greater_best(int best, int score, int bestAfter)
    {
        // With 7 gems and a score of 40 the store must hold 47. The best changes only for a
        // greater score: 41 replaces 40, while 39 and 40 leave it.
        var w = HeldRun.Make(p => { p.SetInt("Currency", 7); p.SetInt("HighScore", best); });
        w.Gm.score = score;
        w.Gm.GameOgreScreen();
        Assert.Equal(7 + score, w.Rt.Prefs.GetInt("Currency", 0));
        Assert.Equal(bestAfter, w.Rt.Prefs.GetInt("HighScore", 0));
        // Set even for a score of 0, so the next run is no longer judged as the first one.
        Assert.Equal(1, w.Rt.Prefs.GetInt("firstInstall", 0));
    }

    [Fact]
    public void The_count_up_shows_one_gem_per_step_and_the_stop_button_shows_the_total_at_once()
    {
        var w = HeldRun.Make(p => p.SetInt("Currency", 5));
        w.Gm.score = 40;
        w.Gm.GameOgreScreen();
        // The label starts from the old total and climbs to 5 + 40 = 45.
        Assert.Equal("5", w.Gems.Text);
        // The count begins after a lead of 0.5 s, so the stop button is still hidden at 0.4 s and
        // visible at 0.6 s.
        w.Seconds(0.4f);
        Assert.False(w.Stop.ActiveSelf);
        w.Seconds(0.2f);
        Assert.True(w.Stop.ActiveSelf);
        w.Seconds(0.5f); // 0.6 s after the lead: about 20 gems
        int shown = int.Parse(w.Gems.Text);
        Assert.InRange(shown, 5 + 18, 5 + 22);
        // The two labels always share out the same 45: with 25 shown, the other reads "+ 20".
        Assert.Equal("+ " + (45 - shown), w.Plus.Text);
        w.Gm.stopCount();
        Assert.Equal("45", w.Gems.Text);
        Assert.Equal("", w.Plus.Text);
        Assert.False(w.Stop.ActiveSelf);
        // The remaining gems would have taken less than this, so a count still running would have
        // changed the labels by now.
        w.Seconds(2f);
        Assert.Equal("45", w.Gems.Text);
        Assert.Equal(45, w.Rt.Prefs.GetInt("Currency", 0));

        var full = HeldRun.Make(p => p.SetInt("Currency", 5));
        full.Gm.score = 40;
        full.Gm.GameOgreScreen();
        // The lead, one step for each of the 40 gems, and 0.1 s to spare.
        full.Seconds(0.5f + 40 * GameManager.GemCountStep + 0.1f);
        Assert.Equal("45", full.Gems.Text);
        Assert.Equal("", full.Plus.Text);
        Assert.False(full.Stop.ActiveSelf);   // the count is over: nothing left to skip

        var none = HeldRun.Make();
        none.Gm.score = 0;
        // Leftover text, so that an empty label shows it was cleared and not just never written.
        none.Plus.Text = "old";
        none.Gm.GameOgreScreen();
        none.Seconds(0.6f);
        Assert.Equal("", none.Plus.Text);
        Assert.False(none.Stop.ActiveSelf);   // no gems to count: the skip button never shows
    }

    [Fact]
    public void The_plain_game_over_marks_the_end_without_saving()
    {
        var w = HeldRun.Make(p => p.SetInt("HighScore", 3));
        w.Gm.score = 9;
        // With hearts left and gameovers unset, the call must not end the run.
        w.Gm.GameOver();
        Assert.False(w.Gm.lost);
        w.Gm.gameovers = true;
        w.Gm.P1Life = 0;
        w.Gm.GameOver();
        Assert.True(w.Gm.lost);
        Assert.True(w.Pc.endgame);
        Assert.True(w.Pc.victory);
        Assert.True(w.Gm.playerdeath);
        // This way of ending opens no panel, and so the best stays at 3 although the score is 9.
        Assert.False(w.Panel.ActiveSelf);
        Assert.Equal(3, w.Rt.Prefs.GetInt("HighScore", 0));
    }
}
