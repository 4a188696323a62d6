using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Enemies;
using Vexlark.Game.Run;
using Vexlark.Tests.Game.Core;
using Vexlark.Tests.Game.Ending;
using Vexlark.Tests.Game.Enemies;
using Xunit;

namespace Vexlark.Tests.Game.Frontend;

/// <summary>The screen stack on the real scene: presses in an odd order, the back key, what the run's end closes, what the stack holds.</summary>
public class ScreenStackTests
{
    /// <summary>Plays a script's "F press NAME" lines on the real scene to frame <paramref name="until"/>.</summary>
    private static Level1Run Play(string script, int until, Action<PreferenceStore>? prefs = null)
    {
        var run = new Level1Run(prefs);
        var steps = Vexlark.InputScript.Parse(script.Replace(';', '\n'));
        while (run.Rt.Time.FrameCount < until)
        {
            steps.Apply(run.Rt);
            run.Frames(1);
        }
        return run;
    }

    public static TheoryData<string, int, int, int, string, string?> Sequences => new()
    {
        // A menu button pressed while Play's start runs: the run starts alone, no screen over it.
        { "40 press PlayButton;55 press ShopButton", 20, 0, 200, "play", null },
        // ... and the equip screen cannot take the bonus off again: one heart more, paid once.
        { "40 press PlayButton;55 press EquipButton;75 press EquipHeartButton", 20, 1, 200, "play", null },
        // A second screen while the first one's press plays: only the first opens.
        { "40 press SkinsButton;55 press EquipButton", 0, 0, 200, "menu", "skins" },
        // A back press cut short by the first: nothing happens later, when the leaderboard shows again.
        { "40 press TrophyButton;100 press TrophyBackButton;103 press TrophyBackButton;150 press TrophyButton", 0, 0, 300, "menu", "trophy" },
        // A second Skins press during the first's: the skins screen does not open again after its back.
        { "40 press SkinsButton;62 press SkinsButton;120 press SkinsBackButton", 0, 0, 300, "menu", "main" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Presses_in_a_hurry_end_where_the_first_press_leads(string script, int highScore, int bonusHearts, int until, string state, string? screen)
    {
        var run = Play(script, until, p =>
        {
            p.SetInt(SaveKeys.HighScore, highScore);
            p.SetInt(SaveKeys.BonusHeart, bonusHearts);
        });
        Assert.Equal(state, run.Gm.RunState());
        Assert.Equal(screen, run.Start.ScreenShowing());
        // No two screens are live: every button that takes a press lies under the one on top.
        var top = run.Scene.Hub.Screens.Top;
        foreach (var name in Vexlark.Report.ActiveButtons(run.Rt))
            Assert.True(top == null || Under(run.Named(name), top.Inside?.Root ?? top.Root), $"{name} is live beside '{top?.Name}'");
        Assert.Equal(bonusHearts, run.Prefs.GetInt(SaveKeys.BonusHeart));
        // The bonus was never equipped: the run has its plain hearts, and the bonus is still stored.
        if (state == "play") Assert.Equal(Vexlark.Game.Scenes.Level1Tuning.HeartsAtStart, run.Gm.P1Life);
        Assert.Equal(0, run.Rt.ExceptionCount);
    }

    private static bool Under(GameObject go, GameObject root)
    {
        for (var g = go; g != null; g = g.Parent)
            if (g == root) return true;
        return false;
    }

    [Fact]
    public void The_back_key_over_a_free_gems_video_does_nothing_and_the_watched_video_pays()
    {
        var run = new Level1Run(p => p.SetInt(SaveKeys.Currency, 10)).MenuReady();
        run.Press("GemsButton");
        var ad = run.Scene.FreeGems.GemAds;
        run.Until(() => ad.rewardedAd!.IsLoaded(), "a gem video to load");
        run.Press("WatchGemsButton");
        var video = run.Scene.Endings.Video;
        Assert.True(video.Showing);
        for (int i = 0; i < 3; i++)
        {
            run.Rt.Input.QueueBack();
            run.Frames(10);
        }
        Assert.True(video.Showing);
        Assert.Equal("gems", run.Start.ScreenShowing());
        run.Until(() => !video.Showing, "the video to end by itself", 15f);
        Assert.Equal(10 + Vexlark.Game.Scenes.Level1Tuning.FreeGemsPerVideo, run.Prefs.GetInt(SaveKeys.Currency));
        Assert.Equal(1, run.Prefs.GetInt(SaveKeys.AdCooldown));
        Assert.Equal("gems", run.Start.ScreenShowing());
    }

    /// <summary>A run at the boss screen: the pickup was touched and the screen is up.</summary>
    private static HeldRun AtTheBossScreen()
    {
        var w = HeldRun.Make(p => p.SetInt(SaveKeys.BossBeaten, 1));
        w.Gm.bossOptional = true;
        w.Gm.BossScreen();
        w.Frames(1);
        Assert.Equal("boss-offer", w.Gm.RunState());
        return w;
    }

    private static bool BossButtonsLive(HeldRun w) =>
        Vexlark.Report.ActiveButtons(w.Rt).Any(b => b.StartsWith("Boss"));

    [Fact]
    public void The_boss_screen_holds_the_run_and_takes_no_tap_for_the_field()
    {
        var w = AtTheBossScreen();
        var alien = w.EnemyBody.GameObject;
        alien.Transform.Position = new Vector2(1f, 0f);
        alien.GetComponent<Enemy>()!.speed = 2f;
        float heroY = w.Pc.Transform.Position.Y;
        for (int i = 0; i < 30; i++)
        {
            w.Rt.Input.QueueTap(new Vector2(0f, 465f));   // on the screen's title
            w.Rt.Input.QueueKeyTap();
            w.Frames(2);
        }
        Assert.Equal(new Vector2(1f, 0f), alien.Transform.Position);
        Assert.Equal(heroY, w.Pc.Transform.Position.Y);
        Assert.True(BossButtonsLive(w));

        w.Rt.Input.QueueBack();   // "not now"
        w.Frames(1);
        Assert.Equal("play", w.Gm.RunState());
        w.Frames(10);
        Assert.True(alien.Transform.Position.X < 1f, "the alien moves on once the screen is gone");
    }

    [Fact]
    public void The_keep_going_offer_and_the_game_over_panel_close_the_boss_screen()
    {
        var w = AtTheBossScreen();
        w.Gm.OpenKeepGoing(0);
        w.Frames(1);
        Assert.Equal("keep-going", w.Gm.RunState());
        Assert.False(w.Run.Scene.Boss.Screen.ActiveInHierarchy);
        Assert.False(BossButtonsLive(w));
        Assert.Equal(1f, w.Rt.Time.TimeScale);

        w.Run.UntilLive("DeclineKeepGoingButton");
        w.Run.Press("DeclineKeepGoingButton");
        w.Rt.Until(() => w.Gm.RunState() == "game-over", "the game-over panel", 15f, HeldRun.Dt);
        Assert.False(BossButtonsLive(w));
        Assert.Contains("RestartButton", Vexlark.Report.ActiveButtons(w.Rt));
        Assert.False(w.Run.Scene.Panels.Play.PauseButtons.ActiveInHierarchy);
    }

    [Fact]
    public void The_run_ending_under_the_boss_screen_closes_it()
    {
        var w = AtTheBossScreen();
        w.Gm.P1Life = 0;
        w.Gm.GameOgre(0);
        Assert.False(w.Run.Scene.Boss.Screen.ActiveInHierarchy);
        Assert.Equal(1f, w.Rt.Time.TimeScale);
        Assert.Equal("lost", w.Gm.RunState());
    }

    private static int AliensOut(EnemyMaker maker)
    {
        int n = 0;
        for (int kind = 0; kind < 3; kind++) n += LevelFixture.ActiveCount(maker.Pool(kind));
        return n;
    }

    [Fact]
    public void No_alien_is_made_under_the_keep_going_offer_even_when_a_declined_boss_calls_the_spawner_back()
    {
        var w = AtTheBossScreen();
        w.Gm.DeclineBoss();            // the spawner comes back two seconds later...
        w.Gm.OpenKeepGoing(0);          // ...under the offer
        int before = AliensOut(w.Maker);
        w.Seconds(4f);
        Assert.True(w.Maker.Enabled, "the decline's wait switched the spawner on");
        Assert.Equal(before, AliensOut(w.Maker));
    }

    [Fact]
    public void The_city_does_not_rebuild_under_the_game_over_panel()
    {
        var w = HeldRun.Make();
        w.Gm.hurtCity();
        int city = w.Gm.city_health;
        w.HitUntilOffer();
        w.Run.UntilLive("DeclineKeepGoingButton");
        w.Run.Press("DeclineKeepGoingButton");
        w.Rt.Until(() => w.Gm.RunState() == "game-over", "the game-over panel", 15f, HeldRun.Dt);
        w.Seconds(w.Gm.city_rate + 1f);
        Assert.Equal(city, w.Gm.city_health);
    }

    [Fact]
    public void Mashing_the_screen_centre_through_a_lost_run_never_starts_a_video()
    {
        var w = HeldRun.Make();
        w.Rt.Until(() => w.Video.IsReady("rewardedVideo"), "a video to be ready", 5f, HeldRun.Dt);
        w.HitUntilOffer();
        // Eight taps a second on the middle of the screen, as a player still hopping would, for five seconds.
        for (int i = 0; i < 250; i++)
        {
            if (i % 6 == 0) w.Rt.Input.QueueTap(i % 12 == 0 ? Vector2.Zero : new Vector2(0f, -300f));
            w.Frames(1);
        }
        Assert.Equal("keep-going", w.Gm.RunState());
        Assert.Equal(0, w.Video.ShowCount);
    }

    [Fact]
    public void The_keep_going_offer_takes_no_press_at_first_and_opens_with_nothing_focused()
    {
        var w = HeldRun.Make();
        w.Rt.Until(() => w.Video.IsReady("rewardedVideo"), "a video to be ready", 5f, HeldRun.Dt);
        // A player who steered the menu by keys: the focus would follow to the next screen's first button.
        var focus = new FocusNavigator(w.Rt);
        focus.Move(+1);
        Assert.NotNull(focus.Focused);
        w.Gm.P1Life = 1;
        w.Touch("Enemy");
        w.Rt.Until(() => w.Gm.KeepGoingOpen, "the offer", 2f, HeldRun.Dt);
        Assert.Null(focus.Focused);

        double opened = w.Rt.Time.RealTimeExact;
        w.Run.Press("KeepGoingButton");
        Assert.Equal(0, w.Video.ShowCount);
        Assert.Contains(w.Rt.Log.Lines, l => l.StartsWith("Press ignored: 'KeepGoingButton' came in the first moments"));
        w.Run.UntilLive("KeepGoingButton");
        Assert.InRange(w.Rt.Time.RealTimeExact - opened, Vexlark.Game.Scenes.Level1Tuning.KeepGoingDeafSeconds - 0.1, 1.0);
        w.Run.Press("KeepGoingButton");
        Assert.Equal(1, w.Video.ShowCount);
    }

    [Fact]
    public void The_boss_pickup_pulses_and_hints_what_it_is_the_first_time_only()
    {
        var w = HeldRun.Make(p => p.SetInt(SaveKeys.BossBeaten, 1));
        var pickup = w.Run.Scene.Boss.Pickup;
        var hint = w.Run.Named("BossPickupHint");
        var badge = pickup.GetComponent<SpriteRenderer>()!;
        pickup.SetActive(true);
        var sizes = new HashSet<float>();
        for (int i = 0; i < 20; i++) { w.Frames(1); sizes.Add(badge.DrawSize.X); }
        Assert.True(sizes.Count > 5, "the badge pulses");
        Assert.True(hint.ActiveInHierarchy);
        Assert.Equal(1, w.Rt.Prefs.GetInt(SaveKeys.BossOfferHintSeen));
        pickup.SetActive(false);
        Assert.False(hint.ActiveInHierarchy);
        pickup.SetActive(true);
        w.Frames(1);
        Assert.False(hint.ActiveInHierarchy);
    }
}
