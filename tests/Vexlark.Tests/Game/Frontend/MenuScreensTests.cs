/*
 * Drives the main menu on the real scene by button name and back key, and checks which screen
 * shows, what it displays and what it saves. Menu builds a run with optional saved values and
 * brings it to the ready menu; Press then acts, and WaitFor steps frames until the expected state
 * is there. Screen gives the name of the showing screen, while Report reads the same state from
 * the JSON report. The gem tests also replace the runtime's clock or write preferences directly,
 * to see what the screens pick up.
 */
using System.Globalization;
using System.Text.Json;
using Vexlark.Engine;
using Vexlark.Game.Economy;
using Vexlark.Tests.Game.Core;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Tests.Game.Frontend;

public class MenuScreensTests
{
    /// <summary>Steps the scene until the condition holds, at most a few seconds of frames.</summary>
    private static void WaitFor(Level1Run run, Func<bool> condition, float maxSeconds = 10f) =>
        run.Until(condition, "the menu to get there", maxSeconds);

    /// <summary>
    /// Gives "main" on the bare menu and null once a run is in play or paused.
    /// </summary>
    private static string? Screen(Level1Run run) => run.Start.ScreenShowing();

    /// <summary>The report the hosts write, read back.</summary>
    private static JsonElement Report(Level1Run run)
    {
        // The report is a snapshot, so a test must call this again after each change; Clone lets
        // the element be used independently of its JsonDocument.
        using var stream = new MemoryStream();
        Vexlark.Report.Write(run.Rt, stream);
        return JsonDocument.Parse(stream.ToArray()).RootElement.Clone();
    }

    /// <summary>Opens the menu: the start-up wait over, every screen button awake.</summary>
    private static Level1Run Menu(Action<PreferenceStore>? prefs = null)
    {
        // The callback goes to the constructor, so the saved values are handed over before the
        // menu is made ready.
        return new Level1Run(prefs).MenuReady();
    }

    /// <summary>
    /// Each case goes in and out twice, first by the screen's back button and then by the back key,
    /// so a screen that opens or closes properly only once fails.
    /// </summary>
    [Theory]
    [InlineData("SkinsButton", "skins", "SkinsBackButton")]
    [InlineData("TrophyButton", "trophy", "TrophyBackButton")]
    [InlineData("LoginButton", "login", "LoginBackButton")]
    [InlineData("GemsButton", "gems", "GemsBackButton")]
    [InlineData("ShopButton", "shop", "ShopBackButton")]
    [InlineData("EquipButton", "equip", "EquipBackButton")]
    [InlineData("SettingsButton", "settings", "SettingsBackButton")]
    public void Every_menu_button_opens_its_screen_and_its_back_button_returns(string open, string screen, string back)
    {
        var run = Menu();
        Assert.Equal("main", Screen(run));
        var report = Report(run);
        Assert.Equal("menu", report.GetProperty("state").GetString());
        Assert.Equal("main", report.GetProperty("screen").GetString());
        var buttons = report.GetProperty("buttons").EnumerateArray().Select(b => b.GetString()).ToList();
        foreach (var name in new[] { "SkinsButton", "TrophyButton", "GemsButton", "ShopButton", "EquipButton", "LoginButton" })
            Assert.Contains(name, buttons);

        run.Press(open);
        WaitFor(run, () => Screen(run) == screen);
        report = Report(run);
        Assert.Equal("menu", report.GetProperty("state").GetString());
        Assert.Equal(screen, report.GetProperty("screen").GetString());
        // The main menu's buttons must be inactive, not merely covered, while another screen is
        // up.
        Assert.False(run.Named("PlayButton").ActiveInHierarchy);

        run.Press(back);
        WaitFor(run, () => Screen(run) == "main");
        Assert.True(run.Named("PlayButton").ActiveInHierarchy);
        Assert.True(run.Named(open).ActiveInHierarchy);
        // The way in works again after the way back.
        run.Press(open);
        WaitFor(run, () => Screen(run) == screen);
        // And the back key (Esc) is a way back too.
        run.Rt.Input.QueueBack();
        WaitFor(run, () => Screen(run) == "main");
        // Checked last so that it covers the whole route, both ways in and both ways out.
        Assert.Equal(0, run.Rt.ExceptionCount);
    }

    /// <summary>
    /// One back press undoes one level: the first closes the worlds window and leaves the skins
    /// screen up with its main window, and the second returns to the menu.
    /// </summary>
    [Fact]
    public void The_back_key_closes_a_window_of_the_skins_screen_before_the_screen()
    {
        var run = Menu();
        run.Press("SkinsButton");
        WaitFor(run, () => Screen(run) == "skins");
        run.Press("WorldsWindowButton");
        WaitFor(run, () => run.Named("WorldsWindow").ActiveInHierarchy);
        run.Rt.Input.QueueBack();
        WaitFor(run, () => !run.Named("WorldsWindow").ActiveInHierarchy);
        Assert.Equal("skins", Screen(run));
        Assert.True(run.Named("SkinsMainWindow").ActiveInHierarchy);
        run.Rt.Input.QueueBack();
        WaitFor(run, () => Screen(run) == "main");
    }

    [Fact]
    public void In_play_the_back_key_pauses_and_the_menu_screens_stay_shut()
    {
        var run = Menu();
        run.Press("PlayButton");
        // Play has to be reached before the key is queued, because on the menu screens the same
        // key means "go back" and not "pause".
        WaitFor(run, () => run.Gm.RunState() == "play");
        run.Rt.Input.QueueBack();
        WaitFor(run, () => run.Gm.RunState() == "paused");
        Assert.Null(Screen(run));
        // The same key resumes a paused run, so two presses bring it back to play.
        run.Rt.Input.QueueBack();
        WaitFor(run, () => run.Gm.RunState() == "play");
    }

    [Fact]
    public void The_login_screen_leads_to_the_leaderboard_and_the_profile_shows_the_player()
    {
        var run = Menu(p =>
        {
            p.SetString("PlayerID", "bcdF9Zk2");
            p.SetInt("HighScore", 0);
        });
        run.Press("LoginButton");
        Assert.Equal("Player ID: bcdF9Zk2", run.Scene.Screens.LoginProfile.pid!.Text);
        Assert.Equal("Best: 0", run.Scene.Screens.LoginProfile.highscore!.Text);
        run.Press("LoginMenuButton");
        // The login screen hands over directly to the leaderboard, whose own back button then
        // leads to the main menu and not to the login screen.
        Assert.Equal("trophy", Screen(run));
        Assert.Equal("Player ID: bcdF9Zk2", run.Scene.Screens.TrophyProfile.pid!.Text);
        run.Press("TrophyBackButton");
        WaitFor(run, () => Screen(run) == "main");
        Assert.True(run.Start.trophyBool);
    }

    /// <summary>
    /// The four flags stand in the order blue, red, yellow, purple, and exactly one is expected to
    /// be set: red for skins and equipment, yellow for the trophies, purple for the gems, and blue
    /// back on the menu.
    /// </summary>
    [Theory]
    [InlineData("SkinsButton", "SkinsBackButton", false, true, false, false)]
    [InlineData("EquipButton", "EquipBackButton", false, true, false, false)]
    [InlineData("TrophyButton", "TrophyBackButton", false, false, true, false)]
    [InlineData("GemsButton", "GemsBackButton", false, false, false, true)]
    public void Each_screen_tints_the_menu_glow_and_leaving_it_brings_the_menu_tint_back(string open, string back, bool blue, bool red, bool yellow, bool purple)
    {
        var run = Menu();
        var tint = run.Scene.Screens.ScreenTint;
        run.Press(open);
        WaitFor(run, () => Screen(run) != "main");
        Assert.Equal((blue, red, yellow, purple), (tint.bluep, tint.redp, tint.yellowp, tint.purpp));
        // The flags change with the screen, but the renderer's material is compared only after one
        // more frame, which gives the tint time to apply its pick.
        run.Frames(1);
        Assert.Same(tint.Picked, tint.GetComponent<SpriteRenderer>()!.Material);
        run.Press(back);
        WaitFor(run, () => Screen(run) == "main");
        run.Frames(1);
        Assert.Equal((true, false, false, false), (tint.bluep, tint.redp, tint.yellowp, tint.purpp));
        Assert.Same(tint.blue, tint.GetComponent<SpriteRenderer>()!.Material);
    }

    [Fact]
    public void The_shop_leaves_every_tint_flag_alone_and_keeps_its_count_up_to_date()
    {
        var run = Menu(p => p.SetInt("Currency", 11));
        var tint = run.Scene.Screens.ScreenTint;
        // Taken before the shop opens and compared after it closes, so the test holds whichever
        // flags were set at the start.
        var before = (tint.bluep, tint.redp, tint.yellowp, tint.purpp);
        run.Press("ShopButton");
        var bar = run.Scene.Screens.ShopGems;
        Assert.Equal("11", bar.Count.Text);
        // The gem icon makes room for the number: two digits put it at 496, and the four digits of
        // 1101 move it 96 further left, to 400.
        Assert.Equal(496f, bar.Gem.Transform.LocalPosition.X);
        // Written straight to the preferences with no purchase, so the bar has to notice the new
        // value by itself on the next frame.
        run.Prefs.SetInt("Currency", 1101);
        run.Frames(1);
        Assert.Equal("1101", bar.Count.Text);
        Assert.Equal(400f, bar.Gem.Transform.LocalPosition.X);
        run.Press("ShopBackButton");
        Assert.Equal(before, (tint.bluep, tint.redp, tint.yellowp, tint.purpp));
        Assert.False(bar.Bar.ActiveSelf);
    }

    [Theory]
    [InlineData("SkinsButton", "SkinsBackButton")]
    [InlineData("GemsButton", "GemsBackButton")]
    [InlineData("ShopButton", "ShopBackButton")]
    public void A_screen_shows_its_gem_bar_by_the_display_rule_and_hides_it_on_leaving(string open, string back)
    {
        var run = Menu(p => p.SetInt("Currency", 1101));
        var bar = open switch
        {
            "SkinsButton" => run.Scene.Screens.SkinsGems,
            "GemsButton" => run.Scene.Screens.GemsGems,
            _ => run.Scene.Screens.ShopGems,
        };
        // The bar's own flag is checked here and at the end, not its state in the hierarchy, which
        // would be false anyway under a hidden screen.
        Assert.False(bar.Bar.ActiveSelf);
        run.Press(open);
        // (the skins screen's manager reads the count on its first frame, one frame after it shows the bar)
        WaitFor(run, () => bar.Bar.ActiveInHierarchy && bar.Count.Text == "1101");
        Assert.Equal(400f, bar.Gem.Transform.LocalPosition.X);
        run.Press(back);
        WaitFor(run, () => Screen(run) == "main");
        Assert.False(bar.Bar.ActiveSelf);
    }

    [Fact]
    public void Watching_the_gem_video_to_the_end_pays_the_reward_starts_the_rest_and_saves_the_moment()
    {
        var run = Menu(p => p.SetInt("Currency", 20));
        var now = new DateTime(2026, 12, 24, 9, 30, 5);
        // The lambda captures the variable and not its value, so assigning to now later in the
        // test moves the game's clock.
        run.Rt.LocalNow = () => now;
        run.Press("GemsButton");
        Assert.Equal("20", run.Scene.Screens.GemsGems.Count.Text);
        Assert.Equal(T.FreeGemsPerVideo.ToString(CultureInfo.InvariantCulture), run.Scene.FreeGems.Gems.adRewardText!.Text);
        var ad = run.Scene.FreeGems.GemAds;
        // The video must have loaded before the button is pressed; loading takes frames, not just
        // the opening of the screen.
        WaitFor(run, () => ad.rewardedAd!.IsLoaded());
        run.Press("WatchGemsButton");
        Assert.True(run.Scene.Endings.Video.Showing);
        // Allowed longer than the default ten seconds, since the video is left to run to its end.
        WaitFor(run, () => !run.Scene.Endings.Video.Showing, maxSeconds: 12f);

        Assert.Equal(20 + T.FreeGemsPerVideo, run.Prefs.GetInt("Currency"));
        Assert.Equal(1, run.Prefs.GetInt("rewardAdCooldown"));
        // The moment is saved month first with a twelve-hour clock, so 9:30:05 on 24 December
        // becomes this text.
        Assert.Equal("12/24/2026 9:30:05 AM", run.Prefs.GetString("savedtime"));
        Assert.False(run.Named("WatchGemsButton").ActiveInHierarchy);
        Assert.True(run.Scene.FreeGems.AdWait.ActiveInHierarchy);
        now = now.AddSeconds(1);
        run.Frames(1);
        // One second into the rest, the clock shows one whole minute less than the full wait, and
        // 59 seconds.
        Assert.Equal($"{T.FreeGemsWaitMinutes - 1}:59", run.Scene.FreeGems.Gems.clock!.Text);
        Assert.Equal((20 + T.FreeGemsPerVideo).ToString(CultureInfo.InvariantCulture), run.Scene.Screens.GemsGems.Count.Text);

        // The next video waits out the rest: the offer returns when it is over.
        now = now.AddMinutes(T.FreeGemsWaitMinutes);
        // The clock now stands one second past the full wait, and a single frame is enough for the
        // screen to bring the offer back and clear the cooldown.
        run.Frames(1);
        Assert.True(run.Named("WatchGemsButton").ActiveInHierarchy);
        Assert.Equal(0, run.Prefs.GetInt("rewardAdCooldown"));
    }

    [Fact]
    public void Skipping_the_gem_video_pays_nothing_and_starts_no_rest()
    {
        var run = Menu(p => p.SetInt("Currency", 20));
        run.Press("GemsButton");
        WaitFor(run, () => run.Scene.FreeGems.GemAds.rewardedAd!.IsLoaded());
        run.Press("WatchGemsButton");
        // Skipping closes the video at once, with no wait, and none of the three saved values
        // below may change.
        run.Press("VideoSkipButton");
        Assert.False(run.Scene.Endings.Video.Showing);
        Assert.Equal(20, run.Prefs.GetInt("Currency"));
        Assert.Equal(0, run.Prefs.GetInt("rewardAdCooldown"));
        // The fallback text comes back only if no moment was saved.
        Assert.Equal("none", run.Prefs.GetString("savedtime", "none"));
    }

    /// <summary>
    /// Starting from 3 gems, one reward gives 1003, and a second press that still counted would
    /// give 2003. The saved "rated" mark also keeps the button hidden when the screen is opened
    /// again.
    /// </summary>
    [Fact]
    public void Pressing_the_rate_button_twice_pays_a_thousand_once()
    {
        var run = Menu(p => p.SetInt("Currency", 3));
        run.Press("GemsButton");
        run.Press("RateButton");
        run.Press("RateButton");
        Assert.Equal(1003, run.Prefs.GetInt("Currency"));
        Assert.Equal(1, run.Prefs.GetInt("rated"));
        Assert.Equal("1003", run.Scene.Screens.GemsGems.Count.Text);
        Assert.False(run.Named("RateButton").ActiveSelf);
        // The press pays without the log showing any address being opened.
        Assert.DoesNotContain(run.Rt.Log.Lines, l => l.StartsWith("Open URL"));
        // Leaving hides the screen's counter; coming back shows it, without the rate button.
        run.Press("GemsBackButton");
        Assert.False(run.Scene.Screens.GemsGems.Bar.ActiveSelf);
        run.Press("GemsButton");
        Assert.True(run.Scene.Screens.GemsGems.Bar.ActiveInHierarchy);
        Assert.False(run.Named("RateButton").ActiveSelf);
        Assert.Equal(400f, run.Named("WatchGemsButton").Transform.LocalPosition.Y);
    }

    [Fact]
    public void The_round_buttons_take_presses_on_their_disc_only()
    {
        var run = Menu();
        var shop = run.Named("ShopButton");
        var centre = shop.Transform.Position;
        var half = shop.Transform.Size / 2f;
        Assert.Same(shop, run.Rt.UI.HitTest(centre));
        // This point lies inside the button's rectangle, at 0.95 of the half size on both axes,
        // but about 1.34 half sizes from the centre (0.95 times the root of 2), so it falls in a
        // corner outside the disc.
        Assert.NotSame(shop, run.Rt.UI.HitTest(centre + half * 0.95f));
    }
}
