/*
 * Covers shots, menu and music, mostly in the real scene. The shot tests tap or call the hop
 * directly and inspect the seven bullet pools, whose shots are switched on and off and used again.
 * The menu tests press named buttons; these ignore presses until the menu's delay has passed, so
 * most tests call MenuReady or StartRun first. The music tests use a small runtime with short
 * clips, so that clip changes fall on known frames.
 */
using Vexlark.Engine;
using Vexlark.Game.Audio;
using Vexlark.Game.Player;
using Xunit;

namespace Vexlark.Tests.Game.Core;

public class ShotTests
{
    /// <summary>
    /// The order matters: the index of a pool here is also the index of its throw point in the
    /// tests.
    /// </summary>
    private static IReadOnlyList<GameObject>[] Pools(PlayerController p) =>
        new[] { p.bulletList, p.bulletList2, p.bulletList3, p.bulletList4, p.bulletList5, p.bulletList6, p.bulletList7 };

    /// <summary>
    /// The three flags choose how many pools fire, counted from the first: none set gives 1, and
    /// shot3, shot5 and shot7 give 3, 5 and 7.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 1)]
    [InlineData(true, false, false, 3)]
    [InlineData(false, true, false, 5)]
    [InlineData(false, false, true, 7)]
    public void A_hop_fires_the_first_idle_shot_of_each_pool_in_use(bool s3, bool s5, bool s7, int expected)
    {
        var run = new Level1Run().StartRun();
        var p = run.Player;
        var pools = Pools(p);
        Assert.All(pools, pool => Assert.Equal(10, pool.Count));
        Assert.All(pools, pool => Assert.All(pool, s => Assert.False(s.ActiveSelf)));
        p.shot3 = s3; p.shot5 = s5; p.shot7 = s7;
        run.Tap();
        // The tap's own frame may have no physics step, and the hop that fires waits for one, so a
        // second frame is run.
        run.Frames(1);
        for (int k = 0; k < 7; k++)
        {
            bool fired = k < expected;
            Assert.Equal(fired, pools[k][0].ActiveSelf);
            // One hop takes one shot from a pool, so the other nine stay idle.
            Assert.All(pools[k].Skip(1), s => Assert.False(s.ActiveSelf));
            if (fired)
            {
                var shot = pools[k][0];
                Assert.True(shot.GetComponent<Shoot>()!.shooting);
                Assert.Equal(p.throwpoints[k].Rotation, shot.Transform.Rotation);
                Assert.True(shot.GetComponent<Rigidbody2D>()!.Velocity.X > 0);
                // The shot takes the turn of its throw point, yet at this moment it flies level.
                Assert.Equal(0f, shot.GetComponent<Rigidbody2D>()!.Velocity.Y);
            }
        }
    }

    [Fact]
    public void An_exhausted_pool_adds_no_shot_while_the_others_fire_and_the_sound_still_plays()
    {
        var run = new Level1Run().StartRun();
        var p = run.Player;
        // Switching on all ten shots by hand leaves the first pool with no idle shot to give.
        foreach (var s in p.bulletList) s.SetActive(true);
        p.shot3 = true;
        var source = run.Gm.audio!.GetComponent<AudioSource>()!;
        int sounds = source.OneShotCount;
        // Called directly, without a frame, so no shot can hit something and return to its pool
        // before the checks.
        p.PhysicsJump();
        Assert.Equal(sounds + 1, source.OneShotCount);
        Assert.Same(run.Gm.audio.GetComponent<AudioManager>()!.shoot, source.LastOneShot);
        // The full pool is passed over, and that must not keep the second and third pools from
        // firing.
        Assert.All(p.bulletList, s => Assert.True(s.ActiveSelf));
        Assert.True(p.bulletList2[0].ActiveSelf);
        Assert.True(p.bulletList3[0].ActiveSelf);
    }

    [Fact]
    public void A_shot_stops_at_what_stops_shots_and_comes_back_from_the_pool_resized()
    {
        var run = new Level1Run().StartRun();
        var p = run.Player;
        run.Tap();
        run.Frames(2);
        var shot = p.bulletList[0];
        var box = shot.GetComponent<BoxCollider2D>()!;
        // Two bare objects carry only the tags that the shot looks at; their colliders are handed
        // to OnTriggerEnter by hand, so they need not be placed in its path.
        var pickup = run.Rt.CreateObject("HeartStandIn");
        pickup.Tag = "heart";
        var resize = run.Rt.CreateObject("SizeStandIn");
        resize.Tag = "SizeChanger";
        var c = shot.GetComponent<Shoot>()!;
        c.OnTriggerEnter(pickup.AddComponent<BoxCollider2D>());
        // A heart does not stop a shot, which must stay active to meet the size changer next.
        Assert.True(shot.ActiveSelf);
        c.OnTriggerEnter(resize.AddComponent<BoxCollider2D>());
        Assert.Equal(new System.Numerics.Vector2(0.35f, 0.5f), box.Size);
        // The wall right of the field stops it by a real contact.
        run.Until(() => !shot.ActiveSelf, "the wall to stop the shot");
        Assert.False(shot.ActiveSelf);
        Assert.False(c.shooting);
        // The first shot is idle again, so the next hop takes this same object from the pool.
        run.Tap();
        run.Frames(1);
        Assert.True(shot.ActiveSelf);
        Assert.True(c.shooting);
        // The changed size stays with the pooled object: neither the stop nor the new firing sets
        // it back.
        Assert.Equal(new System.Numerics.Vector2(0.35f, 0.5f), box.Size);
    }
}

public class MenuTests
{
    /// <summary>
    /// A press while the menu's buttons still wait (the scene just loaded, the window's title card
    /// still fading) does nothing, and the window's card is gone by the time they wake.
    /// </summary>
    [Fact]
    public void A_Play_press_before_the_menu_buttons_wake_does_nothing()
    {
        // Compares the constants themselves: if the title card outlasted the button delay, it
        // would still cover a menu that already takes presses.
        Assert.True(Vexlark.Desktop.TitleCard.Hold + Vexlark.Desktop.TitleCard.Fade <= Vexlark.Game.Scenes.Level1Tuning.MenuButtonWait);
        var run = new Level1Run();
        var play = run.Named("PlayButton").GetComponent<Button>()!;
        run.Frames(1);
        run.Press("PlayButton");
        Assert.False(play.Enabled); // the press went down and up while Play still waited
        run.MenuReady();
        // Half a second after the buttons wake, the early press must still have had no effect, so
        // it was dropped and not kept for later.
        run.Frames(30);
        Assert.False(run.Named("PlayButton").GetComponent<ClipPlayer>()!.IsPlayingClip("button_pressed"));
        Assert.True(run.Named("ScreenHolo").ActiveSelf);
        Assert.False(run.Player.allowInput);
        // The same press now starts the run, which shows that the checks above did not pass merely
        // because the button is dead.
        run.Press("PlayButton");
        run.Until(() => run.Player.allowInput, "a press once Play is awake to start the run");
    }

    [Fact]
    public void Play_waits_for_the_menu_delay_then_its_press_state_starts_the_run_once()
    {
        // Two saved bonus hearts let the test tell one start, which leaves 1, from two starts,
        // which would leave 0.
        var run = new Level1Run(s => s.SetInt("BonusHeart1", 2));
        run.Frames(1); // a press while Play still waits
        run.Press("PlayButton");
        // startBool turning true does not mean that a run has begun: allowInput is still false,
        // and the flag falls again once a press has counted.
        run.Until(() => run.Start.startBool, "the Play press to take effect");
        Assert.True(run.Start.startBool);
        Assert.False(run.Player.allowInput);

        run.Frames(20);
        run.Start.ChangeSetIcon(1);
        // Two presses in a row act like an impatient player; only one of them may start the run
        // and spend a heart.
        run.Press("PlayButton");
        run.Press("PlayButton");
        var clips = run.Named("PlayButton").GetComponent<ClipPlayer>()!;
        run.Frames(12);
        Assert.False(run.Start.startBool);
        Assert.True(clips.IsPlayingClip("button_pressed"));
        // The menu's hologram goes off while the press clip still plays, before input is allowed.
        Assert.False(run.Named("ScreenHolo").ActiveSelf);
        run.Until(() => run.Player.allowInput, "the run to start");
        Assert.True(run.Player.allowInput);
        Assert.False(run.Named("MenuPanel").ActiveSelf);
        Assert.False(run.Named("HighScorePanel").ActiveSelf);
        Assert.True(run.Named("PauseButtons").ActiveSelf);
        Assert.True(run.Named("Buildings").ActiveSelf);
        Assert.Equal("0", run.Gm.scorebox!.Text);
        Assert.Equal(1, run.Prefs.GetInt("BonusHeart1"));
        // With no bonus building saved, the start must not take the count below zero.
        Assert.Equal(0, run.Prefs.GetInt("BonusBuilding"));
        run.Press("PlayButton");
        // Input is already allowed, so this returns at once; the check after it shows that a press
        // during the run spends no second heart.
        run.Until(() => run.Player.allowInput, "the run to start");
        Assert.Equal(1, run.Prefs.GetInt("BonusHeart1"));
    }

    /// <summary>
    /// A saved 0 means sound on and 1 means off; an unknown value such as 7 lights neither button.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(7, false, false)]
    public void The_settings_highlight_the_saved_sound_choice(int sound, bool onLit, bool offLit)
    {
        var run = new Level1Run(s => s.SetInt("sound", sound));
        run.Frames(2);
        Assert.Equal(onLit, run.Named("SoundOnButtonSelected").ActiveSelf);
        Assert.Equal(offLit, run.Named("SoundOffButtonSelected").ActiveSelf);
    }

    [Fact]
    public void The_sound_buttons_save_the_choice_and_set_the_volume()
    {
        var run = new Level1Run().MenuReady();
        var source = run.Gm.audio!.GetComponent<AudioSource>()!;
        run.Press("SettingsButton");
        Assert.True(run.Named("SettingsPanel").ActiveSelf);
        Assert.False(run.Named("MenuPanel").ActiveSelf);
        run.Press("SoundOffButton");
        Assert.Equal(1, run.Prefs.GetInt("sound"));
        // The fallback is 0.3, the volume for sound on, so a key that was never written would fail
        // here.
        Assert.Equal(0f, run.Prefs.GetFloat("gamesound", 0.3f));
        Assert.Equal(0f, source.Volume);
        Assert.True(run.Named("SoundOffButtonSelected").ActiveSelf);
        Assert.False(run.Named("SoundOnButtonSelected").ActiveSelf);
        run.Press("SoundOnButton");
        Assert.Equal(0, run.Prefs.GetInt("sound"));
        Assert.Equal(0.3f, run.Prefs.GetFloat("gamesound"), 5);
        Assert.Equal(0.3f, source.Volume, 5);
        run.Press("QualityLowButton");
        // A texture quality of 1 is the low setting and 0 the high one, so the larger number is
        // the poorer picture.
        Assert.Equal(1, run.Rt.Screen.TextureQuality);
        run.Press("QualityHighButton");
        Assert.Equal(0, run.Rt.Screen.TextureQuality);
        run.Press("SettingsBackButton");
        Assert.False(run.Named("SettingsPanel").ActiveSelf);
        Assert.True(run.Named("MenuPanel").ActiveSelf);
    }

    [Fact]
    public void Delete_save_from_the_settings_asks_once_more_then_wipes_and_reloads()
    {
        var run = new Level1Run(s => s.SetInt("Currency", 77)).MenuReady();
        // Read once the menu is ready, so the count can show both that keeping the save causes no
        // reload and that deleting causes just one.
        int loads = run.Rt.SceneLoads;
        run.Press("SettingsButton");
        // The first press asks; a second on the same spot lands on KEEP, and the back key keeps the save too.
        run.Press("DeleteSaveButton");
        Assert.True(run.Named("DeleteSaveConfirm").ActiveInHierarchy);
        Assert.Equal(run.Named("DeleteSaveButton").Transform.Position, run.Named("DeleteSaveKeepButton").Transform.Position);
        Assert.Equal("settings", run.Start.ScreenShowing());
        // While the question is up the settings' own back button is not among the active ones, so
        // a press cannot leave the panel with the question open.
        Assert.DoesNotContain("SettingsBackButton", Vexlark.Report.ActiveButtons(run.Rt));
        run.Press("DeleteSaveKeepButton");
        Assert.False(run.Named("DeleteSaveConfirm").ActiveInHierarchy);
        run.Press("DeleteSaveButton");
        run.Rt.Input.QueueBack();
        run.Frames(1);
        Assert.False(run.Named("DeleteSaveConfirm").ActiveInHierarchy);
        // The back key closes only the question; the settings stay open behind it.
        Assert.Equal("settings", run.Start.ScreenShowing());
        Assert.Equal(77, run.Prefs.GetInt("Currency"));
        Assert.Equal(loads, run.Rt.SceneLoads);

        run.Press("DeleteSaveButton");
        run.Press("DeleteSaveConfirmButton");
        run.Frames(1);
        Assert.Equal(loads + 1, run.Rt.SceneLoads);
        Assert.Equal(0, run.Prefs.GetInt("Currency"));
        // The mark survives the wipe, so the reloaded scene does not wipe and load a second time.
        Assert.Equal(1, run.Prefs.GetInt("firstTime"));
    }

    [Fact]
    public void Restart_plays_its_press_then_loads_Level1_again()
    {
        var run = new Level1Run().StartRun();
        // The game-over screen is switched on directly, which makes its restart button reachable
        // without losing a run.
        run.Gm.gameOver!.SetActive(true);
        int loads = run.Rt.SceneLoads;
        run.Press("RestartButton");
        run.Frames(10);
        // Twelve frames after the press the old scene must still be there, as the button's press
        // animation plays first.
        Assert.Equal(loads, run.Rt.SceneLoads);
        run.Until(() => run.Rt.SceneLoads == loads + 1, "the scene to load again");
        Assert.Equal("Level1", run.Rt.ActiveScene);
        Assert.Equal("menu", Vexlark.Game.GameSetup.Snapshot(run.Rt).State);
    }

    [Fact]
    public void RestartGame_loads_GameScene_on_a_tap_and_GameScene_leads_back()
    {
        var run = new Level1Run();
        // The component works from a bare object: it needs only a tap, whatever else the scene
        // holds.
        run.Rt.CreateObject("Restarter").AddComponent<Vexlark.Game.Frontend.RestartGame>();
        run.Frames(2);
        run.Tap();
        // The scene change shows one frame after the tap, both on the way out and on the way back.
        run.Frames(1);
        Assert.Equal("GameScene", run.Rt.ActiveScene);
        run.Tap();
        run.Frames(1);
        Assert.Equal("Level1", run.Rt.ActiveScene);
    }
}

public class AudioManagerTests
{
    /// <summary>
    /// At 1000 samples a second a clip's length in samples is its length in milliseconds: the
    /// lead-in lasts 0.5 s, the main loop 2 s, and the intro as long as the caller asks.
    /// </summary>
    private static (Runtime rt, AudioManager am, AudioSource src) Fixture(float introSeconds)
    {
        var rt = new Runtime(PreferenceStore.InMemory(), 1);
        AudioManager am = null!;
        AudioSource src = null!;
        rt.Build(() =>
        {
            var go = rt.CreateObject("audio");
            src = go.AddComponent<AudioSource>();
            src.Clip = new AudioClip("intro", new float[(int)(introSeconds * 1000)], 1000);
            am = go.AddComponent<AudioManager>();
            am.background1 = new AudioClip("leadin", new float[500], 1000);
            am.background2 = new AudioClip("main", new float[2000], 1000);
        });
        return (rt, am, src);
    }

    [Fact]
    public void A_run_lets_the_intro_finish_then_plays_the_lead_in_once_then_the_main_loop()
    {
        var (rt, am, src) = Fixture(1f);
        am.playIntro();
        // The intro repeats for as long as the player stays in the menu.
        Assert.True(src.Loop);
        for (int i = 0; i < 25; i++) rt.Frame(0.02f);  // halfway through the intro
        am.playBackground();
        // Starting a run only ends the repeat; the pass that is playing goes on to its end.
        Assert.False(src.Loop);
        // These 20 frames bring the time to 0.9 s, still inside the 1 s intro. Ten more reach 1.1
        // s, in the lead-in, and the last 30 reach 1.7 s, after the lead-in has ended at about 1.5
        // s.
        for (int i = 0; i < 20; i++) rt.Frame(0.02f);
        Assert.Equal("intro", src.Clip!.Name);
        for (int i = 0; i < 10; i++) rt.Frame(0.02f);
        Assert.Equal("leadin", src.Clip!.Name);
        for (int i = 0; i < 30; i++) rt.Frame(0.02f);
        Assert.Equal("main", src.Clip!.Name);
        Assert.True(src.Loop);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Mute_silences_and_unmute_restores_the_fixed_volume()
    {
        var (rt, am, src) = Fixture(1f);
        // The volume starts at 0.8 so that the 0.3 after unMute is seen to be a fixed value and
        // not the earlier one brought back.
        src.Volume = 0.8f;
        am.mute();
        Assert.Equal(0f, src.Volume);
        am.playClick();
        am.unMute();
        Assert.Equal(0.3f, src.Volume, 5);
        rt.Prefs.SetFloat("gamesound", 0f);
        // getVolume takes the saved gamesound over to the source, so a stored 0 silences it
        // without a call to mute.
        am.getVolume();
        Assert.Equal(0f, src.Volume);
    }
}
